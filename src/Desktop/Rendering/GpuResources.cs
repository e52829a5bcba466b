using Microsoft.Xna.Framework.Graphics;
using Sinkhole.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Sinkhole.Desktop.Rendering;

/// <summary>A mesh on the GPU, uploaded again when the mesh's version moves on.</summary>
internal sealed class GpuMesh : IDisposable
{
    public VertexBuffer vertices = null!;
    public IndexBuffer indices = null!;
    public SubMesh[] subMeshes = [];
    public int version = -1;
    public int vertexCount;
    public int lastUsedFrame;

    /// <summary>The mesh these buffers hold now (they go to another once dropped).</summary>
    public Mesh? mesh;

    public void Dispose()
    {
        vertices?.Dispose();
        indices?.Dispose();
    }
}

/// <summary>
/// GPU copies of meshes and textures, made on first use and dropped when unused for a while, so a
/// level change does not keep the previous level's geometry on the card.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>Dropped meshes' buffers kept for the next meshes that fit them, at most this many.</summary>
    private const int MaxSpare = 32;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, (GpuMesh gpu, System.Numerics.Vector2 scale, System.Numerics.Vector2 offset)> _tiled = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Engine.Rendering.Texture, (Texture2D gpu, int version, int used)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evictMeshes = new(MaxSpare);
    private readonly List<Engine.Rendering.Texture> _evictTextures = new(MaxSpare);
    private readonly List<GpuMesh> _spare = new(MaxSpare);
    private VertexPNCT[] _scratch = new VertexPNCT[1024];
    private int _frame;

    public GpuResources(GraphicsDevice device) => _device = device;

    public int meshCount => _meshes.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (m, g) in _meshes)
            if (_frame - g.lastUsedFrame > EvictAfterFrames) _evictMeshes.Add(m);
        foreach (var m in _evictMeshes)
        {
            Recycle(_meshes[m]);
            _meshes.Remove(m);
        }
        _evictMeshes.Clear();
        foreach (var (m, g) in _tiled)
            if (_frame - g.gpu.lastUsedFrame > EvictAfterFrames) _evictMeshes.Add(m);
        foreach (var m in _evictMeshes)
        {
            Recycle(_tiled[m].gpu);
            _tiled.Remove(m);
        }
        _evictMeshes.Clear();
        foreach (var (t, g) in _textures)
            if (_frame - g.used > EvictAfterFrames) _evictTextures.Add(t);
        foreach (var t in _evictTextures)
        {
            _textures[t].gpu.Dispose();
            _textures.Remove(t);
        }
        _evictTextures.Clear();
    }

    /// <summary>
    /// A dropped mesh's buffers wait for another mesh that fits in them: a prop kind that comes back into use
    /// in play (one that was only drawn baked, now falling) then makes no new buffers.
    /// </summary>
    private void Recycle(GpuMesh g)
    {
        g.mesh = null;
        if (_spare.Count >= MaxSpare || g.vertices == null || g.indices == null) { g.Dispose(); return; }
        g.version = -1;
        _spare.Add(g);
    }

    /// <summary>A spare whose buffers hold the mesh, or a new one.</summary>
    private GpuMesh Take(Mesh mesh)
    {
        int vertices = Math.Max(1, mesh.vertexCount), indices = Math.Max(3, mesh.triangles.Length);
        for (int i = 0; i < _spare.Count; i++)
        {
            var g = _spare[i];
            if (g.vertices.VertexCount < vertices || g.indices.IndexCount < indices) continue;
            _spare.RemoveAt(i);
            return g;
        }
        return new GpuMesh();
    }

    /// <summary>
    /// The mesh with its texture coordinates tiled and offset (uv × scale + offset): BasicEffect has no
    /// texture transform, so a moved copy is kept per mesh and uploaded again when the values change.
    /// </summary>
    public GpuMesh GetTiled(Mesh mesh, System.Numerics.Vector2 scale, System.Numerics.Vector2 offset)
    {
        if (!_tiled.TryGetValue(mesh, out var e))
        {
            e = (Take(mesh), scale, offset);
            _tiled[mesh] = e;
        }
        var g = e.gpu;
        g.lastUsedFrame = _frame;
        if (g.version != mesh.version || e.scale != scale || e.offset != offset)
        {
            Upload(mesh, g);
            int n = mesh.vertexCount;
            for (int i = 0; i < n; i++)
                _scratch[i].uv = new XnaVector2(_scratch[i].uv.X * scale.X + offset.X, _scratch[i].uv.Y * scale.Y + offset.Y);
            if (n > 0) g.vertices.SetData(_scratch, 0, n);
            _tiled[mesh] = (g, scale, offset);
        }
        return g;
    }

    /// <summary>Counts a mesh's buffers as used this frame, without looking the mesh up.</summary>
    public void Touch(GpuMesh g) => g.lastUsedFrame = _frame;

    public GpuMesh Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = Take(mesh);
            g.mesh = mesh;
            _meshes[mesh] = g;
        }
        g.lastUsedFrame = _frame;
        if (g.version != mesh.version) Upload(mesh, g);
        return g;
    }

    private void Upload(Mesh mesh, GpuMesh g)
    {
        g.version = mesh.version;
        int n = mesh.vertexCount;
        if (_scratch.Length < n) _scratch = new VertexPNCT[Math.Max(n, _scratch.Length * 2)];
        Fill(mesh, _scratch);
        if (g.vertices == null || g.vertices.VertexCount < Math.Max(1, n))
        {
            g.vertices?.Dispose();
            g.vertices = new VertexBuffer(_device, VertexPNCT.Declaration, Math.Max(1, n), BufferUsage.WriteOnly);
        }
        if (n > 0) g.vertices.SetData(_scratch, 0, n);
        var tris = mesh.triangles;
        if (g.indices == null || g.indices.IndexCount < Math.Max(3, tris.Length))
        {
            g.indices?.Dispose();
            g.indices = new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Math.Max(3, tris.Length), BufferUsage.WriteOnly);
        }
        if (tris.Length > 0) g.indices.SetData(tris);
        g.vertexCount = n;
        // Kept when the count is the same: a mesh repainted every frame (a pit while its skin fades) makes no array.
        var subs = mesh.subMeshes;
        if (g.subMeshes.Length != subs.Count) g.subMeshes = new SubMesh[subs.Count];
        for (int i = 0; i < subs.Count; i++) g.subMeshes[i] = subs[i];
    }

    /// <summary>The mesh's vertices in GPU form; missing normals, colours or coordinates get neutral values.</summary>
    public static void Fill(Mesh mesh, VertexPNCT[] into)
    {
        var p = mesh.vertices;
        var nrm = mesh.normals;
        var col = mesh.colors;
        var uv = mesh.uv;
        bool hasN = nrm.Length == p.Length, hasC = col.Length == p.Length, hasU = uv.Length == p.Length;
        for (int i = 0; i < p.Length; i++)
        {
            into[i] = new VertexPNCT(
                new XnaVector3(p[i].X, p[i].Y, p[i].Z),
                hasN ? new XnaVector3(nrm[i].X, nrm[i].Y, nrm[i].Z) : XnaVector3.Up,
                hasC ? Convert.ToXnaColor(col[i]) : XnaColor.White,
                hasU ? new XnaVector2(uv[i].X, uv[i].Y) : XnaVector2.Zero);
        }
    }

    public Texture2D? Get(Engine.Rendering.Texture? texture)
    {
        if (texture == null) return null;
        if (_textures.TryGetValue(texture, out var entry) && entry.version == texture.version)
        {
            _textures[texture] = (entry.gpu, entry.version, _frame);
            return entry.gpu;
        }
        var gpu = entry.gpu;
        if (gpu == null || gpu.Width != texture.width || gpu.Height != texture.height)
        {
            gpu?.Dispose();
            gpu = new Texture2D(_device, texture.width, texture.height, false, SurfaceFormat.Color);
        }
        gpu.SetData(texture.pixels);
        _textures[texture] = (gpu, texture.version, _frame);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var g in _spare) g.Dispose();
        _spare.Clear();
        foreach (var g in _meshes.Values) g.Dispose();
        foreach (var g in _tiled.Values) g.gpu.Dispose();
        _tiled.Clear();
        foreach (var t in _textures.Values) t.gpu.Dispose();
        _meshes.Clear();
        _textures.Clear();
    }
}
