using System.Collections;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Ads;

/// <summary>A panel that carries this shows the medium rectangle 5 s after it opens and an app-open ad 6 s after; closing it hides the rectangle.</summary>
public sealed class StartUpMRec : Behaviour
{
    public const float MRecDelay = 5f, AppOpenDelay = 6f;

    protected override void OnEnable()
    {
        if (AdsManager.Instance == null) return;
        StartCoroutine(Sequence());
    }

    private static IEnumerator Sequence()
    {
        yield return Wait.RealSeconds(MRecDelay);
        AdsManager.Instance?.ShowMRec();
        yield return Wait.RealSeconds(AppOpenDelay - MRecDelay);
        AdsManager.Instance?.ShowAppOpen();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        if (AdsManager.Instance != null) AdsManager.Instance.HideMRec();
    }
}
