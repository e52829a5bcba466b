/*
 * Pairs each on/off switch of the ad service with its name, so code holding only a name and a
 * value can read or change the field. A caller finds the entry by name and passes the manager to
 * its get or set. Runtime state such as isShowingAd is left out of the table.
 */
namespace Sinkhole.Game.Ads;

// The switches by name, as the remote settings store them.
public sealed partial class AdsManager
{
    /// <summary>
    /// The manager is an argument of both delegates, so the static table holds no instance and
    /// works with whichever service exists.
    /// </summary>
    public readonly record struct Switch(string name, Func<AdsManager, bool> get, Action<AdsManager, bool> set);

    /// <summary>
    /// nameof ties each name to its field, so renaming a field also changes the name that stored
    /// settings must match. A set is a plain write that takes effect at the next read: setting
    /// gamePlayMainPriorty to false changes the next gameplay interstitial, not one on screen.
    /// </summary>
    public static readonly IReadOnlyList<Switch> Switches = new Switch[]
    {
        new(nameof(disableallads1), a => a.disableallads1, (a, v) => a.disableallads1 = v),
        new(nameof(disableSecondAds), a => a.disableSecondAds, (a, v) => a.disableSecondAds = v),
        new(nameof(mainTopBannerPriorty), a => a.mainTopBannerPriorty, (a, v) => a.mainTopBannerPriorty = v),
        new(nameof(mainAppOpenPriorty), a => a.mainAppOpenPriorty, (a, v) => a.mainAppOpenPriorty = v),
        new(nameof(mainBigBannerPriorty), a => a.mainBigBannerPriorty, (a, v) => a.mainBigBannerPriorty = v),
        new(nameof(secondRewardedPriorty), a => a.secondRewardedPriorty, (a, v) => a.secondRewardedPriorty = v),
        new(nameof(mainMenuSecondPriorty), a => a.mainMenuSecondPriorty, (a, v) => a.mainMenuSecondPriorty = v),
        new(nameof(gamePlayMainPriorty), a => a.gamePlayMainPriorty, (a, v) => a.gamePlayMainPriorty = v),
        new(nameof(GPmainTopBannerPriorty1), a => a.GPmainTopBannerPriorty1, (a, v) => a.GPmainTopBannerPriorty1 = v),
        new(nameof(hidecollasbanner), a => a.hidecollasbanner, (a, v) => a.hidecollasbanner = v),
        new(nameof(enabletopbanner), a => a.enabletopbanner, (a, v) => a.enabletopbanner = v),
        new(nameof(enableMainpanelTopBanner), a => a.enableMainpanelTopBanner, (a, v) => a.enableMainpanelTopBanner = v),
        new(nameof(enableStarterBanner), a => a.enableStarterBanner, (a, v) => a.enableStarterBanner = v),
        new(nameof(DisableFirstAd), a => a.DisableFirstAd, (a, v) => a.DisableFirstAd = v),
        new(nameof(DisableHomeToPlayerSelection), a => a.DisableHomeToPlayerSelection, (a, v) => a.DisableHomeToPlayerSelection = v),
        new(nameof(DisableToggleOnSetting), a => a.DisableToggleOnSetting, (a, v) => a.DisableToggleOnSetting = v),
        new(nameof(DisableToggleOnOPlayers), a => a.DisableToggleOnOPlayers, (a, v) => a.DisableToggleOnOPlayers = v),
        new(nameof(DisableToggleOnModes), a => a.DisableToggleOnModes, (a, v) => a.DisableToggleOnModes = v),
    };
}
