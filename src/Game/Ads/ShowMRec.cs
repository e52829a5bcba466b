using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Ads;

/// <summary>
/// A panel that carries this shows the medium rectangle while it is open, with the in-play banner rule
/// around it. The rectangle stands over <see cref="slot"/>, the place the panel keeps for it, when set.
/// </summary>
public sealed class ShowMRec : Behaviour
{
    public RectTransform? slot;

    protected override void OnEnable()
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        if (slot != null) world.GetSystem<AdLayout>().mrecSlot = slot;
        ads.GPInvokeBanner();
        ads.ShowMRec();
    }

    protected override void OnDisable()
    {
        var layout = world.GetSystem<AdLayout>();
        if (slot != null && layout.mrecSlot == slot) layout.mrecSlot = null;
        var ads = AdsManager.Instance;
        if (ads == null) return;
        ads.GPInvokeBanner();
        ads.HideMRec();
    }
}
