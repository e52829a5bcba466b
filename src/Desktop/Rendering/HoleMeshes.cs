using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using NVector3 = System.Numerics.Vector3;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// The unit-sized pieces a hole is drawn with, scaled to each opening: the pit (an inward-facing
/// tube with a floor, shaded from the wall tone at the top to the pit colour below), the rim band
/// and the soft shade on the ground around the rim.
/// </summary>
internal sealed class HoleMeshes
{
    private const int Segments = 48;

    private readonly Dictionary<HoleCutout, (Mesh mesh, Color top, Color pit, int seen)> _pits = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Mesh> _rims = new();
    private readonly Dictionary<int, Mesh> _halos = new();
    // Room for a match's openings, so the first rival eaten in play grows neither list.
    private readonly List<HoleCutout> _drop = new(16);
    // Pits of openings gone from view for a while, kept to be painted for the next opening that needs one.
    private readonly Stack<Mesh> _spare = new(16);

    public readonly Mesh disc = MeshBuilder.Disc(1f, Segments);

    /// <summary>The pit of one opening; when its colours change, the same mesh is painted again (no new one).</summary>
    public Mesh Pit(HoleCutout cut, Color wallTop, int frame)
    {
        if (_pits.TryGetValue(cut, out var e))
        {
            if (e.top != wallTop || e.pit != cut.pitColor)
            {
                // A skin's colour can change every frame while it fades: the pit keeps its geometry.
                Paint(e.mesh.colors, wallTop, cut.pitColor);
                e.mesh.MarkChanged();
            }
            _pits[cut] = (e.mesh, wallTop, cut.pitColor, frame);
            return e.mesh;
        }
        Mesh mesh;
        if (_spare.TryPop(out var spare))
        {
            // An opening back in view (or a new one) takes a pit that is already built.
            mesh = spare;
            Paint(mesh.colors, wallTop, cut.pitColor);
            mesh.MarkChanged();
        }
        else mesh = BuildPit(wallTop, cut.pitColor);
        _pits[cut] = (mesh, wallTop, cut.pitColor, frame);
        return mesh;
    }

    /// <summary>Lets go of the openings whose pits were not drawn for a while; their pits are kept for others.</summary>
    public void Sweep(int frame)
    {
        foreach (var (c, e) in _pits)
            if (frame - e.seen > 300) _drop.Add(c);
        foreach (var c in _drop)
        {
            _spare.Push(_pits[c].mesh);
            _pits.Remove(c);
        }
        _drop.Clear();
    }

    /// <summary>A flat band from radius 1 out to 1 + <paramref name="relativeWidth"/>.</summary>
    public Mesh Rim(float relativeWidth)
    {
        int key = Math.Clamp((int)MathF.Round(relativeWidth * 200f), 1, 400);
        if (!_rims.TryGetValue(key, out var m))
        {
            // Starts a little inside the opening, so no ground pixel shows between the cut and the band.
            m = MeshBuilder.Ring(0.985f, 1f + key / 200f, Segments);
            _rims[key] = m;
        }
        return m;
    }

    /// <summary>A shade ring fading out from the rim's outer edge; colour alpha falls from the inside out.</summary>
    public Mesh Halo(float relativeInner)
    {
        int key = Math.Clamp((int)MathF.Round(relativeInner * 200f), 200, 800);
        if (!_halos.TryGetValue(key, out var m))
        {
            float inner = key / 200f;
            m = MeshBuilder.Ring(inner, inner + 0.3f, Segments);
            var colors = new Color[m.vertexCount];
            for (int i = 0; i < colors.Length; i++)
            {
                // The ring's v coordinate runs 0 inside to 1 outside.
                float v = m.uv[i].Y;
                colors[i] = new Color(0f, 0f, 0f, 0.32f * (1f - v));
            }
            m.colors = colors;
            _halos[key] = m;
        }
        return m;
    }

    // Heights of the wall's rings (the tube is 1 deep) and how far each is toward the pit colour.
    private static readonly float[] Heights = [0f, -0.06f, -0.3f, -1f];
    private static readonly float[] Shade = [0f, 0.45f, 0.9f, 1f];

    /// <summary>The pit's vertex colours: each wall ring toward the pit colour by its shade, then the floor in it.</summary>
    internal static void Paint(Color[] colors, Color top, Color pit)
    {
        int row = Segments + 1, at = 0;
        for (int ring = 0; ring < Heights.Length; ring++)
        {
            var col = Color.Lerp(top, pit, Shade[ring]);
            for (int i = 0; i < row; i++) colors[at++] = col;
        }
        for (; at < colors.Length; at++) colors[at] = pit;
    }

    internal static Mesh BuildPit(Color top, Color pit)
    {
        var heights = Heights;
        var p = new List<NVector3>();
        var n = new List<NVector3>();
        var tris = new List<int>();
        for (int ring = 0; ring < heights.Length; ring++)
        {
            for (int i = 0; i <= Segments; i++)
            {
                float a = MathF.Tau * i / Segments;
                var d = new NVector3(MathF.Cos(a), 0, MathF.Sin(a));
                p.Add(d with { Y = heights[ring] });
                n.Add(-d);
            }
        }
        int row = Segments + 1;
        for (int ring = 0; ring + 1 < heights.Length; ring++)
        {
            for (int i = 0; i < Segments; i++)
            {
                int a = ring * row + i, b = a + 1, d = a + row, e = d + 1;
                // Front faces toward the axis: seen from inside the pit.
                AddFacing(p, tris, a, b, e, -(p[a] + p[e]) with { Y = 0 });
                AddFacing(p, tris, a, e, d, -(p[a] + p[e]) with { Y = 0 });
            }
        }
        // The floor, facing up.
        int centre = p.Count;
        p.Add(new NVector3(0, -1f, 0)); n.Add(NVector3.UnitY);
        int first = p.Count;
        for (int i = 0; i <= Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            p.Add(new NVector3(MathF.Cos(a), -1f, MathF.Sin(a))); n.Add(NVector3.UnitY);
        }
        for (int i = 0; i < Segments; i++) AddFacing(p, tris, centre, first + i, first + i + 1, NVector3.UnitY);
        var uv = new System.Numerics.Vector2[p.Count];
        var colors = new Color[p.Count];
        Paint(colors, top, pit);
        return new Mesh("Pit") { vertices = p.ToArray(), normals = n.ToArray(), colors = colors, uv = uv, triangles = tris.ToArray() };
    }

    private static void AddFacing(List<NVector3> p, List<int> tris, int a, int b, int c, NVector3 front)
    {
        if (NVector3.Dot(NVector3.Cross(p[b] - p[a], p[c] - p[a]), front) < 0) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }
}
