/*
 * Runs the real game scene with its first level in a headless host, instead of a hand-built arena.
 * The first test starts the match, checks where the holes stand and what the rivals are called,
 * then steers the player. The second sets off the speed effect and compares the compass arrows
 * with the props left. Both wait for "Level 0" before touching the managers' static instances.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Content;

namespace Sinkhole.Game.Tests.Arena;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the managers
/// are reached through static instances.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class GameSceneTests
{
    [Fact]
    public void GameScene_LoadsLevelZero_PlacesTheHoles_AndTheStickDrivesThePlayer()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
        Director.MatchStart.TapToStart(host);
        var roster = PlayersManager.instance!;
        var player = (PlayerController)roster.player!;
        var start = LevelBehaviour.instance!.startPosBehaviour!.position;
        Assert.True(Vector3.Distance(start, player.transform.position) < 0.01f);
        Assert.True(roster.players.Count > 1, "rivals stand on the rival starts");
        // The player is first in the roster, so skipping one leaves the rivals; each needs a name,
        // and no two may share one.
        Assert.All(roster.players.Skip(1), p => Assert.False(string.IsNullOrEmpty(p.playerName)));
        Assert.Equal(roster.players.Count - 1, roster.players.Skip(1).Select(p => p.playerName).Distinct().Count());

        // Replaces the stick with a constant full push along its second axis, held for the two
        // seconds that follow.
        player.stickOverride = () => new Vector2(0f, 1f);
        host.RunFor(2f);
        Assert.True(Vector3.Distance(start, player.transform.position) > 3f, "the hole drove away from the start");
    }
}

[Collection(GameCollection.Name)]
public sealed class CompassHudTests
{
    [Fact]
    public void Compass_ShowsAnArrowPerRemainingGroupProp_ForItsDuration_ThenHidesThem()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
        host.RunFor(4f); // markers fill one per 0.1 s per group
        var hud = EngineObject.FindObjectOfType<MarkerHud>()!;
        var player = (PlayerController)PlayersManager.instance!.player!;
        Assert.Equal(0, hud.activeCount);

        player.startSpeedEffect(0);
        host.Step();
        // Holes keep swallowing props meanwhile (walkers and cars stray into mouths), and a swallowed prop goes at
        // the end of the frame, after the HUD counted it: the count lies between the props before and after the frame.
        static int GroupProps() => LevelBehaviour.instance!.eatableObjectsParent.Sum(g => g.eatables.Count(e => e != null));
        // Taken before the frame, this is the upper bound; the call inside the assert runs after
        // it and is the lower one. If one of 40 props is swallowed, 39 and 40 both pass.
        int before = GroupProps();
        host.Step();
        Assert.InRange(hud.activeCount, GroupProps(), before);

        var table = GameManager.instance!.powerUpUpgradeProfile.speedData;
        // The duration comes from the upgrade table at the saved level, so retuning it needs no
        // change here; the half second is a margin for the markers to go.
        host.RunFor(table[MyGamePrefs.setSpeedTimerAmount].secPowerUps + 0.5f);
        Assert.Equal(0, hud.activeCount);
    }
}
