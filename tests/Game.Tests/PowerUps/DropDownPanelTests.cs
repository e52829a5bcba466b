/*
 * Runs matches through DirectorKit and watches DropDownPowerUpManager lower and raise the tray.
 * With no power in use the tray goes by its own clock: eight seconds up, seven down. A magnet or
 * compass that is cooling down holds it down beyond that, while a freeze has no say. The tests use
 * PowerUpSlotTests to drop the tray and find the slots, then move time on and compare
 * alreadyShown, isUsingAnyPower and the handle's state.
 */
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

/// <summary>The tray of power-up buttons: when it drops by itself, how long it stays down, and a power holding it down.</summary>
[Collection(GameCollection.Name)]
public sealed class DropDownPanelTests
{
    private static DropDownPowerUpManager Tray(DirectorKit kit) =>
        kit.host.world.Find(PowerUpSlotTests.PowerUps)!.GetComponent<DropDownPowerUpManager>()!;

    [Fact]
    public void WithNoPowerUsed_TheTrayDropsAfterEightSeconds_RisesSevenLater_AndDropsAgainEightAfterThat()
    {
        using var kit = new DirectorKit().Started();
        var tray = Tray(kit);
        var handle = tray.dropDownButton!;
        (float at, bool down)[] timeline = { (7.8f, false), (8.3f, true), (14.9f, true), (15.4f, false), (22.7f, false), (23.3f, true) };
        float now = 0f;
        // The times are absolute, so each pass runs just the difference. The tray should drop at
        // 8, rise at 8 + 7 = 15 and drop again at 15 + 8 = 23, and every change is sampled shortly
        // before and after.
        foreach (var (at, down) in timeline)
        {
            kit.host.RunFor(at - now);
            now = at;
            Assert.True(tray.alreadyShown == down, $"at {at} s the tray is {(down ? "down" : "up")}");
        }
        // alreadyShown turns as the drop begins, while the handle's alpha and the tray's position
        // need a moment to reach their end values.
        kit.host.RunFor(0.4f);
        Assert.False(handle.blocksRaycasts, "the handle takes no tap while the tray is down");
        Assert.Equal(0f, handle.alpha);
        Assert.Equal(PowerUpHud.TrayDown, ((RectTransform)tray.tray!.transform).anchoredPosition);
    }

    [Fact]
    public void RunningPower_KeepsTheTrayDown_UntilItsCooldownEnds()
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(4);
            MyGamePrefs.MagnetPowerUp = 2;
            MyGamePrefs.setMagnetTime = 3;
        }).Started();
        var tray = Tray(kit);
        // The magnet's slot is inside the tray, so the tray has to be down before the slot is
        // clicked.
        PowerUpSlotTests.DropTray(kit);
        kit.Click(PowerUpSlotTests.Tray + "/MagnetSlot");
        var magnet = PowerUpSlotTests.Slot<MagnetButtonManager>();
        Assert.True(tray.isUsingAnyPower());

        // Longer than the handle's 7 s, shorter than the magnet's cooldown: still down.
        Assert.True(magnet.durationSeconds > 7);
        // Stops half a second before the cooldown ends; the further second below goes half a
        // second past it.
        kit.host.RunFor(magnet.durationSeconds - 0.5f);
        Assert.True(tray.alreadyShown);
        kit.host.RunFor(1f);
        Assert.False(tray.isUsingAnyPower());
        Assert.False(tray.alreadyShown);
        Assert.True(tray.dropDownButton!.blocksRaycasts);
    }
    [Fact]
    public void BeforeTheTapToStart_TheTrayStaysUp_AndItsHandleOutOfSight()
    {
        using var kit = new DirectorKit();
        var tray = Tray(kit);
        var handle = tray.dropDownButton!;
        kit.host.RunFor(20f);
        Assert.False(tray.alreadyShown);
        // Out of sight also means out of reach: besides being transparent, the handle takes no
        // input and blocks none.
        Assert.Equal((0f, false, false), (handle.alpha, handle.interactable, handle.blocksRaycasts));

        MatchStart.TapToStart(kit.host);
        kit.host.RunFor(FadeAndSome);
        Assert.Equal((1f, true, true), (handle.alpha, handle.interactable, handle.blocksRaycasts));
        Assert.False(tray.alreadyShown);
        // Its clock starts with the match: the first drop comes eight seconds after the tap, not at once.
        kit.host.RunFor(DropDownPowerUpManager.RaisedSeconds - 1f - FadeAndSome);
        // The fade wait already used part of the time and was subtracted, so exactly RaisedSeconds
        // - 1 has passed since the tap: 7 of the 8 seconds.
        Assert.False(tray.alreadyShown);
        // 7 + 1.5 = 8.5 s after the tap, half a second past the drop.
        kit.host.RunFor(1.5f);
        Assert.True(tray.alreadyShown);
    }

    /// <summary>
    /// The extra tenth lets the last frame of the fade go by before the handle is read.
    /// </summary>
    private const float FadeAndSome = DropDownPowerUpManager.FadeSeconds + 0.1f;

    [Fact]
    public void TwoPowersAtOnce_KeepTheTrayDown_UntilTheLastEnds()
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(7);
            MyGamePrefs.MagnetPowerUp = 2;
            MyGamePrefs.CompusPowerUp = 2;
            MyGamePrefs.setMagnetTime = 0;
            MyGamePrefs.setSpeedTimerAmount = 5;
        }).Started();
        var tray = Tray(kit);
        PowerUpSlotTests.DropTray(kit);
        var magnet = PowerUpSlotTests.Slot<MagnetButtonManager>();
        var compass = PowerUpSlotTests.Slot<CompusButtonManager>();
        kit.Click(PowerUpSlotTests.Tray + "/MagnetSlot");
        kit.host.RunFor(1f);
        kit.Click(PowerUpSlotTests.Tray + "/CompassSlot");
        Assert.True(magnet.isCoolingDown && compass.isCoolingDown);
        // The compass starts a second later and lasts over two seconds longer, so it ends more
        // than three seconds after the magnet. That gap is needed to see the tray with one power
        // gone and one running.
        Assert.True(magnet.durationSeconds + 2 < compass.durationSeconds, "the magnet ends first");

        // The magnet ends; the compass still runs, so the tray stays where the player can see it.
        kit.host.RunUntil(() => !magnet.isCoolingDown, 60f);
        // One more frame gives the tray its chance to react to the ended cooldown; without it, a
        // wrong rise could go unseen.
        kit.host.Step();
        Assert.True(compass.isCoolingDown);
        Assert.True(tray.alreadyShown);
        Assert.True(tray.isUsingAnyPower());
        kit.host.RunUntil(() => !compass.isCoolingDown, 60f);
        kit.host.Step();
        Assert.False(tray.isUsingAnyPower());
        Assert.False(tray.alreadyShown);
    }

    [Fact]
    public void Freeze_NeitherHoldsTheTrayDown_NorRaisesItUnderAnotherPower()
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(9);
            MyGamePrefs.MagnetPowerUp = 2;
            MyGamePrefs.FreezePowerUp = 2;
            MyGamePrefs.setMagnetTime = 3;
        }).Started();
        var tray = Tray(kit);
        var magnet = PowerUpSlotTests.Slot<MagnetButtonManager>();
        var freeze = PowerUpSlotTests.Slot<FreezeButtonManager>();
        // Counts the freeze's own start and end events; both must stay at zero through its whole
        // cooldown.
        int starts = 0, ends = 0;
        freeze.onPowerStart += () => starts++;
        freeze.onPowerEnd += () => ends++;
        PowerUpSlotTests.DropTray(kit);
        kit.Click(PowerUpSlotTests.Tray + "/FreezeSlot");
        kit.host.RunFor(1f);
        kit.Click(PowerUpSlotTests.Tray + "/MagnetSlot");
        // The freeze was clicked a second before the magnet, so on the freeze's clock the magnet
        // ends at its duration + 1.
        Assert.True(freeze.durationSeconds < magnet.durationSeconds + 1, "the freeze ends while the magnet runs");
        kit.host.RunUntil(() => !freeze.isCoolingDown, 60f);
        kit.host.Step();
        Assert.Equal((0, 0), (starts, ends));
        Assert.True(magnet.isCoolingDown);
        Assert.True(tray.alreadyShown, "the magnet still runs: the tray stays down");
    }
}
