using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Ads;

/// <summary>A panel that carries this shows the medium rectangle while it is open, with the in-play banner rule around it.</summary>
public sealed class ShowMRec : Behaviour
{
    protected override void OnEnable()
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        ads.GPInvokeBanner();
        ads.ShowMRec();
    }

    protected override void OnDisable()
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        ads.GPInvokeBanner();
        ads.HideMRec();
    }
}
