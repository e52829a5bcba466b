/*
 * Runs a full match on a headless host and checks map pickups from the moment a hole sits over one
 * until its badge runs out. Match starts the level and returns only once four items are down; the
 * tests then move a hole onto an item and step the host until a sound, a badge or a countdown
 * changes. Results are read from the player's record, the hole, the item and the environment
 * badges. Settings and managers are static, so the test collection keeps these tests from running
 * in parallel with others that use the same collection, and the kits are disposed at the end of a
 * test.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

/// <summary>Map pickups in a real match: who can take them, what they grant, the badge, and their return.</summary>
[Collection(GameCollection.Name)]
public sealed class MapItemTests
{
    /// <summary>
    /// Single throws unless exactly one item of the type exists, so a level with a missing or
    /// doubled type fails here. Call it only after Match has seen the items laid out.
    /// </summary>
    private static GameItem ItemOf(EGameItemType type) =>
        EngineObject.FindObjectsOfType<GameItem>().Single(i => i.eItemType == type);

    /// <summary>The match on level 0, started, with its items laid out.</summary>
    private static DirectorKit Match(Action? before = null)
    {
        // The callback goes to the kit's constructor because upgrade levels have to be stored
        // before the match reads them; setting them after this method returns would come too late.
        var kit = new DirectorKit(before).Started();
        Assert.True(kit.host.RunUntil(() => EngineObject.FindObjectsOfType<GameItem>().Count == 4, 2f), "the level's items are down");
        return kit;
    }

    /// <summary>Puts the player's hole over the item and waits for the pickup's badge.</summary>
    private static void TakeWithThePlayer(DirectorKit kit, GameItem item, EnvPowerUpTimerBeh badge)
    {
        // The hole is placed on the item, not steered to it. The badge must be hidden on entry, or
        // the wait would end at once without proving a pickup.
        kit.hole.transform.position = item.transform.position;
        Assert.True(kit.host.RunUntil(() => badge.sceneObject.activeSelf, 3f), "the player's hole swallowed the " + item.eItemType + " item");
    }

    public static TheoryData<EGameItemType> Types => new() { EGameItemType.Magnet, EGameItemType.SizeIncrease, EGameItemType.Shield, EGameItemType.Speed };

    [Theory]
    [MemberData(nameof(Types))]
    public void PlayersHole_TakesAnItem_GetsItsPowerForTheUpgradedSeconds_AndTheItemComesBackElsewhere(EGameItemType type)
    {
        // Upgrade level 1 is stored for all four types, so the expected seconds come from row 1 of
        // the matching table. A match that ignored the upgrade would use row 0.
        using var kit = Match(() =>
        {
            MyGamePrefs.setMagnetTime = 1;
            MyGamePrefs.setSizeIncreaseTimerAmount = 1;
            MyGamePrefs.setShieldTimerAmount = 1;
            MyGamePrefs.setSpeedTimerAmount = 1;
        });
        var powers = GameManager.instance!.powerUpUpgradeProfile;
        // SizeIncrease reports through the badge and sound called shrink, and the last arm of both
        // switches serves Speed.
        var (badge, seconds) = type switch
        {
            EGameItemType.Magnet => (kit.director.magnetEnv!, powers.magnetData[1].secPowerUps),
            EGameItemType.SizeIncrease => (kit.director.shrinkEnv!, powers.SizeIncrease[1].secPowerUps),
            EGameItemType.Shield => (kit.director.shieldEnv!, powers.shieldData[1].secPowerUps),
            _ => (kit.director.speedEnv!, powers.speedData[1].secPowerUps),
        };
        var item = ItemOf(type);
        var before = item.transform.position;
        int startLevel = kit.record.currentLevel;
        var sounds = AudioManager.instance!;
        var pick = type switch
        {
            EGameItemType.Magnet => sounds.magnetPick!,
            EGameItemType.SizeIncrease => sounds.shrinkPick!,
            EGameItemType.Shield => sounds.shieldPick!,
            _ => sounds.speedPick!,
        };

        kit.hole.transform.position = item.transform.position;
        // The sound is awaited before the badge because a clip stops by itself and could be over
        // by the time the badge has been checked.
        Assert.True(kit.host.RunUntil(() => pick.isPlaying, 1f), "the pickup sound of the type plays as the item drops in");
        TakeWithThePlayer(kit, item, badge);
        // Away from the area, so the item's new point is not under the mouth (or in the magnet's reach) again.
        kit.hole.transform.position = LevelBehaviour.instance!.startPosBehaviour!.position;
        kit.host.Step(2);
        Assert.Same(kit.record, item.player);
        // The badge drops fractions, so a few frames into a 7-second power it already reads 6.
        Assert.Equal((seconds - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), badge.timerText!.text);
        switch (type)
        {
            case EGameItemType.Magnet: Assert.True(kit.hole.magnetEffect!.isMagnetActive); break;
            // The bound is a minimum, so further level gains while the host runs do not fail the
            // case.
            case EGameItemType.SizeIncrease: Assert.True(kit.record.currentLevel >= startLevel + 2); break;
            case EGameItemType.Shield: Assert.True(kit.hole.isShieldActive); break;
            // Speed shows on the eatable groups, not on the hole: at least one group must hold an
            // enabled element, and null entries are skipped.
            default: Assert.Contains(LevelBehaviour.instance!.eatableObjectsParent, g => g.eableElements.Any(m => m != null && m.enabled)); break;
        }

        // Back on the map at once, somewhere else in its area, ready to be swallowed again.
        Assert.True(item.sceneObject.activeSelf);
        Assert.NotEqual(before, item.transform.position);
        // The eaten flag, the layer and the area's feed must all be reset, since a visible item
        // with stale swallowing state could not be taken again.
        var eat = item.GetComponent<EatableObject>()!;
        Assert.False(eat.isEatemn);
        Assert.Equal(LayerMask.Default, item.sceneObject.layer);
        Assert.Empty(item.rand!.eatFeed);

        kit.host.RunFor(seconds);
        Assert.False(badge.sceneObject.activeSelf, "the badge hides when its count is over");
        if (type == EGameItemType.Magnet) Assert.False(kit.hole.magnetEffect!.isMagnetActive, "the magnet ran the same seconds as its badge");
    }

    [Fact]
    public void AnItemTakenAgain_RestartsItsBadge()
    {
        using var kit = Match();
        var item = ItemOf(EGameItemType.Speed);
        var badge = kit.director.speedEnv!;
        TakeWithThePlayer(kit, item, badge);
        kit.host.RunFor(2f);
        // Left alone, the count only falls, so a later reading above this one can come only from a
        // restart.
        int left = int.Parse(badge.timerText!.text, System.Globalization.CultureInfo.InvariantCulture);

        // The item moved when it was first taken, so its position has to be read again here.
        kit.hole.transform.position = item.transform.position;
        Assert.True(kit.host.RunUntil(() => int.Parse(badge.timerText.text, System.Globalization.CultureInfo.InvariantCulture) > left, 3f), "taken a second time");
        Assert.True(item.sceneObject.activeSelf);
    }

    [Fact]
    public void Rival_ParkedOnAnItem_NeverTakesIt()
    {
        using var kit = Match();
        var item = ItemOf(EGameItemType.Magnet);
        var at = item.transform.position;
        var rival = PlayersManager.instance!.players.First(p => !p.isPlayer);
        // The rival is stopped first, or its own movement would carry it off the item during the
        // wait.
        rival.controller!.StopMoving();
        rival.transform.position = at;
        // A false result means the full two seconds passed without the sound, which gives the
        // rival ample time to swallow the item.
        Assert.False(kit.host.RunUntil(() => AudioManager.instance!.magnetPick!.isPlaying, 2f), "no pickup sound for a rival's mouth");

        Assert.True(item.sceneObject.activeSelf);
        Assert.Equal(at, item.transform.position);
        Assert.Null(item.GetComponent<EatableObject>()!.hole);
        Assert.Null(item.player);
        Assert.False(kit.director.magnetEnv!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void Item_KeepsAThirdOfTheMouthsSize_UpToLevelIndexSeven(int level, bool follows)
    {
        using var kit = Match();
        var item = ItemOf(EGameItemType.Shield);
        var mouth = kit.hole.layerManager!;
        kit.host.RunFor(1f);
        Assert.Equal(mouth.mouthRadius / 3f, item.transform.localScale.X, 4);
        var sizeBefore = item.transform.localScale;

        // Setting the level alone does not resize the hole; UpdatePlayerSize applies it.
        kit.record.currentLevel = level;
        kit.record.UpdatePlayerSize(false);
        kit.host.RunFor(2f);
        // Guards the cases below: unless the mouth has clearly grown, an item that follows and one
        // that stays would measure the same.
        Assert.True(mouth.mouthRadius / 3f > sizeBefore.X * 1.2f, "the hole grew");
        if (follows) Assert.Equal(mouth.mouthRadius / 3f, item.transform.localScale.X, 4);
        else Assert.Equal(sizeBefore, item.transform.localScale);
    }

    [Fact]
    public void Badge_WaitsOutTheBreakOffer_AndCountsDownToZeroInItsLastSecond()
    {
        using var kit = new DirectorKit().Started();
        var badge = kit.director.magnetEnv!;
        kit.hud.startEnvMagnet(5f, true);
        kit.host.Step();
        Assert.True(badge.sceneObject.activeSelf);
        Assert.Equal("5", badge.timerText!.text);
        Assert.Equal(1f, badge.timerImage!.fillAmount);

        kit.host.RunFor(1f);
        kit.hud.isGamePaused = true;
        kit.host.RunFor(3f);
        Assert.Equal("3", badge.timerText.text);
        kit.hud.isGamePaused = false;
        // By now 1 + 3 + 3.5 = 7.5 seconds have passed, 3 of them paused, so 4.5 of the 5 are used
        // and the remaining half second reads 0.
        kit.host.RunFor(3.5f);
        Assert.Equal("0", badge.timerText.text);
        Assert.True(badge.sceneObject.activeSelf, "7.5 s after the start");
        kit.host.RunFor(0.7f);
        Assert.False(badge.sceneObject.activeSelf, "8.2 s after the start");
    }
}
