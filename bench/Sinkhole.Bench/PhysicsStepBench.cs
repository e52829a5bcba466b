using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using JWorld = Jitter2.World;

namespace Sinkhole.Bench;

/// <summary>
/// One physics step of a level: resting props (asleep) on the ground and 10 kinematic trigger volumes
/// sweeping over them, as holes do. "Ours" is the engine's step (transform sync, the library's step, pose
/// write-back, trigger overlaps and callbacks); "Bare" is the library's own step for the same bodies in a world
/// set up as ours, with the sweepers kept out of contacts as our trigger filter keeps them. The goal is
/// Ours / Bare ≤ 1.15. A step is a few tens of microseconds, so fifteen measured iterations rather than three:
/// with three, one busy moment on a shared machine moved a ratio by a tenth.
/// </summary>
// dotnet run -c Release --project bench/Sinkhole.Bench -- --filter '*PhysicsStepBench*'
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int Sweepers = 10;
    private const float Dt = 0.02f;

    [Params(500, 1_000, 2_000, 4_000)]
    public int Props;

    private HeadlessHost _host = null!;
    private PhysicsSystem _physics = null!;
    private Transform[] _sweepers = null!;
    private TriggerCount[] _counts = null!;
    private JWorld _bare = null!;
    private Jitter2.Dynamics.RigidBody[] _bareSweepers = null!;
    private int _stepOurs;
    private int _stepBare;
    private float _half;

    private sealed class TriggerCount : Behaviour
    {
        public int overlaps;
        protected internal override void OnTriggerStay(Collider other) => overlaps++;
    }

    private static bool IsSweeper(IDynamicTreeProxy p) => p is RigidBodyShape s && s.RigidBody.Tag is "sweeper";

    private sealed class SweeperFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => !IsSweeper(a) && !IsSweeper(b);
    }

    private int Side => (int)MathF.Ceiling(MathF.Sqrt(Props));

    private Vector3 PropPosition(int i) => new((i % Side) - _half, 0.25f, (i / Side) - _half);

    /// <summary>Sweeper k goes back and forth along x over its own row of props.</summary>
    private Vector3 SweeperPosition(int k, int step)
    {
        float span = 2f * _half;
        float travel = (step * 5f * Dt) % (2f * span);
        float x = travel <= span ? -_half + travel : _half - (travel - span);
        float z = -_half + (k + 0.5f) * span / Sweepers;
        return new Vector3(x, 0.5f, z);
    }

    [GlobalSetup]
    public void Setup()
    {
        _half = (Side - 1) / 2f;
        float groundSize = Side + 4f;

        _host = new HeadlessHost(seed: 1, frameTime: Dt);
        _physics = _host.world.GetSystem<PhysicsSystem>();
        var ground = new SceneObject("Ground") { layer = LayerMask.Ground };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(groundSize, 1, groundSize));
        for (int i = 0; i < Props; i++)
        {
            var p = new SceneObject("Prop" + i);
            p.transform.position = PropPosition(i);
            p.AddComponent<BoxCollider>(b => b.size = new Vector3(0.5f, 0.5f, 0.5f));
            p.AddComponent<Sinkhole.Engine.Physics.Rigidbody>();
        }
        _sweepers = new Transform[Sweepers];
        _counts = new TriggerCount[Sweepers];
        for (int k = 0; k < Sweepers; k++)
        {
            var s = new SceneObject("Sweeper" + k) { layer = LayerMask.Hole };
            s.transform.position = SweeperPosition(k, 0);
            s.AddComponent<SphereCollider>(c => { c.radius = 1.5f; c.isTrigger = true; });
            s.AddComponent<Sinkhole.Engine.Physics.Rigidbody>(rb => rb.isKinematic = true);
            _counts[k] = s.AddComponent<TriggerCount>();
            _sweepers[k] = s.transform;
        }
        _host.Step(150); // everything settles and falls asleep

        // The library configured as our world configures it (sleeping, the deterministic solver a replay needs,
        // one continuous-detection pass), so that the ratio is what our layer adds.
        _bare = new JWorld
        {
            AllowDeactivation = true,
            BroadPhaseFilter = new SweeperFilter(),
            SolveMode = Jitter2.SolveMode.Deterministic,
            CcdIterations = 1,
        };
        // As our world keeps trigger volumes out of the broad phase's pairs: filtered only per pair and step, the
        // bare world paid for every prop a sweeper passed, which made it slower than the library's step in ours.
        _bare.DynamicTree.Filter = static (a, b) => JWorld.DefaultDynamicTreeFilter(a, b) && !IsSweeper(a) && !IsSweeper(b);
        var g = _bare.CreateRigidBody();
        g.MotionType = MotionType.Static;
        g.Position = new JVector(0, -0.5f, 0);
        g.AddShape(new BoxShape(groundSize, 1, groundSize));
        for (int i = 0; i < Props; i++)
        {
            var b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(0.5f));
            var at = PropPosition(i);
            b.Position = new JVector(at.X, at.Y, at.Z);
            b.SetMassInertia(1f);
        }
        _bareSweepers = new Jitter2.Dynamics.RigidBody[Sweepers];
        for (int k = 0; k < Sweepers; k++)
        {
            var b = _bare.CreateRigidBody();
            b.Tag = "sweeper";
            b.AddShape(new SphereShape(1.5f));
            var at = SweeperPosition(k, 0);
            b.Position = new JVector(at.X, at.Y, at.Z);
            b.MotionType = MotionType.Kinematic;
            _bareSweepers[k] = b;
        }
        for (int i = 0; i < 150; i++) _bare.Step(Dt, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int overlaps = _counts.Sum(c => c.overlaps);
        int awake = _physics.bodies.Count(b => !b.IsSleeping());
        Console.WriteLine($"// {Props} props: {overlaps} trigger overlaps reported, {awake} bodies awake at the end");
        // Where our step's time went over every step this process ran (the bare world's process prints nothing here).
        var t = _physics.timings;
        if (_stepOurs > 0 && t.steps > 0)
        {
            double Per(long ticks) => t.Microseconds(ticks) / t.steps;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"// {Props} props, ours a step: {Per(t.totalTicks):0.00} us, the library's step inside it {Per(t.libraryTicks):0.00}, sync {Per(t.syncTicks):0.00}, write-back {Per(t.writeBackTicks):0.00}, triggers {Per(t.triggerTicks):0.00}, dispatch {Per(t.dispatchTicks):0.00}"));
        }
        _bare.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void Ours()
    {
        World.MakeCurrent(_host.world);
        _stepOurs++;
        for (int k = 0; k < Sweepers; k++) _sweepers[k].position = SweeperPosition(k, _stepOurs);
        _physics.FixedStep();
    }

    [Benchmark(Baseline = true)]
    public void Bare()
    {
        _stepBare++;
        for (int k = 0; k < Sweepers; k++)
        {
            var to = SweeperPosition(k, _stepBare);
            var b = _bareSweepers[k];
            b.Velocity = new JVector((to.X - b.Position.X) / Dt, (to.Y - b.Position.Y) / Dt, (to.Z - b.Position.Z) / Dt);
        }
        _bare.Step(Dt, false);
    }
}
