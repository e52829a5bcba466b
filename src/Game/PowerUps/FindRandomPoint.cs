using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// A flat spawn area of map items: a hidden 10 × 10-cell plane whose corners bound where items lie.
/// It puts its pool down one by one at the start, and each item the player swallows comes back at a new
/// random point of the area a frame after it was handed back.
/// </summary>
public sealed class FindRandomPoint : Behaviour
{
    /// <summary>Vertices of the plane: an 11 × 11 grid, so the corners are vertices 0, 10, 110 and 120.</summary>
    public const int PlaneVertices = 121;

    /// <summary>Development aid: the L key draws a new random point. Off in play.</summary>
    public static bool debugRedrawKey;

    public List<Vector3> VerticeList = new();
    public List<Vector3> Corners = new() { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero };
    public List<Vector3> EdgeVectors = new() { Vector3.Zero, Vector3.Zero };
    public Vector3 RandomPoint;
    public GameItem[] feedPool = Array.Empty<GameItem>();
    public List<GameItem> eatFeed = new();
    public GameItem? feed;
    public int sphereSize = 1;

    private bool _hasPlane;

    // The area draws from a stream of its own, seeded once from the world's: items coming back mid-match then
    // leave the draws of everything else (rivals, props) as they were, and a replay stays a replay.
    private Rng? _rng;

    private float Draw() => (_rng ??= new Rng(Rng.Range(0, int.MaxValue))).NextFloatInclusive();

    protected override void Start()
    {
        // Room for every item to come back at once, so a pickup in play grows nothing.
        if (eatFeed.Capacity < feedPool.Length) eatFeed.Capacity = feedPool.Length;
        var mesh = GetComponent<MeshRenderer>()?.mesh;
        VerticeList.Clear();
        if (mesh != null) VerticeList.AddRange(mesh.vertices);
        if (VerticeList.Count < PlaneVertices)
        {
            Log.Error($"Spawn area '{name}' has {VerticeList.Count} vertices; it needs a 10 × 10-cell plane ({PlaneVertices}). Its items stay hidden.");
            return;
        }
        _hasPlane = true;
        ComputeCorners();
        StartCoroutine(Spawn());
    }

    protected override void Update()
    {
        if (!_hasPlane) return;
        // The area may move with its parent.
        ComputeCorners();
        if (debugRedrawKey && Input.GetKeyDown(Key.L)) CalculateRandomPoint();
    }

    private void ComputeCorners()
    {
        Corners[0] = transform.TransformPoint(VerticeList[0]);
        Corners[1] = transform.TransformPoint(VerticeList[10]);
        Corners[2] = transform.TransformPoint(VerticeList[110]);
        Corners[3] = transform.TransformPoint(VerticeList[120]);
    }

    /// <summary>
    /// Draws <see cref="RandomPoint"/> uniformly over the whole area. C0 and C3, and C1 and C2, are opposite
    /// corners, so the diagonal C1–C2 splits the area into the triangles (C0, C1, C2) and (C3, C1, C2) of
    /// equal size: one is picked at even odds and a point drawn uniformly inside it.
    /// </summary>
    public void CalculateRandomPoint()
    {
        var ck = Corners[Draw() < 0.5f ? 0 : 3];
        EdgeVectors[0] = Corners[1] - ck;
        EdgeVectors[1] = Corners[2] - ck;
        float u = Draw(), v = Draw();
        if (u + v > 1f)
        {
            u = 1f - u;
            v = 1f - v;
        }
        RandomPoint = ck + u * EdgeVectors[0] + v * EdgeVectors[1];
    }

    /// <summary>A random point moved toward the player by <paramref name="biasFactor"/> (0 keeps it, 1 puts it on the player).</summary>
    public void CalculateRandomPoint(Transform playerTransform, float biasFactor)
    {
        CalculateRandomPoint();
        RandomPoint = Vector3.Lerp(RandomPoint, playerTransform.position, Math.Clamp(biasFactor, 0f, 1f));
    }

    /// <summary>A swallowed item: hidden, and queued to come back.</summary>
    public void despawnFeed(GameItem oh)
    {
        oh.sceneObject.SetActive(false);
        if (!eatFeed.Contains(oh)) eatFeed.Add(oh);
    }

    private IEnumerator Spawn()
    {
        yield return Wait.Seconds(0.5f);
        foreach (var item in feedPool)
        {
            if (item == null) continue;
            item.sceneObject.SetActive(true);
            Place(item);
            yield return Wait.Seconds(0.05f);
        }
        while (true)
        {
            // Waited out frame by frame: the area waits all match, and a condition object each time would be garbage.
            while (eatFeed.Count == 0) yield return Wait.Frame;
            var item = eatFeed[0];
            eatFeed.RemoveAt(0);
            if (item == null) continue;
            item.sceneObject.SetActive(true);
            var eat = item.GetComponent<EatableObject>();
            if (eat != null) ReadyToEatAgain(eat);
            Place(item);
            item.transform.rotation = Quaternion.Identity;
        }
    }

    /// <summary>Draws tried for a point clear of the area's other items; the clearest is kept.</summary>
    public const int PlacementDraws = 4;

    private void Place(GameItem item)
    {
        // Items piled on one another read as one blob: of a few even draws, take the one farthest from the rest.
        var best = Vector3.Zero;
        float bestClearance = -1f;
        for (int i = 0; i < PlacementDraws; i++)
        {
            CalculateRandomPoint();
            float clearance = Clearance(RandomPoint, item);
            if (clearance <= bestClearance) continue;
            bestClearance = clearance;
            best = RandomPoint;
        }
        RandomPoint = best;
        item.transform.position = RandomPoint;
        item.generatePowerUp(this);
        feed = item;
    }

    private float Clearance(Vector3 point, GameItem placing)
    {
        float nearest = float.MaxValue;
        foreach (var other in feedPool)
        {
            if (other == null || other == placing || !other.sceneObject.activeSelf) continue;
            nearest = MathF.Min(nearest, Vector3.DistanceSquared(point, other.transform.position));
        }
        return nearest;
    }

    // A swallowed item fell through on the layer that passes the ground and was marked with its hole;
    // back on the map it stands solid again and waits for the next mouth.
    private static void ReadyToEatAgain(EatableObject eat)
    {
        eat.isEatemn = false;
        var mouth = eat.hole != null ? eat.hole.layerManager : null;
        if (mouth != null)
        {
            // The mouth remembers the layer it gave the item; forgotten, it gives it again next time.
            mouth.eatableObjects.Remove(eat);
            mouth.objectLayers.Remove(eat);
        }
        eat.hole = null;
        eat.rig = null;
        eat.sceneObject.layer = Engine.Physics.LayerMask.Default;
        var item = eat.GetComponent<GameItem>();
        if (item != null) item.isReachMid = false;
    }
}
