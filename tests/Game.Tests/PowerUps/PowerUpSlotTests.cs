/*
 * Exercises the HUD's power-up slots from unlocking through spending, cooldown and refill. A test
 * stores the level, unlock state, stock and upgrade level in MyGamePrefs inside the kit's
 * callback, then drops the tray, clicks a slot by its scene path and steps the host. It then
 * compares the stored stock with the slot's label, the panels and the effect on the hole or clock.
 * With no stock left, a tap opens a refill panel where units are bought with coins or earned with
 * a video. FakeAdNetwork plays the ad service, and a test decides when it is ready and when it
 * pays.
 */
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

/// <summary>The power-up slots of the real match HUD, pressed through the tray as a player would.</summary>
[Collection(GameCollection.Name)]
public sealed class PowerUpSlotTests
{
    public const string PowerUps = DirectorKit.Canvas + "/GamePanel/PowerUps";
    public const string Tray = PowerUps + "/PowerUpTray";

    /// <summary>
    /// Finds the slot among those registered with the running match, so a kit must exist first.
    /// Single also fails if a slot type is registered twice or not at all.
    /// </summary>
    internal static T Slot<T>() where T : PowerUpManager => GameplayManager.instance!.powerUps.OfType<T>().Single();

    /// <summary>Taps the tray's handle and waits for the tray to slide into view.</summary>
    internal static void DropTray(DirectorKit kit)
    {
        kit.Click(PowerUps + "/DropDownButton");
        kit.host.RunFor(0.5f);
    }

    private static PowerData[] Table(Func<PowerUpUpgradeProfile, PowerData[]> pick) => pick(GameManager.instance!.powerUpUpgradeProfile);

    [Fact]
    public void FreshInstall_AtLevelIndexTwo_UnlocksTheSizeSlot_AndShowsTheOthersLockedWithTheirLevels()
    {
        // The kit is not started: one step is enough for the slots to read the level and unlock
        // themselves.
        using var kit = new DirectorKit(() => MyGamePrefs.setSelectedLevel(2));
        kit.host.Step();

        var size = Slot<SizeIncreaseButtonManager>();
        Assert.Equal(1, MyGamePrefs.SizeIncreasePowerUp);
        Assert.False(PreferenceStore.current.isDirty, "the unlock is committed at once");
        Assert.True(size.unlockedObj!.activeSelf);
        Assert.False(size.lockedObj!.activeSelf);
        // No stock was stored, so this is what a fresh install begins with.
        Assert.Equal("2", size.amountText!.text);
        Assert.True(size.powerButton!.interactable);

        // Labels count levels from one while the stored index counts from zero, so the magnet,
        // which unlocks at index 4, reads LVL 5.
        foreach (var (slot, label) in new (UnlockablePowerUp, string)[]
                 {
                     (Slot<MagnetButtonManager>(), "LVL 5"),
                     (Slot<CompusButtonManager>(), "LVL 8"),
                     (Slot<FreezeButtonManager>(), "LVL 10"),
                 })
        {
            Assert.True(slot.lockedObj!.activeSelf, slot.GetType().Name + " is locked");
            Assert.Equal(label, slot.unlockAtLevelText!.text);
            Assert.False(slot.powerButton!.interactable);
        }
        Assert.Equal(0, MyGamePrefs.MagnetPowerUp);
    }

    /// <summary>
    /// The cases come in pairs around each threshold: the last index that stays locked and the
    /// first that unlocks. Button, lock picture and stored state must agree on both sides.
    /// </summary>
    [Theory]
    [InlineData("Size", 1, false)]
    [InlineData("Size", 2, true)]
    [InlineData("Magnet", 3, false)]
    [InlineData("Magnet", 4, true)]
    [InlineData("Compass", 6, false)]
    [InlineData("Compass", 7, true)]
    [InlineData("Freeze", 8, false)]
    [InlineData("Freeze", 9, true)]
    public void Slot_UnlocksOnReachingItsLevel(string slotName, int levelIndex, bool unlocked)
    {
        using var kit = new DirectorKit(() => MyGamePrefs.setSelectedLevel(levelIndex));
        kit.host.Step();
        UnlockablePowerUp slot = slotName switch
        {
            "Size" => Slot<SizeIncreaseButtonManager>(),
            "Magnet" => Slot<MagnetButtonManager>(),
            "Compass" => Slot<CompusButtonManager>(),
            _ => Slot<FreezeButtonManager>(),
        };
        Assert.Equal(unlocked, slot.powerButton!.interactable);
        Assert.Equal(!unlocked, slot.lockedObj!.activeSelf);
        // Unlocking is also written to the preferences: the slot's own value goes from 0 to 1, and
        // stays 0 one level too early.
        Assert.Equal(unlocked ? 1 : 0, slotName switch
        {
            "Size" => MyGamePrefs.SizeIncreasePowerUp,
            "Magnet" => MyGamePrefs.MagnetPowerUp,
            "Compass" => MyGamePrefs.CompusPowerUp,
            _ => MyGamePrefs.FreezePowerUp,
        });
    }

    [Fact]
    public void MagnetSlot_SpendsAUnit_PullsForTheUpgradedSeconds_AndTakesNoTapUntilItsRingHasDrained()
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(4);
            MyGamePrefs.MagnetPowerUp = 2;
            MyGamePrefs.setMagnetTime = 2;
        }).Started();
        var slot = Slot<MagnetButtonManager>();
        float seconds = Table(p => p.magnetData)[2].secPowerUps;
        // Guards the timing checks below: if rows 0 and 2 lasted equally long, the test could not
        // tell which one the magnet used.
        Assert.NotEqual(seconds, Table(p => p.magnetData)[0].secPowerUps);
        DropTray(kit);

        kit.Click(Tray + "/MagnetSlot");
        kit.host.Step();
        Assert.Equal(1, MyGamePrefs.setMagnetAmount);
        Assert.Equal("1", slot.amountText!.text);
        Assert.True(kit.hole.magnetEffect!.isMagnetActive);
        Assert.True(slot.fillerImage!.sceneObject.activeSelf, "the ring shows");
        Assert.False(slot.powerButton!.interactable);

        // Half the duration should leave the ring about half full; the range allows for the frames
        // already stepped.
        kit.host.RunFor(seconds / 2f);
        Assert.InRange(slot.fillerImage.fillAmount, 0.45f, 0.55f);
        // This tap lands during the cooldown, so the stock must stay at 1 and no second unit may
        // go.
        UiTestDriver.Click(Tray + "/MagnetSlot", kit.host);
        Assert.Equal(1, MyGamePrefs.setMagnetAmount);

        // The two waits add up to 0.3 seconds before the end, and the next 0.5 goes 0.2 past it,
        // so the magnet's end is pinned between them.
        kit.host.RunFor(seconds / 2f - 0.3f);
        Assert.True(kit.hole.magnetEffect.isMagnetActive, "the magnet runs the upgraded row, not the first");
        kit.host.RunFor(0.5f);
        Assert.False(kit.hole.magnetEffect.isMagnetActive);
        Assert.False(slot.fillerImage.sceneObject.activeSelf);
        Assert.True(slot.powerButton.interactable);
        // The spent mark must be cleared as well, because an interactable button that still counts
        // as spent would not take the next payment.
        Assert.False(slot.powerButton.isSpent, "the next power may be paid for");
    }

    [Fact]
    public void LastUnit_LeavesTheSlotReadingAD_AndTheNextTapOpensTheRefillPanel()
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(2);
            MyGamePrefs.SizeIncreasePowerUp = 2;
            MyGamePrefs.setSizeIncreaseAmount = 1;
        }).Started();
        var slot = Slot<SizeIncreaseButtonManager>();
        int startLevel = kit.record.currentLevel;
        DropTray(kit);

        kit.Click(Tray + "/SizeSlot");
        Assert.Equal(0, MyGamePrefs.setSizeIncreaseAmount);
        // At zero the label switches from a number to AD, which tells the player that the next tap
        // leads to a refill.
        Assert.Equal("AD", slot.amountText!.text);
        Assert.Equal(startLevel + 2, kit.record.currentLevel);
        Assert.False(kit.hud.sizeIncreasePanel!.activeSelf);

        // The size power is temporary: its two extra levels are taken back when the duration ends,
        // so the level returns to where it began.
        kit.host.RunFor(slot.durationSeconds + 0.2f);
        Assert.Equal(startLevel, kit.record.currentLevel);
        DropTray(kit);
        // With nothing in stock the tap opens the panel instead of spending, and the count stays
        // at 0 without going negative.
        kit.Click(Tray + "/SizeSlot");
        Assert.True(kit.hud.sizeIncreasePanel.activeSelf);
        Assert.Equal(0, MyGamePrefs.setSizeIncreaseAmount);
    }

    /// <summary>
    /// The two amounts sit on either side of the price. With 300 coins the purchase leaves 0 coins
    /// and 3 units; with 299 nothing changes and the panel stays open for another try.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void CoinRefill_ChargesThreeHundred_ForThreeUnits_OrSaysLowCoins(int coins, bool bought)
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(4);
            MyGamePrefs.MagnetPowerUp = 2;
            MyGamePrefs.setMagnetAmount = 0;
            MyGamePrefs.setCoins(coins);
        }).WithToasts().Started();
        var slot = Slot<MagnetButtonManager>();
        DropTray(kit);
        kit.Click(Tray + "/MagnetSlot");
        Assert.True(kit.hud.magnetPanel!.activeSelf);

        kit.Click(PowerUps + "/MagnetPanel/CoinsButton");
        kit.host.Step();
        Assert.Equal(bought ? 0 : 299, MyGamePrefs.getCoins());
        Assert.Equal(bought ? 3 : 0, MyGamePrefs.setMagnetAmount);
        Assert.Equal(bought ? "3" : "AD", slot.amountText!.text);
        Assert.Equal(!bought, kit.hud.magnetPanel.activeSelf);
        Assert.False(kit.hole.magnetEffect!.isMagnetActive, "a coin refill does not start the power");
        if (!bought)
        {
            Assert.Equal("Low Coins", kit.toastText!.text);
            // Nothing was charged, so the button answers again.
            kit.Click(PowerUps + "/MagnetPanel/CoinsButton");
            Assert.Equal(299, MyGamePrefs.getCoins());
        }
        else
        {
            // The HUD's coin counter must follow the purchase, not just the stored balance.
            Assert.Equal("0", kit.hud.coins[0].coinText!.text);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VideoRefill_OfTheFreeze_GivesThreeUnits_ClosesThePanel_AndStartsThePowerAfterAMoment(bool adService)
    {
        var network = new FakeAdNetwork();
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(9);
            MyGamePrefs.FreezePowerUp = 2;
            MyGamePrefs.setFreezeAmount = 0;
            // Only one of the two cases has an ad service. Without it the click itself grants the
            // units, so the checks after this branch hold with no stepping in between.
            if (adService) network.CreateService();
        }).Started();
        DropTray(kit);
        kit.Click(Tray + "/FreezeSlot");
        kit.Click(PowerUps + "/FreezePanel/VideoButton");
        if (adService)
        {
            // The gateway hands the request to the network; the reward waits for the video to end.
            kit.host.RunFor(0.6f);
            Assert.Equal(1, network.rewardedShown);
            Assert.Equal(0, MyGamePrefs.setFreezeAmount);
            network.Pay();
        }
        // Both cases meet here. The reward arrives in full and the power has not begun, so all
        // three units are still in stock.
        Assert.Equal(3, MyGamePrefs.setFreezeAmount);
        Assert.False(kit.hud.freezePanel!.activeSelf);
        Assert.False(kit.hole.isShieldActive);

        // The delayed start spends one of the new units, taking the stock from 3 to 2. The freeze
        // shows on the hole as an active shield and on the clock as a stopped timer.
        kit.host.RunFor(0.9f);
        Assert.Equal(2, MyGamePrefs.setFreezeAmount);
        Assert.True(kit.hole.isShieldActive);
        Assert.False(kit.clock.timerIsActive, "the freeze stops the clock");
    }

    [Fact]
    public void VideoRefill_WithNoVideoToShow_SaysSo_ChangesNothing_AndCanBeAskedAgain()
    {
        var network = new FakeAdNetwork();
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(4);
            MyGamePrefs.MagnetPowerUp = 2;
            MyGamePrefs.setMagnetAmount = 0;
            network.CreateService();
            // The service exists but has no video ready, which differs from having no service at
            // all: there the video counts as watched.
            network.IsRewardedReady = false;
        }).Started();
        DropTray(kit);
        kit.Click(Tray + "/MagnetSlot");
        kit.Click(PowerUps + "/MagnetPanel/VideoButton");
        kit.host.RunFor(0.6f);
        Assert.True(GameManager.instance!.adNotAvailable!.sceneObject.activeSelf, "the gateway's notice says no video is there");
        Assert.Equal(0, MyGamePrefs.setMagnetAmount);
        Assert.True(kit.hud.magnetPanel!.activeSelf);

        kit.host.RunFor(1f);
        network.IsRewardedReady = true;
        kit.Click(PowerUps + "/MagnetPanel/VideoButton");
        kit.host.RunFor(0.6f);
        // A count of one shows that the first, refused request never reached the network and only
        // the second was played.
        Assert.Equal(1, network.rewardedShown);
        network.Pay();
        Assert.Equal(3, MyGamePrefs.setMagnetAmount);
    }

    [Fact]
    public void Opening_RefreshesTheSlots_WithTheStockAsItStandsWhenTheLevelHasLoaded()
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(7);
            MyGamePrefs.CompusPowerUp = 2;
        });
        var slot = Slot<CompusButtonManager>();
        // Changed behind the slot's back (a grant from elsewhere) once its set-up has run, as the level comes in.
        var setUp = kit.director.levelLoaded;
        // The handler is wrapped, not replaced, so the existing set-up still runs first. Reading 2
        // before the stock is zeroed proves that the later AD comes from a refresh after loading,
        // not from the slot's first set-up.
        kit.director.levelLoaded = d =>
        {
            setUp?.Invoke(d);
            Assert.Equal("2", slot.amountText!.text);
            MyGamePrefs.setCompusAmount = 0;
        };
        Assert.True(kit.host.RunUntil(() => kit.director.isReady, 3f));
        Assert.Equal("AD", slot.amountText!.text);
        Assert.False(kit.director.shieldEnv!.sceneObject.activeSelf, "the pickup badges start hidden");
    }

    [Fact]
    public void Cooldown_WaitsWhileTheBreakOfferIsOpen()
    {
        // Freeze upgrade level 4 lasts 10 s in the shipped table; a 4-s break in between makes 14 s.
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(9);
            MyGamePrefs.FreezePowerUp = 2;
            // The freeze has no duration setting of its own here: its seconds follow the shield's
            // upgrade level.
            MyGamePrefs.setShieldTimerAmount = 4;
        }).Started();
        var slot = Slot<FreezeButtonManager>();
        Assert.Equal(10, slot.durationSeconds);
        DropTray(kit);
        kit.Click(Tray + "/FreezeSlot");
        kit.host.RunFor(3f);
        kit.hud.isGamePaused = true;
        kit.host.RunFor(4f);
        kit.hud.isGamePaused = false;
        // Running time is 3 + 6.8 = 9.8 of the 10 seconds, as the 4 paused ones do not count. The
        // next 0.4 carries it past the end.
        kit.host.RunFor(6.8f);
        Assert.True(slot.isCoolingDown, "13.8 s after the start");
        kit.host.RunFor(0.4f);
        Assert.False(slot.isCoolingDown, "14.2 s after the start");
        Assert.True(slot.powerButton!.interactable);
    }

    [Fact]
    public void NumberKeys_PressTheSlotsInOrder_EvenWithTheTrayUp()
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(7);
            MyGamePrefs.CompusPowerUp = 2;
        }).Started();
        var feed = kit.host.world.GetSystem<InputSystem>().feed;
        // The key is held across one step and released before the next, so the input system sees a
        // press and a release in separate frames.
        feed.KeyDown(Key.Alpha3);
        kit.host.Step();
        feed.KeyUp(Key.Alpha3);
        kit.host.Step();
        Assert.Equal(1, MyGamePrefs.setCompusAmount);
        Assert.True(Slot<CompusButtonManager>().isCoolingDown);
        // The magnet's stock is checked because an off-by-one in the key order would spend a
        // neighbour's unit instead.
        Assert.Equal(2, MyGamePrefs.setMagnetAmount);

        // The tray drops while the compass runs, so the player sees what was pressed.
        kit.host.RunFor(0.5f);
        var drop = kit.host.world.Find(PowerUps)!.GetComponent<DropDownPowerUpManager>()!;
        Assert.True(drop.alreadyShown);
    }

    [Fact]
    public void HintButton_TriesThePower_AndCloses()
    {
        // Reaching index 2 unlocks the size slot, and its hint is already showing once the match
        // has started.
        using var kit = new DirectorKit(() => MyGamePrefs.setSelectedLevel(2)).Started();
        const string hint = DirectorKit.Canvas + "/SizeHint";
        Assert.True(kit.Shown(hint));
        int level = kit.record.currentLevel;
        kit.Click(hint + "/OkButton");
        Assert.False(kit.Shown(hint));
        // The trial is not free: it takes one of the two starting units and gives the same two
        // levels as a tap on the slot.
        Assert.Equal(1, MyGamePrefs.setSizeIncreaseAmount);
        Assert.Equal(level + 2, kit.record.currentLevel);
    }
}
