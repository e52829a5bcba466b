using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Ads;

/// <summary>A panel that carries this shows the medium rectangle 5 s after it opens and an app-open ad 6 s after; closing it hides the rectangle.</summary>
public sealed class StartUpMRec : Behaviour
{
    public const float MRecDelay = 5f, AppOpenDelay = 6f;

    /// <summary>The place the panel keeps for the rectangle; null puts it at the top centre.</summary>
    public RectTransform? slot;

    protected override void OnEnable()
    {
        if (AdsManager.Instance == null) return;
        StartCoroutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        yield return Wait.RealSeconds(MRecDelay);
        if (slot != null) world.GetSystem<AdLayout>().mrecSlot = slot;
        AdsManager.Instance?.ShowMRec();
        yield return Wait.RealSeconds(AppOpenDelay - MRecDelay);
        AdsManager.Instance?.ShowAppOpen();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        var layout = world.GetSystem<AdLayout>();
        if (slot != null && layout.mrecSlot == slot) layout.mrecSlot = null;
        if (AdsManager.Instance != null) AdsManager.Instance.HideMRec();
    }
}
