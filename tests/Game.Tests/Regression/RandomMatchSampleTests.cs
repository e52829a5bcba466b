/*
 * Plays a real match with random steering and checks two things: no prop stays outside the level
 * bounds while it runs, and at the end each uncounted prop of a group still exists within reach.
 * The seed feeds both the host and the steering, so a failing row can be replayed.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Regression;

/// <summary>
/// A small sample of the bench's fuzz run (bench: fuzz): matches steered at random, checked for escaped and lost
/// props. In 1 of 150 autopilot matches a flung pedestrian used to leave its group uncompletable.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RandomMatchSampleTests
{
    [Theory]
    [InlineData(2, 11)]
    [InlineData(4, 12)]
    [InlineData(9, 13)]
    public void ARandomlySteeredMatch_KeepsEveryPropInTheLevel_AndEveryGroupCompletable(int levelIndex, int seed)
    {
        using var host = new HeadlessHost(seed: seed, scenes: GameScenes.Register(new SceneRegistry()));
        MyGamePrefs.setSelectedLevel(levelIndex);
        host.scenes.LoadScene(GameScene.Name);
        MatchStart.TapToStart(host);
        var rng = new Random(seed);
        // The override below captures this variable, so assigning it in the loop steers the hole
        // without setting the delegate again.
        var stick = Vector2.Zero;
        ((PlayerController)PlayersManager.instance!.player!).stickOverride = () => stick;
        var bounds = EngineObject.FindObjectsOfType<LevelBounds>().Single();
        var outside = new Dictionary<EatableObject, int>();
        var props = new List<EatableObject>();

        for (int f = 0; f < 15 * 60; f++)
        {
            if (f % 30 == 0)
            {
                float a = (float)(rng.NextDouble() * Math.PI * 2);
                stick = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            host.Step(); // throws on any exception a game callback raised
            props.Clear();
            EngineObject.FindObjectsOfType(props);
            foreach (var p in props)
            {
                if (bounds.IsInside(p.transform.position)) { outside.Remove(p); continue; }
                // A prop may be outside for two frames in a row: found out at frame 10, it passes
                // at 11 (1 < 2) and fails at 12. Coming back inside removes its entry, so a later
                // exit counts afresh.
                if (!outside.TryAdd(p, f)) Assert.True(f - outside[p] < 2, $"'{p.name}' stayed outside the level from frame {outside[p]}");
            }
        }

        foreach (var group in LevelBehaviour.instance!.eatableObjectsParent)
            foreach (var e in group.eatables)
            {
                // ReferenceEquals skips only empty slots. A destroyed engine object also compares
                // equal to null with ==, which would hide the very props the next assert looks
                // for.
                if (ReferenceEquals(e, null) || e.isEatemn) continue;
                Assert.False(e.isDestroyed, $"'{e.name}' of {group.itemName} was lost without being counted");
                Assert.True(bounds.IsInside(e.transform.position), $"'{e.name}' of {group.itemName} is out of reach");
            }
    }
}
