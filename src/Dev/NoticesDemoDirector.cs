using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Dev;

/// <summary>
/// Plays the notices of the demo scene in a loop. The phases start at fixed frame counts (a
/// screenshot is taken after N frames, whatever the frame rate): the clouds start at frame 20 of
/// each round, the toast at frame 300 once the clouds are gone, then a video request with no video.
/// </summary>
public sealed class NoticesDemoDirector : Behaviour
{
    public const int CloudStartFrame = 20;
    public const int ToastFrame = 300;

    public StartCloudTween? clouds;
    public AdsManager? ads;

    protected override void Start() => StartCoroutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            int round = Time.frameCount;
            // Opening of a lobby after a match: covered at once, then the clouds part.
            if (clouds != null) clouds.sceneObject.SetActive(true);
            yield return Wait.Until(() => Time.frameCount - round >= CloudStartFrame);
            if (clouds != null) clouds.startAnim();
            yield return Wait.RealSeconds(2.4f);
            if (clouds != null) clouds.sceneObject.SetActive(false);

            yield return Wait.Until(() => Time.frameCount - round >= ToastFrame);
            if (ToastManager.Instance != null) ToastManager.Instance.ShowToast("You Got 1 Refill");
            yield return Wait.RealSeconds(3f);

            // The demo's ad service has no network, so no video is ever ready.
            if (GameManager.instance != null) GameManager.instance.ShowRewardedAd(() => { });
            yield return Wait.RealSeconds(5.5f);
        }
    }
}
