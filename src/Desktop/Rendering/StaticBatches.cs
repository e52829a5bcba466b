using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sinkhole.Engine.Rendering;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Sinkhole.Desktop.Rendering;

/// <summary>What the renderer remembers of one mesh renderer between frames.</summary>
internal sealed class RendererState
{
    public int transformVersion = -1;
    public int meshVersion = -1;
    public Mesh? mesh;
    public Material? material;
    public int restFrames;
    public int seenFrame;
    public Batch? batch;
    public int indexInBatch = -1;
}

/// <summary>
/// Resting renderers of one material in one cell of the ground, baked into one world-space buffer,
/// so a city of props costs one draw call per material and cell. Rebuilt when a member leaves or joins.
/// </summary>
internal sealed class Batch : IDisposable
{
    public readonly Material material;
    public readonly bool ground;
    public readonly (int x, int z, Material m, bool ground) key;
    public readonly List<MeshRenderer> members = new();
    public bool dirty = true;
    public DynamicVertexBuffer? vertices;
    public DynamicIndexBuffer? indices;
    public int vertexCount;
    public int indexCount;
    public BoundingBox bounds;

    public Batch((int x, int z, Material m, bool ground) key)
    {
        this.key = key;
        material = key.m;
        this.ground = key.ground;
    }

    public void Add(MeshRenderer r, RendererState s)
    {
        s.batch = this;
        s.indexInBatch = members.Count;
        members.Add(r);
        dirty = true;
    }

    public void Remove(MeshRenderer r, RendererState s)
    {
        int i = s.indexInBatch;
        int last = members.Count - 1;
        if (i < 0 || i > last || members[i] != r) { s.batch = null; s.indexInBatch = -1; return; }
        var moved = members[last];
        members[i] = moved;
        ((RendererState)moved.hostData!).indexInBatch = i;
        members.RemoveAt(last);
        s.batch = null;
        s.indexInBatch = -1;
        dirty = true;
    }

    public void Dispose()
    {
        vertices?.Dispose();
        indices?.Dispose();
    }
}

internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a renderer must rest before it is baked (moving props are drawn on their own).</summary>
    public const int RestFrames = 20;

    /// <summary>Only small meshes are baked; big ones are cheap to draw alone and costly to copy.</summary>
    public const int MaxBakedVertices = 6000;

    public const float CellSize = 24f;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<(int x, int z, Material m, bool ground), Batch> _batches = new();
    private readonly List<Batch> _all = new();
    private VertexPNCT[] _vertexScratch = new VertexPNCT[4096];
    private int[] _indexScratch = new int[8192];
    private VertexPNCT[] _meshScratch = new VertexPNCT[1024];

    public StaticBatches(GraphicsDevice device) => _device = device;

    public List<Batch> all => _all;

    public static bool CanBake(MeshRenderer r, Mesh mesh, Material material)
        => mesh.subMeshCount == 1 && mesh.vertexCount <= MaxBakedVertices && !material.isTransparent && r.materialCount >= 1
           && !SceneRenderer.IsTiled(material); // moved texture coordinates can change any frame

    public void Add(MeshRenderer r, RendererState s, Material material)
    {
        var c = r.bounds.center;
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), material, r.isGround);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _batches[key] = batch;
            _all.Add(batch);
        }
        batch.Add(r, s);
    }

    /// <summary>Drops members that were not seen this frame (disabled, destroyed or re-materialled).</summary>
    public void DropUnseen(int frame)
    {
        foreach (var b in _all)
        {
            for (int i = b.members.Count - 1; i >= 0; i--)
            {
                var r = b.members[i];
                var s = (RendererState)r.hostData!;
                if (s.seenFrame != frame) b.Remove(r, s);
            }
        }
    }

    public void RebuildDirty()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var b = _all[i];
            if (!b.dirty) continue;
            if (b.members.Count == 0)
            {
                // An emptied batch goes, so a finished level's materials are not kept alive.
                _batches.Remove(b.key);
                _all.RemoveAt(i);
                b.Dispose();
                continue;
            }
            Rebuild(b);
        }
    }

    private void Rebuild(Batch b)
    {
        b.dirty = false;
        int vTotal = 0, iTotal = 0;
        foreach (var r in b.members)
        {
            var m = r.mesh!;
            vTotal += m.vertexCount;
            iTotal += m.triangles.Length;
        }
        b.vertexCount = vTotal;
        b.indexCount = iTotal;
        if (vTotal == 0 || iTotal == 0) return;
        if (_vertexScratch.Length < vTotal) _vertexScratch = new VertexPNCT[Math.Max(vTotal, _vertexScratch.Length * 2)];
        if (_indexScratch.Length < iTotal) _indexScratch = new int[Math.Max(iTotal, _indexScratch.Length * 2)];

        int vo = 0, io = 0;
        var lo = new XnaVector3(float.MaxValue);
        var hi = new XnaVector3(float.MinValue);
        foreach (var r in b.members)
        {
            var m = r.mesh!;
            int n = m.vertexCount;
            if (_meshScratch.Length < n) _meshScratch = new VertexPNCT[Math.Max(n, _meshScratch.Length * 2)];
            GpuResources.Fill(m, _meshScratch);
            var world = Convert.ToXna(r.transform.localToWorldMatrix);
            var normalMatrix = Matrix.Transpose(Matrix.Invert(world));
            bool mirrored = world.Determinant() < 0;
            for (int i = 0; i < n; i++)
            {
                var v = _meshScratch[i];
                v.position = XnaVector3.Transform(v.position, world);
                var nn = XnaVector3.TransformNormal(v.normal, normalMatrix);
                v.normal = nn.LengthSquared() > 0 ? XnaVector3.Normalize(nn) : XnaVector3.Up;
                _vertexScratch[vo + i] = v;
                lo = XnaVector3.Min(lo, v.position);
                hi = XnaVector3.Max(hi, v.position);
            }
            var t = m.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                _indexScratch[io + i] = t[i] + vo;
                _indexScratch[io + i + 1] = (mirrored ? t[i + 2] : t[i + 1]) + vo;
                _indexScratch[io + i + 2] = (mirrored ? t[i + 1] : t[i + 2]) + vo;
            }
            vo += n;
            io += t.Length;
        }
        b.bounds = new BoundingBox(lo, hi);
        if (b.vertices == null || b.vertices.VertexCount < vTotal)
        {
            b.vertices?.Dispose();
            b.vertices = new DynamicVertexBuffer(_device, VertexPNCT.Declaration, Grow(vTotal), BufferUsage.WriteOnly);
        }
        if (b.indices == null || b.indices.IndexCount < iTotal)
        {
            b.indices?.Dispose();
            b.indices = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Grow(iTotal), BufferUsage.WriteOnly);
        }
        b.vertices.SetData(_vertexScratch, 0, vTotal, SetDataOptions.Discard);
        b.indices.SetData(_indexScratch, 0, iTotal, SetDataOptions.Discard);
    }

    private static int Grow(int n) => Math.Max(64, (int)(n * 1.25f));

    public void Dispose()
    {
        foreach (var b in _all) b.Dispose();
        _all.Clear();
        _batches.Clear();
    }
}
