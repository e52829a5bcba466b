/*
 * Loads the scene of level 2 from the game's own content and checks its traffic against the layout
 * it was built from. The moving props of the layout must each have become a follower bound to a
 * route, and one second of running must carry them along it at a speed fitting their kind.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class LevelMoversTests
{
    /// <summary>
    /// Loaded once for the class; the test only reads it.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load(ContentFolder.Default);

    [Fact]
    public void LevelScene_SetsEveryCarAndWalkerOnItsRoute_AndTheyMoveAlongIt()
    {
        var registry = LevelScenes.Register(new SceneRegistry(), Content);
        using var host = new HeadlessHost(1, null, registry);
        host.scenes.LoadScene(LevelNames.SceneName(2));
        host.Step(2);
        var layout = Content.Layout(2);
        var movers = SceneObject.Find("Level 2")!.GetComponentsInChildren<SplineFollower>();
        Assert.Equal(layout.props.Count(p => p.isMoving), movers.Length);
        // Without this, a layout with no moving props would pass the count and skip the loop
        // below.
        Assert.NotEmpty(movers);
        var start = movers.Select(m => m.transform.position).ToList();
        host.RunFor(1f);
        for (int i = 0; i < movers.Length; i++)
        {
            var m = movers[i];
            Assert.True(m.isBound);
            var car = m.GetComponent<HoleCarBehaviour>();
            var walker = m.GetComponent<HumanSplineBehaviour>();
            // The exclusive or demands exactly one of the two behaviours: neither fails, and so do
            // both together.
            Assert.True((car != null) ^ (walker != null), $"{m.name} is a car or a walker");
            Assert.Same(m, car != null ? car.splineFollower : walker!.splineFollower);
            // A negative speed means travel against the route, so only its amount is compared.
            float speed = MathF.Abs(m.followSpeed);
            Assert.InRange(speed, car != null ? 5f : 3f, car != null ? 9f : 4f);
            // Moved about its speed for the second (a little less across a rounded corner).
            float moved = Vector3.Distance(start[i], m.transform.position);
            // This is the straight distance between two points, which a bend makes shorter than
            // the way travelled. At speed 5 it must lie between 3 and 5.2.
            Assert.InRange(moved, speed * 0.6f, speed + 0.2f);
            Assert.True(Vector3.Distance(m.Sample(m.distance).position, m.transform.position) < 1e-3f, $"{m.name} is on its route");
        }
        Assert.NotNull(HumanController.instance);
    }
}
