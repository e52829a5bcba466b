using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Navigation;

/// <summary>
/// The walkable ground of a level as a coarse grid on the x–z plane: a rectangle of square cells, some of
/// them blocked (buildings, water). Paths are found with A* over free cells and then straightened; a
/// straight line is used whenever it stays on free cells.
/// </summary>
public sealed class NavArea
{
    public readonly float minX;
    public readonly float minZ;
    public readonly float cellSize;
    public readonly int width;
    public readonly int depth;
    private readonly bool[] _blocked;

    /// <summary>A fully walkable rectangle from (minX, minZ) to (maxX, maxZ) in cells of <paramref name="cellSize"/>.</summary>
    public NavArea(float minX, float minZ, float maxX, float maxZ, float cellSize = 1f)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ))
            throw new ArgumentException("The walkable rectangle needs finite corners.");
        if (!float.IsFinite(cellSize) || cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be a positive number.");
        if (maxX < minX) (minX, maxX) = (maxX, minX);
        if (maxZ < minZ) (minZ, maxZ) = (maxZ, minZ);
        width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize - 1e-4f));
        depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize - 1e-4f));
        if ((long)width * depth > 4_000_000)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, $"A {width} × {depth} grid is too fine for the area; use larger cells.");
        this.minX = minX;
        this.minZ = minZ;
        this.cellSize = cellSize;
        _blocked = new bool[width * depth];
    }

    public float maxX => minX + width * cellSize;
    public float maxZ => minZ + depth * cellSize;

    /// <summary>The ground's extent (its x–z footprint) minus the cells under the obstacles, grown by the agents' radius.</summary>
    public static NavArea FromBounds(Bounds ground, IEnumerable<Bounds> obstacles, float cellSize = 1f, float agentRadius = 0f)
    {
        var area = new NavArea(ground.min.X, ground.min.Z, ground.max.X, ground.max.Z, cellSize);
        foreach (var b in obstacles) area.Block(b, agentRadius);
        return area;
    }

    /// <summary>As <see cref="FromBounds"/>, from colliders: the ground colliders give the extent, the others block.</summary>
    public static NavArea FromColliders(IEnumerable<Collider> ground, IEnumerable<Collider> obstacles, float cellSize = 1f, float agentRadius = 0f)
    {
        Bounds? extent = null;
        foreach (var g in ground)
        {
            var b = g.bounds;
            if (extent is { } e) { e.Encapsulate(b); extent = e; }
            else extent = b;
        }
        if (extent == null) throw new ArgumentException("At least one ground collider is needed for the walkable area.", nameof(ground));
        return FromBounds(extent.Value, obstacles.Select(o => o.bounds), cellSize, agentRadius);
    }

    /// <summary>Blocks every cell the box's footprint (grown by <paramref name="margin"/>) touches.</summary>
    public void Block(Bounds box, float margin = 0f) => SetRect(box.min.X - margin, box.min.Z - margin, box.max.X + margin, box.max.Z + margin, true);

    public void BlockRect(float x0, float z0, float x1, float z1) => SetRect(x0, z0, x1, z1, true);

    public void UnblockRect(float x0, float z0, float x1, float z1) => SetRect(x0, z0, x1, z1, false);

    private void SetRect(float x0, float z0, float x1, float z1, bool blocked)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        int i0 = Math.Max(0, (int)MathF.Floor((x0 - minX) / cellSize));
        int i1 = Math.Min(width - 1, (int)MathF.Ceiling((x1 - minX) / cellSize) - 1);
        int j0 = Math.Max(0, (int)MathF.Floor((z0 - minZ) / cellSize));
        int j1 = Math.Min(depth - 1, (int)MathF.Ceiling((z1 - minZ) / cellSize) - 1);
        for (int i = i0; i <= i1; i++)
            for (int j = j0; j <= j1; j++)
                _blocked[j * width + i] = blocked;
    }

    public bool IsBlockedCell(int i, int j) => i < 0 || j < 0 || i >= width || j >= depth || _blocked[j * width + i];

    private (int i, int j) CellOf(float x, float z)
        => ((int)MathF.Floor((x - minX) / cellSize), (int)MathF.Floor((z - minZ) / cellSize));

    /// <summary>True when the point's x–z lies inside the area on a free cell.</summary>
    public bool IsWalkable(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        if (p.X < minX || p.Z < minZ || p.X > maxX || p.Z > maxZ) return false;
        var (i, j) = CellOf(Math.Min(p.X, maxX - 1e-4f), Math.Min(p.Z, maxZ - 1e-4f));
        return !IsBlockedCell(i, j);
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (its height kept); p itself when walkable. False when nothing is walkable.</summary>
    public bool ClosestWalkable(Vector3 p, out Vector3 result)
    {
        result = p;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        if (IsWalkable(p)) return true;
        const float inset = 1e-3f;
        var clamped = new Vector3(Math.Clamp(p.X, minX, maxX), p.Y, Math.Clamp(p.Z, minZ, maxZ));
        if (IsWalkable(clamped))
        {
            result = clamped;
            return true;
        }
        // Search outward ring by ring for the free cell nearest to the point.
        var (ci, cj) = CellOf(Math.Min(clamped.X, maxX - inset), Math.Min(clamped.Z, maxZ - inset));
        int maxRing = Math.Max(width, depth);
        float bestDist = float.PositiveInfinity;
        Vector3 best = p;
        for (int ring = 1; ring <= maxRing; ring++)
        {
            for (int i = ci - ring; i <= ci + ring; i++)
            for (int j = cj - ring; j <= cj + ring; j++)
            {
                if (Math.Max(Math.Abs(i - ci), Math.Abs(j - cj)) != ring || IsBlockedCell(i, j)) continue;
                float x0 = minX + i * cellSize, z0 = minZ + j * cellSize;
                var q = new Vector3(Math.Clamp(p.X, x0 + inset, x0 + cellSize - inset), p.Y, Math.Clamp(p.Z, z0 + inset, z0 + cellSize - inset));
                float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
                if (d < bestDist) { bestDist = d; best = q; }
            }
            // A cell in a later ring is at least (ring - 1) cells away; stop once that cannot beat the best.
            if (bestDist < float.PositiveInfinity && MathF.Pow(ring * cellSize, 2) > bestDist) break;
        }
        if (float.IsPositiveInfinity(bestDist)) return false;
        result = best;
        return true;
    }

    /// <summary>True when the straight segment stays on free cells.</summary>
    public bool LineIsClear(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (cellSize * 0.25f)));
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            if (!IsWalkable(new Vector3(a.X + dx * t, 0f, a.Z + dz * t))) return false;
        }
        return true;
    }

    /// <summary>
    /// Corners of a path from <paramref name="from"/> to <paramref name="to"/> (both walkable), excluding the
    /// start, ending at <paramref name="to"/>; heights follow <paramref name="from"/>. False when none exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!IsWalkable(from) || !IsWalkable(to)) return false;
        to.Y = from.Y;
        if (LineIsClear(from, to))
        {
            corners.Add(to);
            return true;
        }
        var (si, sj) = CellOf(Math.Min(from.X, maxX - 1e-4f), Math.Min(from.Z, maxZ - 1e-4f));
        var (gi, gj) = CellOf(Math.Min(to.X, maxX - 1e-4f), Math.Min(to.Z, maxZ - 1e-4f));
        var cells = AStar(si, sj, gi, gj);
        if (cells == null) return false;
        // Straighten: from each kept point, jump to the farthest cell centre still in plain sight.
        var points = new List<Vector3>(cells.Count + 1);
        foreach (var (i, j) in cells) points.Add(new Vector3(minX + (i + 0.5f) * cellSize, from.Y, minZ + (j + 0.5f) * cellSize));
        points[^1] = to;
        var current = from;
        int k = 0;
        while (k < points.Count)
        {
            int far = k;
            for (int m = points.Count - 1; m > k; m--)
                if (LineIsClear(current, points[m])) { far = m; break; }
            corners.Add(points[far]);
            current = points[far];
            k = far + 1;
        }
        return true;
    }

    private List<(int, int)>? AStar(int si, int sj, int gi, int gj)
    {
        int n = width * depth;
        var g = new float[n];
        Array.Fill(g, float.PositiveInfinity);
        var came = new int[n];
        Array.Fill(came, -1);
        var closed = new bool[n];
        var open = new PriorityQueue<int, (float f, int order)>();
        int start = sj * width + si, goal = gj * width + gi;
        int order = 0;
        g[start] = 0f;
        open.Enqueue(start, (Heuristic(si, sj, gi, gj), order++));
        const float diagonal = 1.41421356f;
        while (open.TryDequeue(out int cur, out _))
        {
            if (closed[cur]) continue;
            if (cur == goal) break;
            closed[cur] = true;
            int ci = cur % width, cj = cur / width;
            for (int di = -1; di <= 1; di++)
            for (int dj = -1; dj <= 1; dj++)
            {
                if (di == 0 && dj == 0) continue;
                int ni = ci + di, nj = cj + dj;
                if (IsBlockedCell(ni, nj)) continue;
                // No cutting corners past a blocked cell.
                if (di != 0 && dj != 0 && (IsBlockedCell(ci + di, cj) || IsBlockedCell(ci, cj + dj))) continue;
                int next = nj * width + ni;
                if (closed[next]) continue;
                float cost = g[cur] + (di != 0 && dj != 0 ? diagonal : 1f);
                if (cost >= g[next]) continue;
                g[next] = cost;
                came[next] = cur;
                open.Enqueue(next, (cost + Heuristic(ni, nj, gi, gj), order++));
            }
        }
        if (start != goal && came[goal] < 0) return null;
        var path = new List<(int, int)>();
        for (int c = goal; c != -1; c = c == start ? -1 : came[c]) path.Add((c % width, c / width));
        path.Reverse();
        if (path.Count > 1) path.RemoveAt(0); // the start cell is where the agent stands
        return path;
    }

    private static float Heuristic(int i, int j, int gi, int gj)
    {
        int dx = Math.Abs(i - gi), dz = Math.Abs(j - gj);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }
}
