using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Bench;

/// <summary>
/// The two queries game code makes every frame, in a level-like scene: 1,000 resting props (boxes, spheres,
/// capsules, a few large buildings) on a ground of 2-unit cells. A rival's search is an overlap sphere of
/// radius 6 on the props' layer; the camera's sight line is a 40-unit ray cast down at the ground, all layers
/// and triggers. Each benchmark runs 16 queries at spread-out places. The list overloads should allocate
/// nothing; the array overloads only their result.
/// </summary>
// dotnet run -c Release --project bench/Sinkhole.Bench -- --filter '*QueryBench*'
[ShortRunJob]
[MemoryDiagnoser]
public class QueryBench
{
    private const int Props = 1_000;
    private const int Cells = 40;
    private const float Cell = 2f;
    private const int Queries = 16;

    private HeadlessHost _host = null!;
    private readonly Vector3[] _centres = new Vector3[Queries];
    private readonly Vector3[] _eyes = new Vector3[Queries];
    private readonly Vector3[] _sights = new Vector3[Queries];
    private readonly List<Collider> _found = new();
    private readonly List<RaycastHit> _hits = new();
    private int _propsMask;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 3, frameTime: 0.02f);
        var rng = new Random(11);
        float half = Cells * Cell / 2f;
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

        var ground = new SceneObject("Ground");
        for (int i = 0; i < Cells; i++)
        for (int j = 0; j < Cells; j++)
        {
            var cell = new SceneObject($"Cell{i}_{j}", ground.transform) { layer = LayerMask.Ground };
            cell.transform.position = new Vector3(-half + (i + 0.5f) * Cell, -0.5f, -half + (j + 0.5f) * Cell);
            cell.AddComponent<BoxCollider>(b => b.size = new Vector3(Cell, 1f, Cell));
        }
        for (int k = 0; k < Props; k++)
        {
            var prop = new SceneObject("Prop" + k);
            prop.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0f, MathF.Tau));
            float y;
            switch (k % 10)
            {
                case 0 or 1 or 2 or 3:
                    var size = new Vector3(R(0.3f, 1.5f), R(0.3f, 1.5f), R(0.3f, 1.5f));
                    prop.AddComponent<BoxCollider>(b => b.size = size);
                    y = size.Y / 2f;
                    break;
                case 4 or 5 or 6:
                    float r = R(0.2f, 0.6f);
                    prop.AddComponent<SphereCollider>(s => s.radius = r);
                    y = r;
                    break;
                case 7 or 8:
                    prop.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.8f; });
                    y = 0.9f;
                    break;
                default:
                    var building = new Vector3(R(4f, 8f), R(6f, 20f), R(4f, 8f));
                    prop.AddComponent<BoxCollider>(b => b.size = building);
                    y = building.Y / 2f;
                    break;
            }
            prop.transform.position = new Vector3(R(-half + 1f, half - 1f), y, R(-half + 1f, half - 1f));
            if (k % 10 != 9) prop.AddComponent<Sinkhole.Engine.Physics.Rigidbody>();
        }
        _host.Step(150); // the props settle and fall asleep

        for (int q = 0; q < Queries; q++)
        {
            var at = new Vector3(R(-half + 6f, half - 6f), 0.5f, R(-half + 6f, half - 6f));
            _centres[q] = at;
            // A camera above and behind a hole at `at`, looking at it: about 35 units away.
            _eyes[q] = at + new Vector3(0f, 24f, -26f);
            _sights[q] = at - _eyes[q];
        }
        _propsMask = 1 << LayerMask.Default;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.MakeCurrent(_host.world);
        int found = 0, hits = 0;
        for (int q = 0; q < Queries; q++)
        {
            found += Physics.OverlapSphere(_centres[q], 6f, _propsMask).Length;
            hits += Physics.RaycastAll(_eyes[q], _sights[q], 40f, Physics.AllLayers, QueryTriggerInteraction.Collide).Length;
        }
        Console.WriteLine($"// {Queries} queries: {found} colliders found by the spheres, {hits} ray hits");
        _host.Dispose();
    }

    [Benchmark]
    public int OverlapSphereArray()
    {
        World.MakeCurrent(_host.world);
        int n = 0;
        for (int q = 0; q < Queries; q++) n += Physics.OverlapSphere(_centres[q], 6f, _propsMask).Length;
        return n;
    }

    [Benchmark]
    public int OverlapSphereList()
    {
        World.MakeCurrent(_host.world);
        int n = 0;
        for (int q = 0; q < Queries; q++) n += Physics.OverlapSphereNonAlloc(_centres[q], 6f, _found, _propsMask);
        return n;
    }

    [Benchmark]
    public int RaycastAllArray()
    {
        World.MakeCurrent(_host.world);
        int n = 0;
        for (int q = 0; q < Queries; q++)
            n += Physics.RaycastAll(_eyes[q], _sights[q], 40f, Physics.AllLayers, QueryTriggerInteraction.Collide).Length;
        return n;
    }

    [Benchmark]
    public int RaycastAllList()
    {
        World.MakeCurrent(_host.world);
        int n = 0;
        for (int q = 0; q < Queries; q++)
            n += Physics.RaycastNonAlloc(_eyes[q], _sights[q], _hits, 40f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        return n;
    }

    [Benchmark]
    public int RaycastNearest()
    {
        World.MakeCurrent(_host.world);
        int n = 0;
        for (int q = 0; q < Queries; q++)
            if (Physics.Raycast(_eyes[q], _sights[q], 40f, Physics.AllLayers, QueryTriggerInteraction.Collide)) n++;
        return n;
    }
}
