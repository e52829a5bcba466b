using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>A range of a mesh's indices drawn with one material slot.</summary>
public readonly record struct SubMesh(int indexStart, int indexCount);

/// <summary>
/// Triangle geometry in local space: positions, normals, vertex colours, texture coordinates and
/// indices. Triangles wind clockwise seen from their front. Shared by every renderer that shows it;
/// the renderer uploads it once and again only when <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private SubMesh[] _subMeshes = [];
    private Bounds _bounds;

    public string name = "Mesh";

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    /// <summary>
    /// A cheaper version of this mesh for when it is far away (the same model with rounder parts made of fewer
    /// sides), or null. <see cref="lowDetailError"/> says how far, in this mesh's units, its surface lies from
    /// this one's at most: a renderer switches where that shrinks below a fraction of a pixel, so the switch
    /// cannot be seen.
    /// </summary>
    public Mesh? lowDetail { get; private set; }

    /// <summary>The most the <see cref="lowDetail"/> surface departs from this one, in this mesh's units.</summary>
    public float lowDetailError { get; private set; }

    /// <summary>Gives the mesh its cheaper far version (see <see cref="lowDetail"/>); null takes it away.</summary>
    public void SetLowDetail(Mesh? low, float error)
    {
        if (low == this || (low != null && (!float.IsFinite(error) || error < 0f)))
            throw new ArgumentException($"Mesh '{name}': a far version needs to be another mesh and a finite error of 0 or more (got {error}).");
        lowDetail = low;
        lowDetailError = low != null ? error : 0f;
    }

    /// <summary>Bumps on every change, so caches of the geometry know to refresh.</summary>
    public int version { get; private set; }

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; RecalculateBounds(); Changed(); }
    }

    /// <summary>One a vertex, or empty (then <see cref="RecalculateNormals"/> fills them).</summary>
    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; Changed(); }
    }

    /// <summary>One a vertex, or empty for white; multiplied with the material's colour.</summary>
    public Color[] colors
    {
        get => _colors;
        set { _colors = value ?? []; Changed(); }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; Changed(); }
    }

    /// <summary>Indices, three a triangle, clockwise from the front. Setting them makes one sub-mesh.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            _subMeshes = [new SubMesh(0, _triangles.Length)];
            Changed();
        }
    }

    public IReadOnlyList<SubMesh> subMeshes => _subMeshes;
    public int subMeshCount => _subMeshes.Length;
    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    /// <summary>The local box around every vertex.</summary>
    public Bounds bounds => _bounds;

    /// <summary>Splits the indices into ranges, one a material slot; the ranges must lie inside the indices.</summary>
    public void SetSubMeshes(IReadOnlyList<SubMesh> ranges)
    {
        foreach (var r in ranges)
            if (r.indexStart < 0 || r.indexCount < 0 || r.indexStart + r.indexCount > _triangles.Length || r.indexCount % 3 != 0)
                throw new ArgumentException($"Sub-mesh {r} does not fit {_triangles.Length} indices in whole triangles.", nameof(ranges));
        _subMeshes = ranges.ToArray();
        Changed();
    }

    /// <summary>Throws when the arrays disagree: a bad mesh is a bug of its builder and must not reach the GPU.</summary>
    public void Validate()
    {
        int n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n) throw new InvalidOperationException($"Mesh '{name}': {_normals.Length} normals for {n} vertices.");
        if (_colors.Length != 0 && _colors.Length != n) throw new InvalidOperationException($"Mesh '{name}': {_colors.Length} colours for {n} vertices.");
        if (_uv.Length != 0 && _uv.Length != n) throw new InvalidOperationException($"Mesh '{name}': {_uv.Length} texture coordinates for {n} vertices.");
        if (_triangles.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{name}': {_triangles.Length} indices is not whole triangles.");
        foreach (var i in _triangles)
            if ((uint)i >= (uint)n) throw new InvalidOperationException($"Mesh '{name}': index {i} is outside its {n} vertices.");
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        _bounds = b;
    }

    /// <summary>Smooth normals from the triangles (area-weighted); vertices that share a position but not an index stay apart.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise from the front in a left-handed space: (b - a) × (c - a) points out of the front.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            result[a] += n; result[b] += n; result[c] += n;
        }
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 0 ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        _normals = result;
        Changed();
    }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Changed();
    }

    private void Changed() => version++;

    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices, {triangleCount} triangles)";
}
