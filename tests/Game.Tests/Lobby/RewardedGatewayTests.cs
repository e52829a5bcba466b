/*
 * Checks the route a request for a rewarded video or an interstitial takes through GameManager.
 * Without an ad service, or with ads switched off, a reward runs at once. Otherwise a loading
 * panel covers a wait of 0.5 s, the request goes to a network, and the reward stays stored until
 * that network pays. A guard of about one second drops repeated requests. NoticeKit supplies the
 * host, the manager and a network whose counters and Pay method stand for the player's side.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>
/// These tests run without the lobby scene. NoticeKit.Gateway returns the manager, the ads object,
/// which may be null when no service is asked for, and the network. The host is created first and
/// stepped once before requests are made.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RewardedGatewayTests
{
    [Fact]
    public void VideoButton_WithoutAdService_GrantsTheRewardOnTheTap()
    {
        using var host = NoticeKit.Host();
        var (gm, _, _) = NoticeKit.Gateway(withAdService: false);
        // A canvas and a button are built by hand so that the reward is reached by a real tap and
        // not by calling the listener.
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<Canvas>();
        int coins = 0;
        var button = new SceneObject("FreeCoins", canvas.transform, new RectTransform());
        button.AddComponent<Image>();
        button.AddComponent<Button>().onClick.AddListener(() => GameManager.instance!.ShowRewardedAd(() => coins += 100));
        host.Step();

        Assert.True(UiTestDriver.Click(button));
        Assert.Equal(100, coins);
        Assert.False(gm.watchAdLoadingPanel!.activeSelf);
        // The immediate route must not leave the guard set, or the next tap would be dropped.
        Assert.False(gm.oneTimeWatchAdClicked);
    }

    [Fact]
    public void RewardedRequest_WithAdsSwitchedOff_RunsAtOnce_AndRestartsGameTime()
    {
        using var host = NoticeKit.Host();
        var (gm, ads, network) = NoticeKit.Gateway(withAdService: true);
        ads!.disableallads1 = true;
        host.Step();
        // Stopped game time stands for a request made while the game is paused. The immediate
        // route has to set it running again.
        Time.timeScale = 0f;

        int rewards = 0;
        gm.ShowRewardedAd(() => rewards++);

        Assert.Equal(1, rewards);
        Assert.Equal(1f, Time.timeScale);
        // Runs well past the 0.5 s handover to show that no video was queued behind the immediate
        // reward.
        host.RunFor(1.5f);
        Assert.Equal(0, network.rewardedShown);
        Assert.False(gm.watchAdLoadingPanel!.activeSelf);
    }

    [Fact]
    public void DoubleTap_WithinASecond_StartsOneRequest_AndDropsTheSecondReward()
    {
        using var host = NoticeKit.Host();
        var (gm, _, network) = NoticeKit.Gateway(withAdService: true);
        host.Step();
        var granted = new List<string>();

        gm.ShowRewardedAd(() => granted.Add("first"));
        host.Step();
        Assert.True(gm.watchAdLoadingPanel!.activeSelf); // the loading panel covers the wait
        host.RunFor(0.6f);
        Assert.Equal(1, network.rewardedShown); // handed over after 0.5 s
        Assert.False(gm.watchAdLoadingPanel.activeSelf);
        // About 0.6 s after the first request the video is already up and the panel hidden, yet
        // the guard is still closed. This call must neither show a video nor replace the stored
        // reward.
        gm.ShowRewardedAd(() => granted.Add("second")); // inside the guarded second
        host.RunFor(1f);

        Assert.Equal(1, network.rewardedShown);
        Assert.False(gm.oneTimeWatchAdClicked);
        network.Pay();
        Assert.Equal(new[] { "first" }, granted);

        // Once the guard is open again, a new tap is a new request.
        gm.ShowRewardedAd(() => granted.Add("third"));
        host.RunFor(1.1f);
        Assert.Equal(2, network.rewardedShown);
    }

    [Fact]
    public void LaterRequest_ReplacesTheStoredReward_BeforeTheFirstVideoPays()
    {
        using var host = NoticeKit.Host();
        var (gm, ads, network) = NoticeKit.Gateway(withAdService: true);
        host.Step();
        var granted = new List<string>();

        // The second network needs a loaded video before the requests begin, otherwise nothing
        // could serve the later one.
        network.second.rewardedFill = true;
        ads!.secondAdsManager.RequestRewardBasedVideo();

        gm.ShowRewardedAd(() => granted.Add("revive"));
        // 1.1 s passes both the handover at 0.5 s and the guarded second, so the next call counts
        // as a new request.
        host.RunFor(1.1f);
        gm.ShowRewardedAd(() => granted.Add("coins"));
        host.RunFor(1.1f);
        Assert.Equal(1, network.rewardedShown);
        Assert.Equal(1, network.second.lastRewarded!.shownCount); // the main network's video is still up: the second serves

        network.Pay(); // the first video pays late, and runs what is stored now
        // Only one reward is stored at a time. The second request overwrote "revive" with "coins",
        // so the first video's payment runs "coins" and "revive" is lost.
        Assert.Equal(new[] { "coins" }, granted);
    }

    [Fact]
    public void NoVideoAvailable_PopsTheNotice_FadesIt_AndGrantsNothing()
    {
        using var host = NoticeKit.Host();
        var (gm, _, network) = NoticeKit.Gateway(withAdService: true);
        network.IsRewardedReady = false;
        host.Step();
        int rewards = 0;

        gm.ShowRewardedAd(() => rewards++);
        var notice = gm.adNotAvailable!;
        // Waits for the notice itself, not for a fixed time, so the times below count from the
        // moment it appears.
        Assert.True(host.RunUntil(() => notice.sceneObject.activeSelf, 1f));
        Assert.Equal(1f, notice.alpha);
        Assert.True(notice.transform.localScale.X < 0.2f); // it grows from nothing
        // Timeline from its appearance: grown by 0.55 s, still opaque at 2.45 s and faded out by
        // 3.05 s.
        host.RunFor(0.55f);
        Assert.Equal(Vector3.One, notice.transform.localScale);
        host.RunFor(1.9f);
        Assert.Equal(1f, notice.alpha); // held for 2 s after it has grown
        host.RunFor(0.6f);
        Assert.Equal(0f, notice.alpha);
        Assert.False(notice.blocksRaycasts); // left standing at zero opacity, it must not eat taps
        Assert.Equal(0, rewards);
        Assert.Equal(0, network.rewardedShown);
    }

    [Theory]
    [InlineData(false, false, 0)] // no ad service: the panel shows and hides, nothing else
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)] // ads switched off
    public void Interstitial_ShowsItsLoadingPanel_ThenAsksTheService(bool withAdService, bool adsOff, int expectedShown)
    {
        using var host = NoticeKit.Host();
        var (gm, ads, network) = NoticeKit.Gateway(withAdService);
        // Without an ad service there is no ads object to set the switch on.
        if (ads != null) ads.disableallads1 = adsOff;
        host.Step();

        gm.ShowGamePlayInterstitial();
        host.Step();
        Assert.True(gm.adLoadingPanel!.activeSelf);
        // After one frame the panel is up and the service has not been asked. The request follows
        // only when the 0.5 s wait ends, at which point the panel hides.
        Assert.Equal(0, network.interstitialsShown);
        host.RunFor(0.55f);
        Assert.False(gm.adLoadingPanel.activeSelf);
        Assert.Equal(expectedShown, network.interstitialsShown);
    }
}
