/*
 * Lays out one level from a recipe in a fixed sequence: road lines, then the blocks between them,
 * then starts and spawn areas, then group props, decoration and moving props. The steps share two
 * things: a seeded random source, and a footprint index holding every placed prop and every strip
 * to be left free, so each step sees what earlier ones claimed. Static props are placed by picking
 * a zone, drawing a spot and testing it against the index; movers are placed by distance along a
 * lane or foot path. The static entry point builds a fresh generator per level, then runs the
 * level checks and throws if they report a problem. The index at the end sorts footprints into
 * grid cells so a test looks only at nearby ones.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Props;

namespace Sinkhole.Game.Content.Levels;

/// <summary>A recipe that cannot be turned into a playable level.</summary>
public sealed class LevelGenerationException : Exception
{
    /// <summary>
    /// With file and field both empty, the message is the bare problem text.
    /// </summary>
    public LevelGenerationException(string message) : this("", "", message) { }

    /// <summary>A fault of <paramref name="file"/>, in the recipe's <paramref name="field"/> where one is to blame ("" when the level as a whole is).</summary>
    public LevelGenerationException(string file, string field, string problem)
        : base(file.Length == 0 ? problem : field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        this.field = field;
        this.problem = problem;
    }

    /// <summary>
    /// Names the recipe entry to blame in path form, such as groups[2].count, so a caller need not
    /// parse the message.
    /// </summary>
    public string field { get; } = "";
    public string problem { get; } = "";
}

/// <summary>
/// Turns a recipe into a level layout: a grid of roads with a ring road, city blocks between them
/// (parks, plazas, building lots, parking, harbour yards and docks), sidewalks, the recipe's prop groups,
/// decoration from the theme's mix, cars on lane loops round the blocks, pedestrians on sidewalk and
/// park paths, a free start, rival starts and map-item spawn areas. The same recipe always gives the
/// same layout: every random draw comes from one source seeded by the recipe.
/// </summary>
public sealed class LevelGenerator
{
    /// <summary>
    /// Free strip between the map's border and the outermost roads.
    /// </summary>
    public const float Edge = 2f;
    /// <summary>
    /// Room for two lanes of 3 each, which is why a lane centred 1.5 from the block's edge sits in
    /// the middle of its half.
    /// </summary>
    public const float RoadWidth = 6f;
    public const float Sidewalk = 3f;
    public const float LaneInset = 1.5f;
    /// <summary>
    /// Distance of the pedestrian loop from a block's outer edge. The curb and sidewalk bands in
    /// TryPlace are derived from it, so moving it moves them too.
    /// </summary>
    public const float WalkInset = 2f;
    /// <summary>
    /// Half the side of the square kept free round the start, not a radius.
    /// </summary>
    public const float StartClearance = 4f;
    public const float SpawnAreaSize = 8f;

    private readonly LevelRecipe _recipe;
    private readonly PropLibrary _library;
    private readonly EatItemProfile _growth;
    /// <summary>
    /// Adding, dropping or reordering a single draw changes everything placed after it, so existing
    /// seeds would then give different levels.
    /// </summary>
    private readonly Rng _rng;
    private readonly ThemeStyle _style;
    /// <summary>
    /// Weight per kind id. A kind that is missing or has weight zero never appears as decoration or
    /// traffic.
    /// </summary>
    private readonly Dictionary<string, float> _mix;
    private readonly HashSet<string> _groupKinds;

    /// <summary>
    /// Holds placed props under their position in _props, and kept-clear strips under -1.
    /// </summary>
    private readonly FootprintIndex _index = new();
    /// <summary>
    /// Only ever appended to: groups and the index refer to props by their position here, so
    /// removing or reordering entries would break both.
    /// </summary>
    private readonly List<PlacedProp> _props = new();
    private readonly List<GroundPatch> _patches = new();
    private readonly List<PathSpline> _carRoads = new();
    private readonly List<PathSpline> _footPaths = new();
    private readonly List<SpawnArea> _spawnAreas = new();
    private readonly List<Block> _blocks = new();
    /// <summary>
    /// Centre lines of the roads that run along z, in ascending order. LayRoads fills this and _zs;
    /// blocks, crossings and starts are all derived from the two.
    /// </summary>
    private float[] _xs = Array.Empty<float>();
    private float[] _zs = Array.Empty<float>();
    private Vector3 _start;
    private readonly List<Vector3> _rivalStarts = new();

    private LevelGenerator(LevelRecipe recipe, PropLibrary library, EatItemProfile growth)
    {
        _recipe = recipe;
        _library = library;
        _growth = growth;
        _rng = new Rng(recipe.seed);
        _style = ThemeStyle.Of(recipe.theme);
        _mix = new Dictionary<string, float>(_style.mix, StringComparer.Ordinal);
        // The recipe's weights replace the theme's kind by kind, so a recipe can switch one kind
        // off with 0 and leave the others alone.
        foreach (var (kind, weight) in recipe.mix) _mix[kind] = weight;
        _groupKinds = recipe.groups.Select(g => g.kind).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Generates the level, checks it (groups, start, overlaps, bounds, clearable) and fails with the recipe named.</summary>
    public static LevelLayout Generate(LevelRecipe recipe, PropLibrary library, EatItemProfile growth)
    {
        // A generator serves one level only: Build appends to its lists and passes them to the
        // layout.
        var layout = new LevelGenerator(recipe, library, growth).Build();
        var problems = LevelChecks.Find(layout, growth);
        if (problems.Count > 0)
            throw new LevelGenerationException(recipe.file, "", string.Join("; ", problems));
        return layout;
    }

    private float W => _recipe.width;
    private float D => _recipe.depth;

    /// <summary>
    /// The order matters. Blocks need the road lines, spawn areas need the blocks and the starts,
    /// and the groups must come before decoration, which would otherwise take the room they are
    /// required to find.
    /// </summary>
    private LevelLayout Build()
    {
        // Checked before any layout work: a negative level means that no hole in the growth table
        // can take the kind, so the group could never be cleared.
        for (int i = 0; i < _recipe.groups.Count; i++)
        {
            var g = _recipe.groups[i];
            if (LevelRules.LevelToSwallow(_library[g.kind], _growth) < 0)
                throw new LevelGenerationException(_recipe.file, $"groups[{i}].kind", $"\"{g.kind}\" is too large for the largest hole of the growth table");
        }

        LayRoads();
        LayBlocks();
        ChooseStarts();
        ReserveSpawnAreas();

        var groupProps = new List<List<int>>();
        // Large kinds first: they need the most room.
        var order = _recipe.groups.Select((g, i) => (g, i)).OrderByDescending(p => Area(_library[p.g.kind])).ToList();
        // Groups are placed in order of size but stored under their recipe index, so group i of
        // the layout still matches group i of the recipe.
        var perGroup = new List<int>[_recipe.groups.Count];
        foreach (var (g, i) in order) perGroup[i] = PlaceGroup(_library[g.kind], i, g.count);
        groupProps.AddRange(perGroup);

        PlaceDecor();
        PlaceTraffic();

        var groups = new List<LevelGroup>();
        for (int i = 0; i < _recipe.groups.Count; i++)
        {
            var group = new LevelGroup { kind = _library[_recipe.groups[i].kind] };
            group.props.AddRange(groupProps[i]);
            groups.Add(group);
        }

        return new LevelLayout
        {
            recipe = _recipe,
            startPosition = _start,
            startYaw = 0f,
            startClearance = StartClearance,
            rivalStarts = _rivalStarts,
            props = _props,
            groups = groups,
            patches = _patches,
            carRoads = _carRoads,
            footPaths = _footPaths,
            spawnAreas = _spawnAreas,
        };
    }

    private static float Area(PropKind k) => k.footprint.X * k.footprint.Y;

    // ---- roads and blocks ----

    private static float[] RoadLines(float size, int block)
    {
        // Distance between the first and last centre lines. For size 100 it is 90; with block 24
        // that gives 90 / 30 = 3 gaps and lines at -45, -15, 15 and 45.
        float span = size - 2f * Edge - RoadWidth;
        // The block size is a target: the gaps are stretched or squeezed to fill the span exactly.
        // At least one gap means at least two lines, so there is always a block.
        int n = Math.Max(1, (int)MathF.Round(span / (block + RoadWidth)));
        var lines = new float[n + 1];
        for (int k = 0; k <= n; k++) lines[k] = -size / 2f + Edge + RoadWidth / 2f + k * span / n;
        return lines;
    }

    private void LayRoads()
    {
        // A recipe block size of zero or less selects the theme's.
        int block = _recipe.block > 0 ? _recipe.block : _style.block;
        _xs = RoadLines(W, block);
        _zs = RoadLines(D, block);
        float half = RoadWidth / 2f;
        var zMin = _zs[0] - half;
        var zMax = _zs[^1] + half;
        var xMin = _xs[0] - half;
        var xMax = _xs[^1] + half;
        foreach (var x in _xs)
        {
            _patches.Add(new GroundPatch(GroundKind.Road, new Vector2(x - half, zMin), new Vector2(x + half, zMax)));
            // Cars own the road: no prop stands on it.
            KeepClear(new Vector2(x, (zMin + zMax) / 2f), new Vector2(half, (zMax - zMin) / 2f));
        }
        // These roads cross the first set, so patches and clear strips overlap at the crossings.
        // That does no harm, as strips are only tested against props.
        foreach (var z in _zs)
        {
            _patches.Add(new GroundPatch(GroundKind.Road, new Vector2(xMin, z - half), new Vector2(xMax, z + half)));
            KeepClear(new Vector2((xMin + xMax) / 2f, z), new Vector2((xMax - xMin) / 2f, half));
        }
    }

    /// <summary>
    /// Works in two passes. The first makes one random draw per block to choose its use; the second
    /// draws nothing and adds ground, foot paths and lanes.
    /// </summary>
    private void LayBlocks()
    {
        float half = RoadWidth / 2f;
        for (int i = 0; i + 1 < _xs.Length; i++)
        for (int j = 0; j + 1 < _zs.Length; j++)
        {
            var min = new Vector2(_xs[i] + half, _zs[j] + half);
            var max = new Vector2(_xs[i + 1] - half, _zs[j + 1] - half);
            var b = new Block(min, max, PickUse());
            _blocks.Add(b);
        }

        foreach (var b in _blocks)
        {
            _patches.Add(new GroundPatch(GroundKind.Sidewalk, b.min, b.max));
            switch (b.use)
            {
                case BlockUse.Park:
                    _patches.Add(new GroundPatch(GroundKind.Grass, b.innerMin, b.innerMax));
                    // Adds the park's path before the block's own sidewalk loop, so positions in
                    // _footPaths do not match positions in _blocks.
                    AddParkPath(b);
                    break;
                case BlockUse.Plaza: _patches.Add(new GroundPatch(GroundKind.Plaza, b.innerMin, b.innerMax)); break;
                case BlockUse.Lot: _patches.Add(new GroundPatch(GroundKind.Lot, b.innerMin, b.innerMax)); break;
                case BlockUse.Parking: _patches.Add(new GroundPatch(GroundKind.Parking, b.innerMin, b.innerMax)); break;
                case BlockUse.Yard: _patches.Add(new GroundPatch(GroundKind.Yard, b.innerMin, b.innerMax)); break;
                case BlockUse.Dock:
                    // Must run before the two patches below and before any placement, since it
                    // sets the water and quay rectangles.
                    SplitDock(b);
                    _patches.Add(new GroundPatch(GroundKind.Water, b.waterMin, b.waterMax));
                    _patches.Add(new GroundPatch(GroundKind.Yard, b.quayMin, b.quayMax));
                    break;
            }

            // Pedestrians walk the middle of the sidewalk; cars drive the lane next to the block, clockwise,
            // so neighbouring blocks' loops use opposite lanes and never cross.
            var walk = RoundedRect(b.min + new Vector2(WalkInset), b.max - new Vector2(WalkInset), 1f, clockwise: false);
            // The strip of width 1 covers 1.5 to 2.5 from the block's edge, leaving the curb band
            // outside it and the sidewalk band inside it.
            AddFootPath(walk, 1f);
            // The loop lies 1.5 outside the block. A road's centre line is 3 from the block, so
            // the loops on its two sides run 3 apart.
            var lane = RoundedRect(b.min - new Vector2(LaneInset), b.max + new Vector2(LaneInset), LaneInset, clockwise: true);
            // Unlike foot paths, lanes need no strip in the index, as LayRoads has already claimed
            // the whole road.
            _carRoads.Add(lane);
        }
    }

    /// <summary>
    /// Weighted draw: r is reduced by each weight until it falls inside one. With weights 3 and 1
    /// and r = 3.2, the first is passed, leaving 0.2, and the second is chosen.
    /// </summary>
    private BlockUse PickUse()
    {
        float total = _style.uses.Sum(u => u.weight);
        float r = _rng.NextFloat() * total;
        foreach (var (use, weight) in _style.uses)
        {
            if (r < weight) return use;
            r -= weight;
        }
        // Reached only if rounding leaves r at or just above the last weight.
        return _style.uses[^1].use;
    }

    /// <summary>
    /// Cuts the inner rectangle in two through its centre, with the cut parallel to the longer
    /// side, so both halves stay long. An inner area from (10, 10) to (40, 20) gets water from (10,
    /// 15) to (40, 20) and its quay below that.
    /// </summary>
    private static void SplitDock(Block b)
    {
        // The water takes the half of the block nearer the map's edge along the block's longer side.
        var size = b.innerMax - b.innerMin;
        var c = (b.innerMin + b.innerMax) / 2f;
        if (size.X >= size.Y)
        {
            // The map is centred on the origin, so the sign of the block's centre tells which
            // border is nearer. A centre exactly on the axis counts as north, or as east in the
            // other branch.
            bool north = c.Y >= 0f;
            float mid = c.Y;
            b.waterMin = north ? new Vector2(b.innerMin.X, mid) : b.innerMin;
            b.waterMax = north ? b.innerMax : new Vector2(b.innerMax.X, mid);
            b.quayMin = north ? b.innerMin : new Vector2(b.innerMin.X, mid);
            b.quayMax = north ? new Vector2(b.innerMax.X, mid) : b.innerMax;
        }
        else
        {
            bool east = c.X >= 0f;
            float mid = c.X;
            b.waterMin = east ? new Vector2(mid, b.innerMin.Y) : b.innerMin;
            b.waterMax = east ? b.innerMax : new Vector2(mid, b.innerMax.Y);
            b.quayMin = east ? b.innerMin : new Vector2(mid, b.innerMin.Y);
            b.quayMax = east ? new Vector2(mid, b.innerMax.Y) : b.innerMax;
        }
    }

    private void AddParkPath(Block b)
    {
        var size = b.innerMax - b.innerMin;
        // The path is inset by 3 on each side, so a side of 16 leaves a loop 10 across. Smaller
        // parks get no path.
        if (size.X < 16f || size.Y < 16f) return;
        var path = RoundedRect(b.innerMin + new Vector2(3f), b.innerMax - new Vector2(3f), 2.5f, clockwise: true);
        AddFootPath(path, 1.4f);
    }

    /// <summary>
    /// Registers a path twice: as a route for pedestrians, and as kept-clear strips, one per
    /// segment, so that static props do not block it.
    /// </summary>
    private void AddFootPath(PathSpline path, float width)
    {
        _footPaths.Add(path);
        for (int i = 0; i < path.segmentCount; i++)
        {
            var a = path.points[i];
            // The wrap-around supplies the closing segment from the last point back to the first.
            var b = path.points[(i + 1) % path.points.Count];
            var d = new Vector2(b.X - a.X, b.Z - a.Z);
            float len = d.Length();
            // Rounded corners can yield coincident points, and a segment without length has no
            // direction to take a yaw from.
            if (len < 1e-3f) continue;
            float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            // Each strip runs half a width past both ends, so that neighbouring strips overlap and
            // leave no gap at a bend.
            _index.Add(new Footprint(new Vector2(a.X + b.X, a.Z + b.Z) / 2f, new Vector2(width / 2f, len / 2f + width / 2f), yaw), -1);
        }
    }

    /// <summary>A closed loop round a rectangle with rounded corners; clockwise as seen from above (x east, z north).</summary>
    internal static PathSpline RoundedRect(Vector2 min, Vector2 max, float radius, bool clockwise)
    {
        // Keeps the arcs from overlapping: a radius above half the shorter side would push the
        // corner centres past each other.
        radius = MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) / 2f);
        var pts = new List<Vector3>();
        // Corners in clockwise order: north-west, north-east, south-east, south-west, each with the angle its arc starts at.
        var corners = new (Vector2 c, float a0)[]
        {
            (new Vector2(min.X + radius, max.Y - radius), 180f),
            (new Vector2(max.X - radius, max.Y - radius), 90f),
            (new Vector2(max.X - radius, min.Y + radius), 0f),
            (new Vector2(min.X + radius, min.Y + radius), 270f),
        };
        // Three steps give four points per corner, sixteen in all. The straight sides are the gaps
        // between one corner's last point and the next one's first.
        const int steps = 3;
        foreach (var (c, a0) in corners)
        {
            for (int s = 0; s <= steps; s++)
            {
                // The angle falls by 30 degrees per step: the north-west arc visits 180, 150, 120
                // and 90, ending where the north side begins.
                float a = (a0 - 90f * s / steps) * MathF.PI / 180f;
                pts.Add(new Vector3(c.X + radius * MathF.Cos(a), 0f, c.Y + radius * MathF.Sin(a)));
            }
        }
        if (!clockwise) pts.Reverse();
        return new PathSpline(pts, closed: true);
    }

    // ---- start, rivals, spawn areas ----

    private void ChooseStarts()
    {
        // Despite the name, this also collects the midpoints of the road stretches between
        // crossings. A single block thus offers eight points: four corners and four midpoints.
        var crossings = new List<Vector3>();
        foreach (var x in _xs) foreach (var z in _zs) crossings.Add(new Vector3(x, 0f, z));
        for (int i = 0; i + 1 < _xs.Length; i++)
            foreach (var z in _zs) crossings.Add(new Vector3((_xs[i] + _xs[i + 1]) / 2f, 0f, z));
        for (int j = 0; j + 1 < _zs.Length; j++)
            foreach (var x in _xs) crossings.Add(new Vector3(x, 0f, (_zs[j] + _zs[j + 1]) / 2f));

        if (_blocks.Count == 1)
        {
            // One block: start in its middle, on a clearing kept free.
            var b = _blocks[0];
            var c = (b.innerMin + b.innerMax) / 2f;
            _start = new Vector3(c.X, 0f, c.Y);
        }
        else
        {
            // Picks the road point nearest the map's centre, breaking ties by X and then Z. With
            // lines at -15 and 15 on both axes, four midpoints tie at distance 15 and (-15, 0, 0)
            // wins.
            _start = crossings.OrderBy(p => p.LengthSquared()).ThenBy(p => p.X).ThenBy(p => p.Z).First();
        }
        // Needed on a road as well: the square is 8 wide and the road 6, so it reaches 1 into the
        // curb on either side.
        KeepClear(new Vector2(_start.X, _start.Z), new Vector2(StartClearance));

        // Rivals start spread out: each the free point farthest from the starts chosen so far.
        var taken = new List<Vector3> { _start };
        for (int r = 0; r < _recipe.rivals; r++)
        {
            // For each free point, takes the distance to its nearest chosen start and picks the
            // point where that is greatest. Ties go by X and then Z, which keeps the result
            // repeatable.
            var best = crossings.Where(p => !taken.Contains(p))
                .OrderByDescending(p => taken.Min(t => Vector3.DistanceSquared(p, t)))
                .ThenBy(p => p.X).ThenBy(p => p.Z)
                .FirstOrDefault(new Vector3(float.NaN));
            // NaN marks that every road point is taken. The rival then goes east of the start, 6
            // further for each rival index.
            if (float.IsNaN(best.X)) best = _start + new Vector3(RoadWidth * (r + 1), 0f, 0f);
            taken.Add(best);
            _rivalStarts.Add(best);
        }
    }

    /// <summary>
    /// Runs after the starts are known, to keep away from them, and before any prop is placed, so
    /// that the reserved squares are still empty.
    /// </summary>
    private void ReserveSpawnAreas()
    {
        // One area for recipe numbers up to 15, two from 16, three from 32 and four from 48 on.
        int count = Math.Clamp(1 + _recipe.number / 16, 1, 4);
        var candidates = _blocks
            .Where(b => b.use is BlockUse.Park or BlockUse.Plaza or BlockUse.Yard or BlockUse.Lot)
            .Select(b => (b.innerMin + b.innerMax) / 2f)
            .Where(c => Vector2.Distance(c, new Vector2(_start.X, _start.Z)) > StartClearance + SpawnAreaSize)
            .ToList();
        // The shorter inner side must be at least 14, which leaves 3 or more free on each side of
        // the area.
        var usable = _blocks.Where(b => Math.Min(b.innerMax.X - b.innerMin.X, b.innerMax.Y - b.innerMin.Y) >= SpawnAreaSize + 6f).ToList();
        // Candidates are bare centre points by now, so the roomy blocks are matched by finding
        // which of them contains the point.
        candidates = candidates.Where(c => usable.Any(b => c.X > b.innerMin.X && c.X < b.innerMax.X && c.Y > b.innerMin.Y && c.Y < b.innerMax.Y)).ToList();
        Shuffle(candidates);
        foreach (var c in candidates.Take(count))
        {
            _spawnAreas.Add(new SpawnArea(new Vector3(c.X, 0f, c.Y), SpawnAreaSize));
            KeepClear(c, new Vector2(SpawnAreaSize / 2f));
        }
        // Too few blocks with room: use road crossings away from every start (items are small; cars push them about).
        var spots = new List<Vector3>();
        foreach (var x in _xs) foreach (var z in _zs) spots.Add(new Vector3(x, 0f, z));
        // Farthest from the start first, so the fallback areas lie as far away as the level
        // allows.
        foreach (var p in spots.OrderByDescending(p => Vector3.Distance(p, _start)))
        {
            if (_spawnAreas.Count >= count) break;
            // Skips crossings nearer than 8 to the start and those where a rival begins.
            if (Vector3.Distance(p, _start) < StartClearance + 4f || _rivalStarts.Any(r => Vector3.Distance(r, p) < 1f)) continue;
            _spawnAreas.Add(new SpawnArea(p, RoadWidth - 1f));
        }
        if (_spawnAreas.Count == 0)
        {
            // Nowhere else: beside the start, on the road.
            _spawnAreas.Add(new SpawnArea(_start + new Vector3(0f, 0f, StartClearance + 3f), RoadWidth - 1f));
        }
    }

    /// <summary>
    /// Swaps each position with a random one from itself to the end. It draws for the whole list
    /// even if the caller uses only the first few entries.
    /// </summary>
    private void Shuffle<T>(List<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = _rng.NextInt(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // ---- placing props ----

    private void KeepClear(Vector2 center, Vector2 half) => _index.Add(new Footprint(center, half, 0f), -1);

    /// <summary>
    /// Places exactly count props of a kind or throws, and returns their positions in _props.
    /// </summary>
    private List<int> PlaceGroup(PropKind kind, int group, int count)
    {
        var placed = new List<int>(count);
        if (kind.motion != PropMotion.None)
        {
            for (int n = 0; n < count; n++)
            {
                int at = PlaceMover(kind, group);
                // PlaceMover has already made all its own tries, so one failure ends the loop. The
                // rest of the group is then placed standing still by the loop below.
                if (at < 0) break;
                placed.Add(at);
            }
        }
        var zone = ZoneFor(kind.placement);
        int attempts = 0;
        // Five props, for example, get at most 5 * 200 + 400 = 1400 tries, so a crowded level ends
        // in an error and not an endless loop.
        while (placed.Count < count && attempts < count * 200 + 400)
        {
            attempts++;
            int at = TryPlace(kind, zone, group);
            if (at >= 0) placed.Add(at);
        }
        if (placed.Count < count)
            throw new LevelGenerationException(_recipe.file, $"groups[{group}].count",
                $"is {count}, but only {placed.Count} \"{kind.id}\" props found room; give the level more room or ask for fewer");
        return placed;
    }

    /// <summary>The placement used for a kind: its own where the level has it, else the nearest kind of open ground.</summary>
    private PropPlacement ZoneFor(PropPlacement wanted)
    {
        PropPlacement[] chain = wanted switch
        {
            PropPlacement.Park => new[] { PropPlacement.Park, PropPlacement.Plaza, PropPlacement.Lot, PropPlacement.Yard },
            PropPlacement.Plaza => new[] { PropPlacement.Plaza, PropPlacement.Park, PropPlacement.Yard, PropPlacement.Lot },
            PropPlacement.Lot => new[] { PropPlacement.Lot, PropPlacement.Plaza, PropPlacement.Yard, PropPlacement.Park },
            PropPlacement.Parking => new[] { PropPlacement.Parking, PropPlacement.Plaza, PropPlacement.Yard, PropPlacement.Lot, PropPlacement.Park },
            PropPlacement.Yard => new[] { PropPlacement.Yard, PropPlacement.Plaza, PropPlacement.Lot, PropPlacement.Park },
            PropPlacement.Dock => new[] { PropPlacement.Dock, PropPlacement.Yard, PropPlacement.Plaza, PropPlacement.Park, PropPlacement.Lot },
            _ => new[] { wanted },
        };
        // The first zone present in the level wins. Curb and sidewalk exist whenever there is a
        // block, so the last resort can be served too.
        foreach (var p in chain)
            if (HasZone(p)) return p;
        return PropPlacement.Sidewalk;
    }

    /// <summary>
    /// Must agree with the block filters in TryPlace: a zone reported here with no matching block
    /// would make PickBlock fail. Docks count as yards because their quay serves as one.
    /// </summary>
    private bool HasZone(PropPlacement p) => p switch
    {
        PropPlacement.Curb or PropPlacement.Sidewalk => _blocks.Count > 0,
        PropPlacement.Park => _blocks.Any(b => b.use == BlockUse.Park),
        PropPlacement.Plaza => _blocks.Any(b => b.use == BlockUse.Plaza),
        PropPlacement.Lot => _blocks.Any(b => b.use == BlockUse.Lot),
        PropPlacement.Parking => _blocks.Any(b => b.use == BlockUse.Parking),
        PropPlacement.Yard => _blocks.Any(b => b.use is BlockUse.Yard or BlockUse.Dock),
        PropPlacement.Dock => _blocks.Any(b => b.use == BlockUse.Dock),
        _ => false,
    };

    /// <summary>
    /// Weighted choice among the matching blocks. At least one must match, as the fallback reads
    /// the last entry of the list.
    /// </summary>
    private Block PickBlock(Func<Block, bool> where, Func<Block, float> weight)
    {
        var list = _blocks.Where(where).ToList();
        float total = list.Sum(weight);
        float r = _rng.NextFloat() * total;
        foreach (var b in list)
        {
            float w = weight(b);
            if (r < w) return b;
            r -= w;
        }
        return list[^1];
    }

    /// <summary>One try at a free spot for a kind in a zone; the new prop's index, or -1.</summary>
    private int TryPlace(PropKind kind, PropPlacement zone, int group)
    {
        // A rejected try has still used up random draws, so the number of failures also affects
        // what follows.
        Vector2 pos;
        float yaw;
        switch (zone)
        {
            case PropPlacement.Curb:
            case PropPlacement.Sidewalk:
            {
                var b = PickBlock(_ => true, b => b.perimeter);
                // Curb band from the road edge; the walkway follows; then the inner band, reaching a little into the block.
                float bandStart = zone == PropPlacement.Curb ? 0f : WalkInset + 0.5f;
                // The two bands are 0 to 1.5 for the curb and 2.5 to 3.8 for the sidewalk, on
                // either side of the pedestrian strip at 1.5 to 2.5.
                float bandEnd = zone == PropPlacement.Curb ? WalkInset - 0.5f : Sidewalk + 0.8f;
                (pos, yaw) = AlongEdge(b.min, b.max, kind, bandStart, bandEnd, corner: 1.5f);
                break;
            }
            case PropPlacement.Lot:
            {
                var b = PickBlock(b => b.use == BlockUse.Lot, b => b.area);
                // The band below is exactly as deep as the building, so its front always stands
                // 0.3 inside the lot's edge. The remaining 30 percent go anywhere in the lot.
                if (_rng.NextFloat() < 0.7f)
                {
                    // Buildings line the street, facing it.
                    float depth = kind.footprint.Y;
                    (pos, yaw) = AlongEdge(b.innerMin, b.innerMax, kind, 0.3f, 0.3f + depth, corner: 0f);
                }
                else (pos, yaw) = Inside(b.innerMin, b.innerMax, kind, quarterTurns: true);
                break;
            }
            case PropPlacement.Parking:
            {
                var b = PickBlock(b => b.use == BlockUse.Parking, b => b.area);
                (pos, yaw) = Inside(b.innerMin + new Vector2(0.5f), b.innerMax - new Vector2(0.5f), kind, quarterTurns: true);
                // Rows of bays: snap to a grid of bays.
                pos = new Vector2(MathF.Round(pos.X / 3f) * 3f, MathF.Round(pos.Y / 6f) * 6f);
                // Replaces the quarter turn drawn by Inside, so parked props lie along z, the 6
                // long side of a bay.
                yaw = _rng.NextFloat() < 0.5f ? 0f : 180f;
                break;
            }
            case PropPlacement.Dock:
            {
                var b = PickBlock(b => b.use == BlockUse.Dock, b => b.area);
                (pos, _) = Inside(b.waterMin, b.waterMax, kind, quarterTurns: false);
                var size = b.waterMax - b.waterMin;
                // Turns the prop along the water's longer side, facing either way with equal
                // chance.
                yaw = (size.X >= size.Y ? 90f : 0f) + (_rng.NextFloat() < 0.5f ? 180f : 0f);
                break;
            }
            case PropPlacement.Yard:
            {
                var b = PickBlock(b => b.use is BlockUse.Yard or BlockUse.Dock, b => b.area);
                // On a dock only the quay half is open to yard props; the other half is water.
                var (min, max) = b.use == BlockUse.Dock ? (b.quayMin, b.quayMax) : (b.innerMin, b.innerMax);
                (pos, yaw) = Inside(min, max, kind, quarterTurns: true);
                break;
            }
            case PropPlacement.Plaza:
            {
                var b = PickBlock(b => b.use == BlockUse.Plaza, b => b.area);
                (pos, yaw) = Inside(b.innerMin, b.innerMax, kind, quarterTurns: true);
                break;
            }
            default:
            {
                var b = PickBlock(b => b.use == BlockUse.Park, b => b.area);
                (pos, yaw) = Inside(b.innerMin, b.innerMax, kind, quarterTurns: false);
                break;
            }
        }
        // The spot is only a proposal: TryAdd decides whether it is free and within the map.
        return TryAdd(kind, new Vector3(pos.X, 0f, pos.Y), yaw, group);
    }

    /// <summary>A point in a band along one side of a rectangle (distances inward from the side), facing out of it.</summary>
    private (Vector2 pos, float yaw) AlongEdge(Vector2 min, Vector2 max, PropKind kind, float bandStart, float bandEnd, float corner)
    {
        var size = max - min;
        float total = 2f * (size.X + size.Y);
        // A single draw along the whole outline picks the side, so longer sides get proportionally
        // more props.
        float r = _rng.NextFloat() * total;
        int side;
        float length;
        if (r < size.X) { side = 0; length = size.X; }
        else if (r < size.X + size.Y) { side = 1; length = size.Y; }
        else if (r < 2f * size.X + size.Y) { side = 2; length = size.X; }
        else { side = 3; length = size.Y; }
        float halfWidth = kind.footprint.X / 2f;
        float lo = corner + halfWidth, hi = length - corner - halfWidth;
        // Slides the prop between the corner margins, or centres it when the side is too short for
        // it.
        float t = hi > lo ? lo + _rng.NextFloat() * (hi - lo) : length / 2f;
        float depth = kind.footprint.Y;
        float room = bandEnd - bandStart - depth;
        // A prop deeper than its band is centred on it. In the curb band of 0 to 1.5, a depth of 2
        // gives room -0.5 and inset 0 + 1 - 0.25 = 0.75, the band's middle.
        float inset = bandStart + depth / 2f + (room > 0f ? _rng.NextFloat() * room : room / 2f);
        return side switch
        {
            0 => (new Vector2(min.X + t, max.Y - inset), 0f),      // north side, facing north
            1 => (new Vector2(max.X - inset, max.Y - t), 90f),     // east side, facing east
            2 => (new Vector2(max.X - t, min.Y + inset), 180f),    // south side, facing south
            _ => (new Vector2(min.X + inset, min.Y + t), 270f),    // west side, facing west
        };
    }

    private (Vector2 pos, float yaw) Inside(Vector2 min, Vector2 max, PropKind kind, bool quarterTurns)
    {
        float yaw = quarterTurns ? 90f * _rng.NextInt(0, 4) : _rng.NextFloat() * 360f;
        // Half extents of the upright box round the turned prop. Shrinking the rectangle by them
        // keeps the whole prop inside, not just its centre.
        var half = new Footprint(Vector2.Zero, kind.footprint / 2f, yaw).boundsHalf;
        var lo = min + half;
        var hi = max - half;
        var pos = new Vector2(
            hi.X > lo.X ? lo.X + _rng.NextFloat() * (hi.X - lo.X) : (min.X + max.X) / 2f,
            hi.Y > lo.Y ? lo.Y + _rng.NextFloat() * (hi.Y - lo.Y) : (min.Y + max.Y) / 2f);
        return (pos, yaw);
    }

    /// <summary>
    /// Adds a static prop only if it lies within the map, less a margin of 0.2, and overlaps
    /// neither a prop nor a kept-clear strip. Returns its position in _props, or -1 with nothing
    /// changed.
    /// </summary>
    private int TryAdd(PropKind kind, Vector3 position, float yaw, int group)
    {
        var fp = Footprint.Of(kind, position, yaw);
        if (!fp.Inside(new Vector2(-W / 2f + 0.2f, -D / 2f + 0.2f), new Vector2(W / 2f - 0.2f, D / 2f - 0.2f))) return -1;
        if (_index.AnyOverlap(fp)) return -1;
        _props.Add(new PlacedProp(kind, position, yaw, group));
        _index.Add(fp, _props.Count - 1);
        return _props.Count - 1;
    }

    /// <summary>
    /// Each block adds to the number of tries for its zones, but TryPlace may put the props in any
    /// block of the same use. The amounts therefore hold for the level as a whole, not for each
    /// block.
    /// </summary>
    private void PlaceDecor()
    {
        foreach (var b in _blocks)
        {
            switch (b.use)
            {
                case BlockUse.Lot:
                    Fill(PropPlacement.Lot, b.perimeterInner / 5f);
                    break;
                case BlockUse.Park: Fill(PropPlacement.Park, b.area / 9f); break;
                case BlockUse.Plaza: Fill(PropPlacement.Plaza, b.area / 16f); break;
                case BlockUse.Parking: Fill(PropPlacement.Parking, b.area / 18f); break;
                case BlockUse.Yard: Fill(PropPlacement.Yard, b.area / 12f); break;
                case BlockUse.Dock:
                    Fill(PropPlacement.Dock, b.area / 60f);
                    Fill(PropPlacement.Yard, b.area / 24f);
                    break;
            }
            Fill(PropPlacement.Curb, b.perimeter / 5f);
            Fill(PropPlacement.Sidewalk, b.perimeter / 8f);
        }
    }

    private void Fill(PropPlacement zone, float capacity)
    {
        // Kinds used by a group are left out, so the only props of such a kind are the group's
        // own.
        var kinds = _library.kinds
            .Where(k => k.placement == zone && k.motion == PropMotion.None && !_groupKinds.Contains(k.id) && _mix.GetValueOrDefault(k.id) > 0f)
            .ToList();
        if (kinds.Count == 0) return;
        // At density 1, a park with an inner area of 324 asks for 324 / 9 = 36 props.
        int n = (int)MathF.Round(capacity * _recipe.density);
        for (int i = 0; i < n; i++)
        {
            var kind = PickWeighted(kinds);
            // Decoration is optional: after six failed tries the prop is dropped without an error.
            for (int attempt = 0; attempt < 6; attempt++)
                if (TryPlace(kind, zone, -1) >= 0) break;
        }
    }

    /// <summary>
    /// Takes a non-empty list whose kinds all have a weight in _mix, which the callers' filters
    /// ensure.
    /// </summary>
    private PropKind PickWeighted(List<PropKind> kinds)
    {
        float total = kinds.Sum(k => _mix[k.id]);
        float r = _rng.NextFloat() * total;
        foreach (var k in kinds)
        {
            float w = _mix[k.id];
            if (r < w) return k;
            r -= w;
        }
        return kinds[^1];
    }

    // ---- moving props ----

    private readonly Dictionary<int, List<(float at, float half)>> _onCarRoad = new();
    /// <summary>
    /// For each path index, the distance along the path and the claimed half length of every mover
    /// on it. Group movers and later traffic share these lists and so keep apart from each other.
    /// </summary>
    private readonly Dictionary<int, List<(float at, float half)>> _onFootPath = new();

    private void PlaceTraffic()
    {
        var cars = _library.kinds.Where(k => k.motion == PropMotion.Car && !_groupKinds.Contains(k.id) && _mix.GetValueOrDefault(k.id) > 0f).ToList();
        var walkers = _library.kinds.Where(k => k.motion == PropMotion.Pedestrian && !_groupKinds.Contains(k.id) && _mix.GetValueOrDefault(k.id) > 0f).ToList();
        if (cars.Count > 0)
        {
            // About one car per 30 units of lane at density 1. PlaceMover's result is ignored, so
            // full lanes simply carry fewer.
            int n = (int)MathF.Round(_recipe.density * _carRoads.Sum(r => r.length) / 30f);
            for (int i = 0; i < n; i++) PlaceMover(PickWeighted(cars), -1);
        }
        if (walkers.Count > 0)
        {
            int n = (int)MathF.Round(_recipe.density * _footPaths.Sum(r => r.length) / 14f);
            for (int i = 0; i < n; i++) PlaceMover(PickWeighted(walkers), -1);
        }
    }

    /// <summary>Puts a moving prop on a free stretch of a road (car) or a path (pedestrian); its index, or -1.</summary>
    private int PlaceMover(PropKind kind, int group)
    {
        bool car = kind.motion == PropMotion.Car;
        var paths = car ? _carRoads : _footPaths;
        var used = car ? _onCarRoad : _onFootPath;
        if (paths.Count == 0) return -1;
        float length = kind.footprint.Y;
        // Half the body plus a gap. Two cars of length 4 claim 4 each, so their centres stay at
        // least 8 apart and 4 is free between them.
        float half = length / 2f + (car ? 2f : 0.6f);
        // Start only on straight stretches, the whole body clear of the corners: a long vehicle on a bend
        // swings into the next lane.
        var stretches = new List<(int path, float from, float to)>();
        for (int p = 0; p < paths.Count; p++)
        {
            float along = 0f;
            var pts = paths[p].points;
            for (int s = 0; s < paths[p].segmentCount; s++)
            {
                float seg = Vector3.Distance(pts[s], pts[(s + 1) % pts.Count]);
                // Range of centre positions that keeps the body 0.1 clear of both ends. A segment
                // of 20 starting at distance 0, with a car of length 4, gives 2.1 to 17.9. Corner
                // segments of a lane are under 0.8 long, so cars do not fit there.
                if (seg >= length + 0.2f) stretches.Add((p, along + length / 2f + 0.1f, along + seg - length / 2f - 0.1f));
                along += seg;
            }
        }
        if (stretches.Count == 0) return -1;
        float total = stretches.Sum(s => s.to - s.from);
        for (int attempt = 0; attempt < 40; attempt++)
        {
            float r = _rng.NextFloat() * total;
            int si = 0;
            // Walks through the stretches as if laid end to end, so longer ones are picked more
            // often. What is left of r is the offset within the chosen one.
            while (si < stretches.Count - 1 && r >= stretches[si].to - stretches[si].from) { r -= stretches[si].to - stretches[si].from; si++; }
            int pi = stretches[si].path;
            var path = paths[pi];
            float at = stretches[si].from + r;
            var list = used.TryGetValue(pi, out var l) ? l : used[pi] = new List<(float, float)>();
            // Distances are compared on the same path only; the index test below covers props
            // elsewhere.
            if (list.Any(o => LoopDistance(o.at, at, path.length) < o.half + half)) continue;
            var (pos, dir) = path.Sample(at);
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            var fp = Footprint.Of(kind, pos, yaw);
            // Nothing may start on a hole: a margin round the player's start, and round each rival's.
            if (fp.Overlaps(new Footprint(new Vector2(_start.X, _start.Z), new Vector2(StartClearance + 2f), 0f))) continue;
            if (_rivalStarts.Any(s => fp.Overlaps(new Footprint(new Vector2(s.X, s.Z), new Vector2(2.5f), 0f)))) continue;
            if (!fp.Inside(new Vector2(-W / 2f, -D / 2f), new Vector2(W / 2f, D / 2f))) continue;
            // Moving props keep to their corridors, which static props keep clear of; check anyway.
            if (_index.AnyOverlap(fp, staticOnly: true)) continue;
            list.Add((at, half));
            // Uses the position the prop is about to take, so this must stay directly before the
            // append.
            _index.Add(fp, _props.Count);
            _props.Add(car
                ? new PlacedProp(kind, pos, yaw, group, carRoad: pi, pathDistance: at)
                : new PlacedProp(kind, pos, yaw, group, footPath: pi, pathDistance: at));
            return _props.Count - 1;
        }
        return -1;
    }

    /// <summary>
    /// Shorter way round a closed loop. On a length of 100, positions 5 and 95 are 90 apart one way
    /// and 10 the other, so the result is 10.
    /// </summary>
    private static float LoopDistance(float a, float b, float length)
    {
        float d = MathF.Abs(a - b) % length;
        return MathF.Min(d, length - d);
    }

    /// <summary>
    /// A rectangle between four roads: min and max bound it including the sidewalk, innerMin and
    /// innerMax without it.
    /// </summary>
    private sealed class Block
    {
        public Block(Vector2 min, Vector2 max, BlockUse use)
        {
            this.min = min;
            this.max = max;
            this.use = use;
            innerMin = min + new Vector2(Sidewalk);
            innerMax = max - new Vector2(Sidewalk);
        }

        public readonly Vector2 min, max, innerMin, innerMax;
        public readonly BlockUse use;
        /// <summary>
        /// Set by SplitDock for docks only; in other blocks they stay zero.
        /// </summary>
        public Vector2 waterMin, waterMax, quayMin, quayMax;

        public float perimeter => 2f * ((max.X - min.X) + (max.Y - min.Y));
        public float perimeterInner => 2f * ((innerMax.X - innerMin.X) + (innerMax.Y - innerMin.Y));
        /// <summary>
        /// Measures the inner rectangle, whereas perimeter follows the outer edge.
        /// </summary>
        public float area => (innerMax.X - innerMin.X) * (innerMax.Y - innerMin.Y);
    }
}

/// <summary>Footprints bucketed on a coarse grid, for fast overlap tests while placing.</summary>
internal sealed class FootprintIndex
{
    private const float Bucket = 8f;
    /// <summary>
    /// An item's position here is the id kept in the buckets. Nothing is ever removed, so ids stay
    /// valid.
    /// </summary>
    private readonly List<(Footprint fp, int prop)> _items = new();
    private readonly Dictionary<(int, int), List<int>> _buckets = new();

    public void Add(in Footprint fp, int prop)
    {
        int id = _items.Count;
        _items.Add((fp, prop));
        // The item goes into every cell its bounding box touches, so a test from any of those
        // cells finds it.
        var (x0, z0, x1, z1) = Range(fp);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!_buckets.TryGetValue((x, z), out var list)) _buckets[(x, z)] = list = new List<int>();
            list.Add(id);
        }
    }

    /// <summary>Whether the footprint overlaps a stored one; with <paramref name="staticOnly"/>, kept-clear strips are ignored.</summary>
    public bool AnyOverlap(in Footprint fp, bool staticOnly = false)
    {
        // Must use the same cell range as Add. An item sharing several cells with the footprint
        // may be tested more than once, which does not change the answer.
        var (x0, z0, x1, z1) = Range(fp);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!_buckets.TryGetValue((x, z), out var list)) continue;
            foreach (var id in list)
            {
                var (other, prop) = _items[id];
                if (staticOnly && prop < 0) continue;
                if (fp.Overlaps(other)) return true;
            }
        }
        return false;
    }

    private static (int, int, int, int) Range(in Footprint fp)
    {
        var h = fp.boundsHalf;
        // Rounds down and does not merely truncate, so cells stay even across zero: -3 falls in
        // cell -1, not 0. A box from 5 to 9 covers cells 0 and 1.
        return ((int)MathF.Floor((fp.center.X - h.X) / Bucket), (int)MathF.Floor((fp.center.Y - h.Y) / Bucket),
                (int)MathF.Floor((fp.center.X + h.X) / Bucket), (int)MathF.Floor((fp.center.Y + h.Y) / Bucket));
    }
}
