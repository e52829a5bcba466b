using System.Numerics;
using Sinkhole.Game.Content.Props;

namespace Sinkhole.Game.Content.Levels;

public enum GroundKind
{
    Grass,
    Road,
    Sidewalk,
    Plaza,
    Lot,
    Parking,
    Yard,
    Water,
}

/// <summary>An axis-aligned patch of ground surface (drawn flat on the ground; it does not block).</summary>
public readonly record struct GroundPatch(GroundKind kind, Vector2 min, Vector2 max);

/// <summary>A route for moving props: points on the ground, in travel order.</summary>
public sealed class PathSpline
{
    public PathSpline(IReadOnlyList<Vector3> points, bool closed)
    {
        if (points.Count < 2) throw new ArgumentException("A path needs at least two points.", nameof(points));
        this.points = points;
        this.closed = closed;
        float len = 0f;
        for (int i = 0; i < segmentCount; i++) len += Vector3.Distance(points[i], points[(i + 1) % points.Count]);
        length = len;
    }

    public IReadOnlyList<Vector3> points { get; }
    public bool closed { get; }
    public float length { get; }
    public int segmentCount => closed ? points.Count : points.Count - 1;

    /// <summary>The point at a distance along the path (wrapping on a closed path) and the direction of travel there.</summary>
    public (Vector3 position, Vector3 direction) Sample(float distance)
    {
        if (closed) distance = ((distance % length) + length) % length;
        else distance = Math.Clamp(distance, 0f, length);
        for (int i = 0; i < segmentCount; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            float seg = Vector3.Distance(a, b);
            if (distance <= seg || i == segmentCount - 1)
            {
                var dir = seg > 0f ? (b - a) / seg : Vector3.UnitZ;
                return (a + dir * MathF.Min(distance, seg), dir);
            }
            distance -= seg;
        }
        return (points[0], Vector3.UnitZ);
    }
}

/// <summary>A square area where map items are put at random points.</summary>
public readonly record struct SpawnArea(Vector3 center, float size);

/// <summary>One prop of a level. Moving props carry the path they follow and where on it they start.</summary>
public sealed record PlacedProp(PropKind kind, Vector3 position, float yaw, int group, int carRoad = -1, int footPath = -1, float pathDistance = 0f)
{
    public bool isMoving => carRoad >= 0 || footPath >= 0;
    public Footprint footprint => Footprint.Of(kind, position, yaw);
}

/// <summary>A prop group of a level: one kind, every prop of it in the level.</summary>
public sealed class LevelGroup
{
    public required PropKind kind { get; init; }
    public string itemName => kind.group;
    public string spriteId => kind.spriteId;
    public List<int> props { get; } = new();
}

/// <summary>A generated level, as plain data: what the level scene builder turns into objects.</summary>
public sealed class LevelLayout
{
    public required LevelRecipe recipe { get; init; }
    public int number => recipe.number;
    public string name => recipe.sceneName;
    public LevelTheme theme => recipe.theme;

    public float width => recipe.width;
    public float depth => recipe.depth;
    public float cellSize => LevelRecipes.CellSize;
    public int xCells => (int)(width / cellSize);
    public int zCells => (int)(depth / cellSize);
    public Vector2 groundMin => new(-width / 2f, -depth / 2f);
    public Vector2 groundMax => new(width / 2f, depth / 2f);

    public required Vector3 startPosition { get; init; }
    public required float startYaw { get; init; }

    /// <summary>Radius around the start kept free of props.</summary>
    public float startClearance { get; init; }

    public required IReadOnlyList<Vector3> rivalStarts { get; init; }
    public required IReadOnlyList<PlacedProp> props { get; init; }
    public required IReadOnlyList<LevelGroup> groups { get; init; }
    public required IReadOnlyList<GroundPatch> patches { get; init; }
    public required IReadOnlyList<PathSpline> carRoads { get; init; }
    public required IReadOnlyList<PathSpline> footPaths { get; init; }
    public required IReadOnlyList<SpawnArea> spawnAreas { get; init; }
}
