using System.Numerics;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Tests.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

/// <summary>A rival's bot on a small open floor: which prop it goes for, how it searches, when it gives up, how fast it drives.</summary>
[Collection(GameCollection.Name)]
public sealed class RivalSteeringTests
{
    /// <summary>A rival of size 2 (a mouth of radius 1) at the origin, woken and started.</summary>
    private static (ArenaKit kit, Player rival, AiController bot) Arena(EatItemProfile? growth = null, PlayerLevelSpeedData? speed = null)
    {
        growth ??= ArenaKit.Growth((8, 2f), (8, 2.5f), (0, 3f));
        var kit = new ArenaKit(growth: growth, speed: speed);
        var rival = kit.Hole(Vector3.Zero, isPlayer: false, name: "Rival", size: growth.eatableDatas[0].sizeData);
        kit.BuildMatch(kit.Hole(new Vector3(-15, 0, -15), name: "Player"), rival);
        var bot = (AiController)rival.controller!;
        kit.host.Step();
        bot.StartMoving();
        return (kit, rival, bot);
    }

    private static EatableObject StandingProp(ArenaKit kit, Vector3 at, float radius, string name)
        => kit.Sphere(at, radius, name: name, body: false);

    [Fact]
    public void Bot_HeadsForTheNearestPropThatFitsItsMouth_PassingOverTooLargeOnesAndMapItems()
    {
        var (kit, rival, bot) = Arena();
        using var _ = kit;
        // Nearer than the target: a ball too wide for the mouth (though narrower than the hole's whole size)
        // and a map item that would fit.
        StandingProp(kit, new Vector3(2.5f, 0, 0), 1.5f, "Wide");
        var item = StandingProp(kit, new Vector3(0, 0, 1.5f), 0.3f, "Item");
        item.sceneObject.AddComponent<GameItem>();
        var near = StandingProp(kit, new Vector3(-4f, 0, 0), 0.3f, "Near");
        StandingProp(kit, new Vector3(0, 0, -6f), 0.3f, "Far");

        kit.host.Step();

        Assert.Same(near.sceneObject, bot.lastTarget);
        Assert.Equal(near.transform.position, bot.destination);
        kit.Run(3f);
        Assert.True(near == null, "the bot drove over its target and swallowed it");
        Assert.True(item != null, "the map item was left alone");
        Assert.True(rival.totalItemsEat >= 1);
    }

    [Fact]
    public void Bot_WithNothingInReach_KeepsItsDestination_AndWidensItsSearchUntilSomethingFits()
    {
        var (kit, rival, bot) = Arena();
        using var _ = kit;
        var far = StandingProp(kit, new Vector3(16f, 0, 0), 0.3f, "Far");
        float start = bot.detectionRadius;
        Assert.Equal(bot.minDetectionRadius, start);
        Assert.InRange(bot.searchSpeed, 4f, 7f);

        kit.Run(0.5f);
        Assert.Null(bot.lastTarget);
        Assert.Equal(Vector3.Zero, bot.destination);
        Assert.Equal(Vector3.Zero, rival.transform.position);
        Assert.InRange(bot.detectionRadius - start, bot.searchSpeed * 0.45f, bot.searchSpeed * 0.55f);

        Assert.True(kit.host.RunUntil(() => bot.lastTarget != null, 3f), "the widening search reached the far prop");
        Assert.Same(far.sceneObject, bot.lastTarget);
        Assert.Equal(bot.minDetectionRadius, bot.detectionRadius);
    }

    [Fact]
    public void Bot_StandingStillThreeSeconds_DropsItsTarget_TakesTheNextNearest_AndRetriesOnlyAfterItsNextLevelUp()
    {
        var (kit, rival, bot) = Arena();
        using var _ = kit;
        // The near prop stands inside a walled-off square: the bot gets to the wall and no closer.
        NavMesh.area!.BlockRect(-9f, -3f, -3f, 3f);
        var walled = StandingProp(kit, new Vector3(-6f, 0, 0), 0.3f, "Walled");
        var open = StandingProp(kit, new Vector3(9f, 0, 0), 0.3f, "Open");

        kit.host.Step();
        Assert.Same(walled.sceneObject, bot.lastTarget);
        Assert.True(kit.host.RunUntil(() => bot.lastTarget == open.sceneObject, 8f), "gave up the walled prop");
        Assert.Contains(walled.sceneObject, bot.ignoredObjects);
        Assert.True(kit.host.RunUntil(() => open == null, 5f), "swallowed the open prop");

        // Nothing else is near, yet the blacklisted prop is not chosen again while the bot keeps its size.
        kit.Run(2f);
        Assert.True(walled != null);
        Assert.True(bot.lastTarget == null, "no target but the blacklisted one");

        rival.IncreaseScore(0f, rival, ArenaKit.Crumb(eatPoint: 8));
        Assert.Equal(1, rival.currentLevel);
        Assert.Empty(bot.ignoredObjects);
        kit.host.Step();
        Assert.Same(walled.sceneObject, bot.lastTarget);
    }

    [Theory]
    [InlineData(2f, 6f, 5f)]          // a small bot runs near its level speed
    [InlineData(10f, 6f, 3f)]         // size 10 halves it
    [InlineData(4000f, 6f, 0.1f)]     // however large, never slower than 0.1
    public void Bot_SlowsDownAsItGrows_NeverBelowATenth(float size, float levelSpeed, float expected)
    {
        var (kit, rival, bot) = Arena(ArenaKit.Growth((8, size), (0, size)), new PlayerLevelSpeedData { speed = new[] { levelSpeed, levelSpeed } });
        using var __ = kit;
        // Mouth closed and eater off, so that even the giant leaves the target and the player's hole alone.
        foreach (var c in bot.layerManager!.GetComponents<Collider>()) c.enabled = false;
        rival.playerEater!.enabled = false;
        var target = StandingProp(kit, new Vector3(5f, 0, 0), 0.3f, "Target");
        kit.host.Step(3);
        Assert.Same(target.sceneObject, bot.lastTarget);
        Assert.Equal(expected, bot.agent!.speed, 3);
    }

    [Fact]
    public void StoppedBot_ThinksNoMore_AndStartsAgainWhenTheHolesStart()
    {
        var (kit, rival, bot) = Arena();
        using var _ = kit;
        bot.StopMoving();
        var prop = StandingProp(kit, new Vector3(4f, 0, 0), 0.3f, "Prop");
        kit.Run(1f);
        Assert.True(bot.lastTarget == null);
        Assert.Equal(Vector3.Zero, rival.transform.position);

        GameplayManager.instance!.startAllPlayers();
        Assert.True(kit.host.RunUntil(() => prop == null, 4f), "drove to the prop and swallowed it");
    }
}
