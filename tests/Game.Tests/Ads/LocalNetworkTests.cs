/*
 * Plays sample ads from the two local networks on the ad stage and acts as the player: waiting,
 * tapping, pressing back and collecting rewards. AdsKit.LocalService builds the service and its
 * gateway, requests go in through either, and the stage is read once the ad has had time to open.
 * TapClose ends a video the way a player would. The last test silences both networks and expects
 * the notice alone.
 */
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>The two local networks as a player meets them: cards on the ad stage, countdowns, close buttons, rewards.</summary>
[Collection(GameCollection.Name)]
public sealed class LocalNetworkTests
{
    /// <summary>
    /// Call it only once the close button is up, since it asserts that first. The two frames let
    /// the tap take effect before the caller looks at the stage or the rewards.
    /// </summary>
    private static void TapClose(HeadlessHost host, AdStage stage)
    {
        Assert.True(stage.closeButton.activeInHierarchy, "the close button is up");
        Assert.True(UiTestDriver.Click(stage.closeButton, host), "the close button takes the tap");
        host.Step(2);
    }

    /// <summary>
    /// The columns are network, watchSeconds, and the rewards paid before and after the close. For
    /// the second network 3 s earns nothing even after closing, while at 13 s the reward is already
    /// there and closing adds no second one.
    /// </summary>
    [Theory]
    // the main network pays on close, watched or not
    [InlineData("main", 3f, 0, 1)]
    [InlineData("main", 16f, 0, 1)]
    // the second network pays only once the reward is earned, the moment it is earned
    [InlineData("second", 3f, 0, 0)]
    [InlineData("second", 13f, 1, 1)]
    public void RewardedVideo_PaysByItsNetworksRule(string network, float watchSeconds, int paidBeforeClose, int paidAfterClose)
    {
        using var host = NoticeKit.Host();
        var (ads, gm) = AdsKit.LocalService(host, AdsKit.Reliable);
        ads.secondRewardedPriorty = network == "second";
        int rewards = 0;

        gm.ShowRewardedAd(() => rewards++);
        // The gateway does not open the video at once, so the stage is fetched only after this
        // wait.
        host.RunFor(0.6f);
        var stage = AdsKit.Stage(host)!;
        Assert.True(stage.isShowingFullScreen);
        Assert.Equal(FullScreenAdKind.Rewarded, stage.current!.kind);
        Assert.Contains(network == "main" ? AdsSettings.Current.mainNetwork.networkName : AdsSettings.Current.secondNetwork.networkName, stage.badge.text);
        Assert.StartsWith("SAMPLE AD", stage.badge.text);
        Assert.StartsWith("Reward in ", stage.countdown.text);

        host.RunFor(watchSeconds);
        Assert.Equal(paidBeforeClose, rewards);
        TapClose(host, stage);
        Assert.False(stage.isShowingFullScreen);
        Assert.Equal(paidAfterClose, rewards);
        Assert.True(ads.isShowingAd);

        // Either way the network loads its next video.
        Assert.True(host.RunUntil(() => network == "main" ? AdSdks.Current.main!.Rewarded.IsReady(AdsIDS.MainRewardedId) : ads.secondAdsManager.RewardedCanShow, 3f));
        host.RunFor(5.5f);
        Assert.False(ads.isShowingAd); // cleared 5 s after the close
    }

    [Fact]
    public void Interstitial_OffersItsCloseButtonOnlyAfterItsDelay_HoldsTheGame_AndTakesEveryTapAndTheBackKeyMeanwhile()
    {
        using var host = NoticeKit.Host();
        var (ads, gm) = AdsKit.LocalService(host, AdsKit.Reliable);
        var canvas = UiKit.Canvas("Screen", 5).transform;
        int pressed = 0;
        var under = UiKit.Panel("Under", canvas, new Vector2(0.5f, 0.5f), new Vector2(400f, 200f), Color.white);
        // Counts the taps that get through to the game, to prove that the card blocks them and
        // later lets them pass.
        under.sceneObject.AddComponent<Button>().onClick.AddListener(() => pressed++);
        host.Step();

        var back = new SceneObject("BackStack").AddComponent<BackStack>();
        gm.ShowGamePlayInterstitial();
        host.RunFor(0.7f);
        var stage = AdsKit.Stage(host)!;
        Assert.Equal(FullScreenAdKind.Interstitial, stage.current!.kind);
        Assert.False(stage.closeButton.activeSelf);
        Assert.StartsWith("Close in ", stage.countdown.text);
        Assert.False(UiTestDriver.Click(under.sceneObject, host)); // the card is in front
        host.Step(2);
        Assert.Equal(0, pressed);
        Assert.Equal(0f, Time.timeScale); // the game stands still behind the ad
        Assert.Equal(0f, host.world.GetSystem<AudioSystem>().volume); // and is silent
        // GoBack returns true though the ad stays: the press is used up by the ad and does not
        // reach anything behind it.
        Assert.True(back.GoBack());
        Assert.True(stage.isShowingFullScreen); // the back key waits for the close button too

        // The ad was already up before this wait, so a full delay from here is enough whenever it
        // opened within the first 0.7 s.
        host.RunFor(AdsSettings.Current.mainNetwork.interstitialCloseDelay);
        Assert.True(back.GoBack());
        host.Step(2);
        Assert.False(stage.isShowingFullScreen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, host.world.GetSystem<AudioSystem>().volume);
        // The same click was refused while the ad was up, so it was the card that stopped it and
        // not the button's own set-up.
        Assert.True(UiTestDriver.Click(under.sceneObject, host));
        host.Step(2);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void NetworksThatNeverAnswer_LeaveEveryRequestToTheNotice()
    {
        using var host = NoticeKit.Host();
        var (ads, gm) = AdsKit.LocalService(host, s => s.neverAnswers = true);
        Assert.False(ads.mainNetworkReady);
        int rewards = 0;

        gm.ShowRewardedAd(() => rewards++);
        Assert.True(host.RunUntil(() => gm.adNotAvailable!.sceneObject.activeSelf, 1.5f));
        ads.ShowGamePlayInterstitial();
        host.RunFor(3f);
        Assert.Equal(0, rewards);
        // The guard opens again even though no network ever called back, so the player can ask
        // once more.
        Assert.False(gm.oneTimeWatchAdClicked);
        // No stage exists at all, which says more than a stage with no ad on it.
        Assert.Null(AdsKit.Stage(host));
    }
}
