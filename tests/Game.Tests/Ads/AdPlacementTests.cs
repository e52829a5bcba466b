using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>The placements of the lobby and the match, on the real scenes over the fake networks.</summary>
[Collection(GameCollection.Name)]
public sealed class AdPlacementTests
{
    private static bool CollapsibleShown(FakeAdNetwork n) => n.second.banners.Any(b => b.unit == AdsIDS.SecondCollapsibleBannerId && b.shown);

    [Fact]
    public void Lobby_OpensWithTheCollapsibleBanner_AndItsSettingsPanelShowsTheMediumRectangle()
    {
        using var kit = new MenuKit(withAds: true);
        Assert.True(CollapsibleShown(kit.network));

        kit.Click(MenuKit.Header + "/SettingsButton");
        var big = Assert.Single(kit.network.second.banners, b => b.size == BannerSize.MediumRectangle);
        Assert.True(big.shown);
        Assert.False(CollapsibleShown(kit.network)); // the rectangle comes alone

        kit.ui.Panels[(int)MenuPanels.settingPanel]!.SetActive(false);
        Assert.False(big.shown);
        Assert.True(CollapsibleShown(kit.network)); // and the banner comes back with the lobby
    }

    [Fact]
    public void Match_OpensWithTheCollapsibleBanner_AndThePauseMenuShowsAnInterstitialThenTheRectangle()
    {
        var network = new FakeAdNetwork();
        using var kit = new DirectorKit(() => network.CreateService()).Started();
        Assert.True(CollapsibleShown(network));
        int shown = network.interstitialsShown;

        kit.hud.StopGame();
        Assert.True(kit.hud.pausePanel!.activeSelf);
        Assert.Single(network.second.banners, b => b.size == BannerSize.MediumRectangle && b.shown);
        kit.host.RunFor(0.7f);
        Assert.Equal(shown + 1, network.interstitialsShown);
    }
}
