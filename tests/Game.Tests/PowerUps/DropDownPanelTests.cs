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
        using var kit = new DirectorKit();
        var tray = Tray(kit);
        var handle = tray.dropDownButton!;
        (float at, bool down)[] timeline = { (7.8f, false), (8.3f, true), (14.9f, true), (15.4f, false), (22.7f, false), (23.3f, true) };
        float now = 0f;
        foreach (var (at, down) in timeline)
        {
            kit.host.RunFor(at - now);
            now = at;
            Assert.True(tray.alreadyShown == down, $"at {at} s the tray is {(down ? "down" : "up")}");
        }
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
        PowerUpSlotTests.DropTray(kit);
        kit.Click(PowerUpSlotTests.Tray + "/MagnetSlot");
        var magnet = PowerUpSlotTests.Slot<MagnetButtonManager>();
        Assert.True(tray.isUsingAnyPower());

        // Longer than the handle's 7 s, shorter than the magnet's cooldown: still down.
        Assert.True(magnet.durationSeconds > 7);
        kit.host.RunFor(magnet.durationSeconds - 0.5f);
        Assert.True(tray.alreadyShown);
        kit.host.RunFor(1f);
        Assert.False(tray.isUsingAnyPower());
        Assert.False(tray.alreadyShown);
        Assert.True(tray.dropDownButton!.blocksRaycasts);
    }
}
