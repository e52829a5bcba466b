using System.Collections;
using Sinkhole.Engine;

namespace Sinkhole.Game.Content;

/// <summary>Plays the notices of the demo scene on a 12-second loop of real time.</summary>
public sealed class NoticesDemoDirector : Behaviour
{
    public StartCloudTween? clouds;
    public AdsManager? ads;

    protected override void Start() => StartCoroutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            // Opening of a lobby after a match: covered at once, clouds part after 0.4 s.
            if (clouds != null) clouds.sceneObject.SetActive(true);
            yield return Wait.RealSeconds(0.4f);
            if (clouds != null) clouds.startAnim();
            yield return Wait.RealSeconds(2.4f);
            if (clouds != null) clouds.sceneObject.SetActive(false);
            yield return Wait.RealSeconds(0.2f);

            if (ToastManager.Instance != null) ToastManager.Instance.ShowToast("You Got 1 Refill");
            yield return Wait.RealSeconds(3.5f);

            // The demo's ad service has no network, so no video is ever ready.
            if (GameManager.instance != null) GameManager.instance.ShowRewardedAd(() => { });
            yield return Wait.RealSeconds(5.5f);
        }
    }
}
