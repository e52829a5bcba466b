/*
 * Raises the offers and notices owned by GameManager and checks when they pay, how they move and
 * how they close. Some tests open an offer from the main menu with ads on, run the host until it
 * has slid in, and let network.Pay finish the video. Others call GameManager directly, since only
 * the panel matters there. Positions, scale and opacity are animated, so the checks depend on how
 * long the host has run.
 */
using System.Numerics;
using Sinkhole.Game.Content.Menu;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>The run-wide manager's offers and notices, raised from the real lobby.</summary>
[Collection(GameCollection.Name)]
public sealed class RewardPanelsTests
{
    private const string Panels = "GameManager/" + RewardPanelsView.CanvasName;

    [Fact]
    public void SkipLevelVideo_Watched_MovesTheLevelOn_AndTheOfferSlidesAway()
    {
        // The saved level counts from zero and the label from one. Skipping moves it from 1 to 2,
        // which the lobby shows as Level 3.
        using var kit = new MenuKit(_ => MyGamePrefs.setSelectedLevel(1), withAds: true);
        kit.Click(MenuKit.Main + "/SkipLevelButton");
        kit.host.RunFor(0.5f);
        // An anchored height of 0 is the offer's resting place, so this confirms that the slide
        // has ended before its button is pressed.
        Assert.Equal(0f, GameManager.instance!.skipAdPanel!.anchoredPosition.Y, 1);
        kit.Click(Panels + "/SkipAdPanelParent/SkipAdPanel/WatchButton");
        kit.host.RunFor(1f);
        // The video is up but not finished, and starting it must not move the level.
        Assert.Equal(1, MyGamePrefs.getSelectedLevel());

        kit.network.Pay();
        Assert.Equal(2, MyGamePrefs.getSelectedLevel());
        Assert.Equal("Level 3", kit.ui.levelText!.text);
        kit.host.RunFor(0.5f);
        Assert.False(kit.Shown(Panels + "/SkipAdPanelParent"));
    }

    [Fact]
    public void FreeCoinsOffer_PaysOnlyAWatchedVideo_AndNoThanksClosesIt()
    {
        using var kit = new MenuKit(_ => MyGamePrefs.setCoins(10), withAds: true);
        kit.Click(MenuKit.Main + "/FreeCoinsButton");
        kit.host.RunFor(0.5f);
        kit.Click(Panels + "/AdPanelParent/AdPanel/WatchButton");
        kit.host.RunFor(1f);
        Assert.Equal(10, MyGamePrefs.getCoins());
        kit.network.Pay();
        // FreeCoins is 300, so 10 becomes 310. Amounts below a thousand are displayed in full.
        Assert.Equal(10 + RewardPanelsView.FreeCoins, MyGamePrefs.getCoins());
        Assert.Equal("310", kit.ui.coins[0].coinText!.text);
        kit.host.RunFor(0.5f);
        Assert.False(kit.Shown(Panels + "/AdPanelParent"));

        // The second round declines the offer: it has to slide away in the same manner and leave
        // the 310 coins untouched.
        kit.Click(MenuKit.Main + "/FreeCoinsButton");
        kit.host.RunFor(0.5f);
        kit.Click(Panels + "/AdPanelParent/AdPanel/NoThanksButton");
        kit.host.RunFor(0.5f);
        Assert.False(kit.Shown(Panels + "/AdPanelParent"));
        Assert.Equal(310, MyGamePrefs.getCoins());
    }

    [Fact]
    public void NotEnoughCoinsNotice_PopsUp_HoldsThenFadesOut_WithoutTakingTaps()
    {
        using var kit = new MenuKit();
        var notice = GameManager.instance!.notEnoughCoins!;
        GameManager.instance.showNotEnoughCoins();
        kit.host.Step();
        Assert.True(notice.sceneObject.activeSelf);
        Assert.True(notice.transform.localScale.X < 0.5f, "it starts small");
        // The notice reaches full size within 0.6 s and is still opaque. Two more seconds cover
        // the rest of the hold and the fade.
        kit.host.RunFor(0.6f);
        Assert.Equal(Vector3.One, notice.transform.localScale);
        Assert.Equal(1f, notice.alpha, 3);
        kit.host.RunFor(2f);
        Assert.Equal(0f, notice.alpha, 3);
        // The faded notice must let taps through to the screen under it.
        Assert.False(notice.blocksRaycasts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnlockedItemPanel_PopsIn_WithThePictureWhereItBelongs(bool isTrail)
    {
        using var kit = new MenuKit();
        var gm = GameManager.instance!;
        var picture = kit.host.world.GetSystem<Engine.UI.SpriteRegistry>().RegisterSolid("test:unlocked", 8, 8, Engine.Runtime.Color.white);
        gm.unlockItem(picture, 3, isTrail);
        kit.host.Step();
        Assert.True(gm.unlockItemPanel!.activeSelf);
        Assert.Equal(!isTrail, gm.unlockItemImage!.sceneObject.activeSelf);
        // The panel has two pictures. A trail goes to trailImage and hides the item picture;
        // anything else goes to unlockItemImage.
        Assert.Same(picture, isTrail ? gm.trailImage!.sprite : gm.unlockItemImage.sprite);
        var card = gm.unlockItemPanel.transform.GetChild(0);
        Assert.True(card.localScale.X < 1f, "the card grows in");
        kit.host.RunFor(0.6f);
        Assert.Equal(Vector3.One, card.localScale);
        kit.Click(Panels + "/UnlockItemPanel/Card/OkButton");
        // No step in between: the panel closes on the tap itself, without an animation to wait
        // for.
        Assert.False(gm.unlockItemPanel.activeSelf);
    }

    [Fact]
    public void GrantedPanels_ShowTheAmountAbbreviated()
    {
        using var kit = new MenuKit();
        var gm = GameManager.instance!;
        // Both panels are raised one after the other, and the second must not replace the first.
        // The amounts become 1.5K and 2M.
        gm.showGrantedRewardPanel(1500);
        gm.showGrantedGemsRewardPanel(2_000_000);
        Assert.Equal(("1.5K", "2M"), (gm.rewardText!.text, gm.rewardGemText!.text));
        Assert.True(gm.rewardPanel!.activeSelf && gm.rewardGemsPanel!.activeSelf);
    }
}
