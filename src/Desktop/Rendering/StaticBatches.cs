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
    public readonly (int x, int z, Material m, bool ground, int far) key;
    public readonly List<MeshRenderer> members = new();
    public bool dirty = true;
    public DynamicVertexBuffer? vertices;
    public DynamicIndexBuffer? indices;
    public int vertexCount;
    public int indexCount;
    public BoundingBox bounds;

    /// <summary>Where each group of <see cref="DownFaces"/> ends in the indices (they are ordered by it).</summary>
    public readonly int[] groupEnds = new int[DownFaces.GroupCount];

    // The members' far versions baked alike, when any has one; farError is the most any of them departs from
    // its model, in world units, so the whole batch switches where none of them could be seen to.
    public DynamicVertexBuffer? farVertices;
    public DynamicIndexBuffer? farIndices;
    public int farIndexCount;
    public float farError;
    public readonly int[] farGroupEnds = new int[DownFaces.GroupCount];

    public Batch((int x, int z, Material m, bool ground, int far) key)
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
        farVertices?.Dispose();
        farIndices?.Dispose();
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
    private readonly Dictionary<(int x, int z, Material m, bool ground, int far), Batch> _batches = new();
    private readonly List<Batch> _all = new();
    private VertexPNCT[] _vertexScratch = new VertexPNCT[4096];
    private int[] _indexScratch = new int[8192];
    private int[] _orderedScratch = new int[8192];
    private byte[] _groupScratch = new byte[2731];
    private VertexPNCT[] _meshScratch = new VertexPNCT[1024];

    public StaticBatches(GraphicsDevice device) => _device = device;

    public List<Batch> all => _all;

    public static bool CanBake(MeshRenderer r, Mesh mesh, Material material)
        => mesh.subMeshCount == 1 && mesh.vertexCount <= MaxBakedVertices && !material.isTransparent && r.materialCount >= 1
           && !SceneRenderer.IsTiled(material); // moved texture coordinates can change any frame

    public void Add(MeshRenderer r, RendererState s, Material material)
    {
        var c = r.bounds.center;
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), material, r.isGround, FarClass(r));
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _batches[key] = batch;
            _all.Add(batch);
        }
        batch.Add(r, s);
    }

    /// <summary>
    /// Props whose far versions may show from about the same distance share a batch (classes a factor of two
    /// apart), so that one big round prop does not keep a whole cell of small ones at full detail.
    /// </summary>
    private static int FarClass(MeshRenderer r)
    {
        var mesh = r.mesh!;
        if (mesh.lowDetail is not { subMeshCount: 1 }) return 0;
        float error = mesh.lowDetailError * SceneRenderer.MaxScale(Convert.ToXna(r.transform.localToWorldMatrix));
        return error <= 0f ? 0 : 1 + Math.Clamp((int)MathF.Floor(MathF.Log2(error * 1000f)), 0, 20);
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
        float farError = 0f;
        foreach (var r in b.members)
            if (r.mesh!.lowDetail is { } low && low.subMeshCount == 1)
                farError = MathF.Max(farError, r.mesh.lowDetailError * SceneRenderer.MaxScale(Convert.ToXna(r.transform.localToWorldMatrix)));
        Bake(b, far: false, out int vTotal, out int iTotal, b.groupEnds);
        b.vertexCount = vTotal;
        b.indexCount = iTotal;
        b.farError = farError;
        b.farIndexCount = 0;
        if (farError > 0f && vTotal > 0)
        {
            Bake(b, far: true, out _, out int farIndices, b.farGroupEnds);
            b.farIndexCount = farIndices;
        }
    }

    /// <summary>
    /// Bakes the members (their far versions when asked) into the batch's full or far buffers, the triangles
    /// ordered by how far they face down (see <see cref="DownFaces"/>).
    /// </summary>
    private void Bake(Batch b, bool far, out int vTotal, out int iTotal, int[] groupEnds)
    {
        static Mesh Of(MeshRenderer r, bool far) => far && r.mesh!.lowDetail is { subMeshCount: 1 } low ? low : r.mesh!;
        vTotal = 0;
        iTotal = 0;
        foreach (var r in b.members)
        {
            var m = Of(r, far);
            vTotal += m.vertexCount;
            iTotal += m.triangles.Length;
        }
        if (vTotal == 0 || iTotal == 0) return;
        if (_vertexScratch.Length < vTotal) _vertexScratch = new VertexPNCT[Math.Max(vTotal, _vertexScratch.Length * 2)];
        if (_indexScratch.Length < iTotal)
        {
            _indexScratch = new int[Math.Max(iTotal, _indexScratch.Length * 2)];
            _orderedScratch = new int[_indexScratch.Length];
            _groupScratch = new byte[_indexScratch.Length / 3 + 1];
        }

        int vo = 0, io = 0;
        var lo = new XnaVector3(float.MaxValue);
        var hi = new XnaVector3(float.MinValue);
        foreach (var r in b.members)
        {
            var m = Of(r, far);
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
                int a = t[i] + vo, bi = (mirrored ? t[i + 2] : t[i + 1]) + vo, c = (mirrored ? t[i + 1] : t[i + 2]) + vo;
                _indexScratch[io + i] = a;
                _indexScratch[io + i + 1] = bi;
                _indexScratch[io + i + 2] = c;
                _groupScratch[(io + i) / 3] = (byte)DownFaces.GroupOf(_vertexScratch[a].position, _vertexScratch[bi].position, _vertexScratch[c].position);
            }
            vo += n;
            io += t.Length;
        }
        OrderByGroup(iTotal, groupEnds);
        // The full version's box holds the far one too (a far part lies inside its round model).
        if (!far) b.bounds = new BoundingBox(lo, hi);
        ref var vertices = ref far ? ref b.farVertices : ref b.vertices;
        ref var indices = ref far ? ref b.farIndices : ref b.indices;
        if (vertices == null || vertices.VertexCount < vTotal)
        {
            vertices?.Dispose();
            vertices = new DynamicVertexBuffer(_device, VertexPNCT.Declaration, Grow(vTotal), BufferUsage.WriteOnly);
        }
        if (indices == null || indices.IndexCount < iTotal)
        {
            indices?.Dispose();
            indices = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Grow(iTotal), BufferUsage.WriteOnly);
        }
        vertices.SetData(_vertexScratch, 0, vTotal, SetDataOptions.Discard);
        indices.SetData(_orderedScratch, 0, iTotal, SetDataOptions.Discard);
    }

    /// <summary>Sorts the scratch triangles by group into the ordered scratch (stable), noting where each group ends.</summary>
    private void OrderByGroup(int indexTotal, int[] groupEnds)
    {
        int triangles = indexTotal / 3;
        Array.Clear(groupEnds);
        for (int t = 0; t < triangles; t++) groupEnds[_groupScratch[t]] += 3;
        Span<int> next = stackalloc int[DownFaces.GroupCount];
        int start = 0;
        for (int g = 0; g < groupEnds.Length; g++)
        {
            next[g] = start;
            start += groupEnds[g];
            groupEnds[g] = start;
        }
        for (int t = 0; t < triangles; t++)
        {
            ref int at = ref next[_groupScratch[t]];
            _orderedScratch[at] = _indexScratch[3 * t];
            _orderedScratch[at + 1] = _indexScratch[3 * t + 1];
            _orderedScratch[at + 2] = _indexScratch[3 * t + 2];
            at += 3;
        }
    }

    private static int Grow(int n) => Math.Max(64, (int)(n * 1.25f));

    public void Dispose()
    {
        foreach (var b in _all) b.Dispose();
        _all.Clear();
        _batches.Clear();
    }
}
