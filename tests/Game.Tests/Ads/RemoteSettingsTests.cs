/*
 * Covers three things that overrule what the scene or a loaded ad would give: remote switches, the
 * ad settings file and the clock. Values come in layers, with the scene lowest, then the shipped
 * file, then an override in the data folder. Write puts a file in place first, and Service then
 * builds the ads service, attaches the remote settings and runs the frames in which they are
 * applied. Failures are checked by the values left behind and by the warnings in the log.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>Remote settings over the scene's switches, the build's ad settings file, and the app-open ad's age limit.</summary>
[Collection(GameCollection.Name)]
public sealed class RemoteSettingsTests
{
    /// <summary>
    /// Start-up is held back so that the remote settings can be attached first; the three frames
    /// then let them be fetched and applied. With remote left null, the shipped file and the
    /// override in the data folder are used.
    /// </summary>
    private static AdsManager Service(HeadlessHost host, Action<AdsManager> scene, IRemoteConfigService? remote = null)
    {
        var (ads, _, _, _) = AdsKit.FakeService(host, scene, startUp: false);
        ads.sceneObject.AddComponent<RemoteConfig_Script>(r => r.service = remote);
        host.Step(3);
        return ads;
    }

    /// <summary>
    /// Creates the data folder if need be. Call it before Service or the first look at the
    /// settings, or the file comes too late to be read.
    /// </summary>
    private static string Write(HeadlessHost host, string name, string text)
    {
        Directory.CreateDirectory(host.world.dataPath);
        var path = Path.Combine(host.world.dataPath, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void OverrideInTheDataFolder_ChangesSwitchesByName_OverTheShippedFileAndTheScene()
    {
        using var host = NoticeKit.Host();
        // One switch per layer: mainMenuSecondPriorty goes from true to false by this file,
        // gamePlayMainPriorty from false to true by the shipped one, and enableStarterBanner stays
        // true because the remote settings do not reach it.
        Write(host, JsonRemoteConfig.FileName, """{ "mainMenuSecondPriorty": false, "hidecollasbanner": true, "enableStarterBanner": false }""");
        var ads = Service(host, a =>
        {
            a.mainMenuSecondPriorty = true;
            a.gamePlayMainPriorty = false; // the shipped file says true
            a.enableStarterBanner = true;  // never remote
        });

        Assert.True(RemoteConfig_Script.Instance!.applied);
        Assert.False(ads.mainMenuSecondPriorty);
        Assert.True(ads.hidecollasbanner);
        Assert.True(ads.gamePlayMainPriorty);
        Assert.True(ads.enableStarterBanner);
        Assert.True(host.log.Contains("Fetch completed successfully!"));
    }

    /// <summary>
    /// Once a fetch succeeds, the scene's value is no fallback for a switch that the settings leave
    /// out: mainTopBannerPriorty goes from true to false.
    /// </summary>
    [Fact]
    public void SwitchMissingFromTheRemoteSettings_ReadsFalse()
    {
        using var host = NoticeKit.Host();
        var shipped = Write(host, "shipped.json", """{ "disableSecondAds": true }""");
        var ads = Service(host, a => a.mainTopBannerPriorty = true, new JsonRemoteConfig(shipped, null, () => DateTime.UtcNow));

        Assert.True(ads.disableSecondAds);
        Assert.False(ads.mainTopBannerPriorty);
    }

    /// <summary>
    /// Bad syntax, valid JSON of the wrong shape, and no file at all; a null text means that
    /// nothing is written. Each counts as a failed fetch, so no switch is touched.
    /// </summary>
    [Theory]
    [InlineData("{ \"disableallads1\": tru", "is not valid JSON")]
    [InlineData("[ true ]", "does not hold an object")]
    [InlineData(null, "was not found")]
    public void BrokenOrMissingShippedFile_LeavesTheSceneValues_WithAWarning(string? text, string complaint)
    {
        using var host = NoticeKit.Host();
        string path = Path.Combine(host.world.dataPath, "shipped.json");
        if (text != null) Write(host, "shipped.json", text);
        var ads = Service(host, a =>
        {
            // Picked so that a half-applied fetch would show: a switch read as missing would turn
            // mainTopBannerPriorty false.
            a.gamePlayMainPriorty = false;
            a.mainTopBannerPriorty = true;
        }, new JsonRemoteConfig(path, null, () => DateTime.UtcNow));

        Assert.False(RemoteConfig_Script.Instance!.applied);
        Assert.False(ads.gamePlayMainPriorty);
        Assert.True(ads.mainTopBannerPriorty);
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains(complaint));
        Assert.True(host.log.Contains("Fetch failed for unknown reason"));
    }

    [Fact]
    public void BrokenOverride_IsSkippedWithAWarning_AndTheShippedValuesStillApply()
    {
        using var host = NoticeKit.Host();
        var overridePath = Write(host, JsonRemoteConfig.FileName, "{ not json");
        var ads = Service(host, a => a.gamePlayMainPriorty = false);

        Assert.True(ads.gamePlayMainPriorty); // from the shipped file
        // The warning carries the full path, which tells a broken override from a broken shipped
        // file.
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains(overridePath));
    }

    [Theory]
    [InlineData("ru-RU", true)]
    [InlineData("zh-CN", true)]
    [InlineData("en-GB", false)]
    public void RussianOrChineseDevice_GetsTheMainNetworkFirst_OnceTheRemoteSettingsApply(string language, bool mainFirst)
    {
        using var host = NoticeKit.Host();
        AdsKit.Device.Language = language;
        // Every order here puts the second network first, so a main-first result can come only
        // from the device language. For ru-RU secondRewardedPriorty goes from true to false; for
        // en-GB the file's values stand.
        Write(host, JsonRemoteConfig.FileName, """{ "secondRewardedPriorty": true, "mainMenuSecondPriorty": true, "mainAppOpenPriorty": false, "gamePlayMainPriorty": false, "GPmainTopBannerPriorty1": false, "mainTopBannerPriorty": false }""");
        var ads = Service(host, _ => { });

        Assert.Equal(!mainFirst, ads.secondRewardedPriorty);
        Assert.Equal(!mainFirst, ads.mainMenuSecondPriorty);
        Assert.Equal(mainFirst, ads.mainAppOpenPriorty);
        Assert.Equal(mainFirst, ads.gamePlayMainPriorty);
        Assert.Equal(mainFirst, ads.GPmainTopBannerPriorty1);
        Assert.Equal(mainFirst, ads.mainTopBannerPriorty);
    }

    [Fact]
    public void AdSettingsOverride_ReplacesOnlyWhatItNames_AndBadValuesAreReportedAndKept()
    {
        using var host = NoticeKit.Host();
        Write(host, AdsSettings.FileName, """
            { "networks": { "main": { "failRate": 3, "rewardedSeconds": 20 }, "colour": "red" },
              "ids": { "mainRewarded": "my-unit" } }
            """);
        var s = AdsSettings.Current;

        Assert.Equal("my-unit", AdsIDS.MainRewardedId);
        Assert.Equal("sinkhole-main-interstitial", AdsIDS.MainInterstitialId); // untouched, from the shipped file
        Assert.Equal(86, AdsIDS.MaxSdkKey.Length);
        Assert.Equal(20f, s.mainNetwork.rewardedSeconds);
        // A range is checked and not a value, so the test does not depend on the rate in the
        // shipped file.
        Assert.InRange(s.mainNetwork.failRate, 0f, 1f); // 3 is refused
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("networks.main.failRate"));
        // An unknown name is reported by its path and does not stop the good values beside it from
        // being applied.
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("networks.colour"));
    }

    /// <summary>
    /// The two rows stand six minutes either side of the four-hour limit.
    /// </summary>
    [Theory]
    [InlineData(3.9, true)]
    [InlineData(4.1, false)]
    public void SecondNetworksAppOpenAd_OlderThanFourHours_IsNotShown(double hoursLater, bool shown)
    {
        using var host = NoticeKit.Host();
        var (ads, _, second, _) = AdsKit.FakeService(host);
        var ad = second.lastAppOpen!;

        // Only the clock moves and no frame runs, so the ad loaded at start-up is still the one
        // being judged.
        AdsKit.Device.UtcNow += TimeSpan.FromHours(hoursLater);
        ads.ShowAppOpen();

        Assert.Equal(shown ? 1 : 0, ad.shownCount);
        if (!shown) Assert.True(host.log.Contains("App open ad is not ready yet."));
    }
}
