using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Ads;

/// <summary>A panel that carries this shows a gameplay interstitial each time it opens.</summary>
public sealed class ShowInterOnEnable : Behaviour
{
    protected override void OnEnable()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.ShowGamePlayInterstitial();
    }
}
