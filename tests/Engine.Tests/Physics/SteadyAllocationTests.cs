using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

using Physics = Sinkhole.Engine.Physics.Physics;

/// <summary>
/// Once a level's bodies are in, the physics steps allocate nothing, even when play reaches highs it has not
/// reached before: more props falling at once, a bigger pile, more fast bodies in one step, pickups shown again.
/// The steps are measured, and showing a hidden pickup; the rest the test does between steps (adding a body made
/// ahead, destroying a prop) is the game's.
/// </summary>
[Collection(AllocationCounts.Name)]
public class SteadyAllocationTests
{
    private const float Spacing = 1.5f;

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void PropsFallingInAPileLaterThanAnyBefore_AllocateNothingInTheSteps(CollisionDetectionMode mode)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(4, 4, 6f);
        // A block of resting props, boxes and balls, each with the body it will fall with made ahead of time.
        var props = new List<(SceneObject prop, Rigidbody body)>();
        for (int i = 0; i < 8; i++)
        for (int j = 0; j < 6; j++)
        {
            var at = new Vector3((i - 3.5f) * Spacing, 0.5f, (j - 2.5f) * Spacing);
            var prop = (i + j) % 3 == 0
                ? PhysicsKit.Sphere($"Ball{i}_{j}", at, 0.5f)
                : PhysicsKit.Box($"Box{i}_{j}", at, Vector3.One);
            props.Add((prop, new Rigidbody()));
        }
        host.Step(5);

        // The opening: two props fall on their own and are taken away.
        Drop(props[0], mode);
        Drop(props[47], mode);
        host.Step(40);
        EngineObject.Destroy(props[0].prop);
        EngineObject.Destroy(props[47].prop);
        host.Step(2);

        // Later: a dozen props from the middle of the block rise and fall at once onto each other and the
        // ground, more than ever fell together before; then they are taken away.
        long allocated = 0;
        var wave = props.Skip(13).Take(12).ToList();
        for (int k = 0; k < wave.Count; k++)
        {
            wave[k].prop.transform.position += new Vector3(0.2f * k, 1.5f + 0.6f * k, 0f);
            Drop(wave[k], mode);
        }
        for (int step = 0; step < 120; step++) allocated += MeasuredStep(host);
        Assert.True(wave.Count(p => p.prop.transform.position.Y < 1.2f) >= 6, "the wave came down onto the block");
        foreach (var (prop, _) in wave) EngineObject.Destroy(prop);
        for (int step = 0; step < 10; step++) allocated += MeasuredStep(host);

        Assert.Equal(0, allocated);
    }

    private static void Drop((SceneObject prop, Rigidbody body) p, CollisionDetectionMode mode)
        => p.prop.AddComponent(p.body, b => { b.mass = 100f; b.collisionDetectionMode = mode; });

    private static long MeasuredStep(HeadlessHost host) => Measured(() => host.Step());

    private static long Measured(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void PickupsAppearingInPlay_AreSolidAtOnce_AndTheStepsAllocateNothing()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(4, 4, 6f);
        var props = new List<SceneObject>();
        for (int i = 0; i < 40; i++) props.Add(PhysicsKit.Box($"Prop{i}", new Vector3(i % 8 * 1.5f - 5f, 0.5f, i / 8 * 1.5f - 3f), Vector3.One));
        // Pickups shown with the level, hidden when taken, shown again somewhere else, as the spawner's pool does.
        var pickups = new List<SceneObject>();
        for (int i = 0; i < 6; i++) pickups.Add(PhysicsKit.Sphere($"Pickup{i}", new Vector3(i * 3f - 7.5f, 0.5f, 6f), 0.5f));
        host.Step(5);
        foreach (var pickup in pickups) pickup.SetActive(false);
        host.Step(5);

        long allocated = 0;
        foreach (var pickup in pickups)
        {
            allocated += Measured(() =>
            {
                pickup.transform.position += new Vector3(0f, 0f, -12f);
                pickup.SetActive(true);
            });
            for (int step = 0; step < 5; step++) allocated += MeasuredStep(host);
        }

        // Each stands in the world: a ball dropped onto the last one rests on top of it.
        Assert.Same(pickups[^1].GetComponent<Collider>(), Assert.Single(Physics.OverlapSphere(pickups[^1].transform.position, 0.1f)));
        var ball = PhysicsKit.Sphere("Ball", pickups[^1].transform.position + new Vector3(0, 3f, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.RunFor(2f);
        Assert.InRange(ball.transform.position.Y, 1.2f, 1.3f);
        Assert.Equal(0, allocated);
    }
}
