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

    /// <summary>The card's copies of <see cref="versionsOf"/> and its far versions, kept while the renderer is registered.</summary>
    public GpuMesh[] versions = [];
    public Mesh? versionsOf;
}

/// <summary>One version of a batch's members, baked: the model, or one of its far versions.</summary>
internal sealed class BatchLevel : IDisposable
{
    public DynamicVertexBuffer? vertices;
    public int vertexCount;
    public int indexCount;

    /// <summary>The most any member's version here departs from its model, in world units (0 for the models).</summary>
    public float error;

    /// <summary>Where each group of <see cref="DownFaces"/> ends in the indices (they are ordered by it).</summary>
    public readonly int[] groupEnds = new int[DownFaces.GroupCount];

    /// <summary>The ordered indices and each triangle's plane, kept to choose the faces an eye can see (<see cref="FrontFaces"/>).</summary>
    public int[] orderedIndices = [];
    public Vector4[] planes = [];

    /// <summary>The faces some eye near <see cref="frontEye"/> can see, from the first <see cref="frontFrom"/> indices (-1: none chosen yet).</summary>
    public DynamicIndexBuffer? front;
    public int frontCount;
    public int frontFrom = -1;
    public XnaVector3 frontEye;

    public void Dispose()
    {
        vertices?.Dispose();
        front?.Dispose();
        vertices = null;
        front = null;
        frontFrom = -1;
    }
}

/// <summary>
/// Resting renderers of one material in one cell of the ground, baked into one world-space buffer,
/// so a city of props costs one draw call per material and cell. Rebuilt when a member leaves or joins.
/// Members with far versions are baked again at each, so that the whole batch switches where none of them
/// could be seen to.
/// </summary>
internal sealed class Batch : IDisposable
{
    /// <summary>The model and at most this many far versions of it are baked.</summary>
    public const int MaxLevels = 4;

    public Material material { get; private set; }
    public bool ground { get; private set; }
    public (int x, int z, Material m, bool ground, int far) key { get; private set; }
    public readonly List<MeshRenderer> members = new();
    public bool dirty = true;
    public BoundingBox bounds;

    /// <summary>The models first, then coarser versions in order; <see cref="levelCount"/> of them are in use.</summary>
    public readonly BatchLevel[] levels = [new(), new(), new(), new()];
    public int levelCount;

    public Batch((int x, int z, Material m, bool ground, int far) key)
    {
        material = key.m;
        Reuse(key);
    }

    /// <summary>Makes an emptied batch (its buffers handed on) the batch of another cell and material.</summary>
    public void Reuse((int x, int z, Material m, bool ground, int far) key)
    {
        this.key = key;
        material = key.m;
        ground = key.ground;
        members.Clear();
        dirty = true;
        bounds = default;
        levelCount = 0;
    }

    public int vertexCount => levels[0].vertexCount;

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
        foreach (var l in levels) l.Dispose();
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
    private int[] _frontScratch = new int[8192];

    // Buffers of emptied or outgrown batches, for the next batch they fit: a batch growing in play (a prop come to
    // rest) then takes one instead of making a buffer, which also registers itself with the device. Enough for the
    // lobby's street, whose cells empty and fill again a block at a time (with 32 it made some fifty buffers a minute).
    private const int MaxSpare = 64;
    // The arrays are smaller and change hands far more often (a batch is rebuilt whenever a member comes or goes).
    private const int MaxSpareArrays = 128;
    private readonly List<DynamicVertexBuffer> _spareVertices = new(MaxSpare);
    private readonly List<DynamicIndexBuffer> _spareIndices = new(MaxSpare);
    private readonly List<int[]> _spareOrdered = new(MaxSpareArrays);
    private readonly List<Vector4[]> _sparePlanes = new(MaxSpareArrays);
    private readonly List<Batch> _spareBatches = new(MaxSpareArrays);
    // What a kept batch points at meanwhile: nothing of a finished level.
    private static readonly Material _noMaterial = new("None");

    public StaticBatches(GraphicsDevice device) => _device = device;

    private int _queueFramesWarmed;

    /// <summary>
    /// The device queues the buffers let go of in a frame (two queues, taking turns frame by frame) and grows a queue
    /// the first time a frame lets go of more than it has held: both are grown in the first frames, for as many
    /// buffers as batches keep spare, rather than the first time more batches empty at once in play.
    /// </summary>
    public void WarmReleaseQueues()
    {
        if (_queueFramesWarmed >= 2) return;
        _queueFramesWarmed++;
        for (int i = 0; i < 2 * MaxSpare; i++) new VertexBuffer(_device, VertexPNCT.Declaration, 1, BufferUsage.WriteOnly).Dispose();
    }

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
            if (_spareBatches.Count > 0)
            {
                batch = _spareBatches[^1];
                _spareBatches.RemoveAt(_spareBatches.Count - 1);
                batch.Reuse(key);
            }
            else batch = new Batch(key);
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
                // An emptied batch goes, so a finished level's materials are not kept alive; the object is kept for
                // the next cell and material that needs one (props come to rest in new cells all through play, and
                // the lobby's street moves on for ever).
                _batches.Remove(b.key);
                _all.RemoveAt(i);
                foreach (var l in b.levels)
                {
                    Spare(_spareVertices, ref l.vertices, VertexRoom);
                    Spare(_spareIndices, ref l.front, IndexRoom);
                    SpareArray(_spareOrdered, ref l.orderedIndices);
                    SpareArray(_sparePlanes, ref l.planes);
                }
                b.Dispose();
                if (_spareBatches.Count < MaxSpareArrays)
                {
                    b.Reuse((0, 0, _noMaterial, false, 0));
                    _spareBatches.Add(b);
                }
                continue;
            }
            Rebuild(b);
        }
    }

    private void Rebuild(Batch b)
    {
        b.dirty = false;
        b.levelCount = 1;
        Bake(b, 0);
        if (b.levels[0].vertexCount == 0) return;
        for (int level = 1; level < Batch.MaxLevels; level++)
        {
            if (!AnyHas(b, level)) break;
            Bake(b, level);
            b.levelCount = level + 1;
        }
    }

    private static bool AnyHas(Batch b, int level)
    {
        foreach (var r in b.members)
        {
            VersionOf(r.mesh!, level, out _, out int depth);
            if (depth == level) return true;
        }
        return false;
    }

    /// <summary>
    /// The mesh's version at a level of detail (0 the model), or its coarsest one when it has fewer; with how far
    /// that departs from the model, in the mesh's units, and the level actually reached.
    /// </summary>
    internal static Mesh VersionOf(Mesh model, int level, out float error, out int depth)
    {
        var mesh = model;
        error = 0f;
        depth = 0;
        while (depth < level && mesh.lowDetail is { subMeshCount: 1 } low)
        {
            error = MathF.Max(error, mesh.lowDetailError);
            mesh = low;
            depth++;
        }
        return mesh;
    }

    /// <summary>
    /// Bakes the members' versions at one level into that level's buffers, the triangles ordered by how far they
    /// face down (see <see cref="DownFaces"/>).
    /// </summary>
    private void Bake(Batch b, int level)
    {
        var target = b.levels[level];
        int vTotal = 0, iTotal = 0;
        float worst = 0f;
        foreach (var r in b.members)
        {
            var m = VersionOf(r.mesh!, level, out _, out _);
            vTotal += m.vertexCount;
            iTotal += m.triangles.Length;
        }
        target.vertexCount = vTotal;
        target.indexCount = iTotal;
        if (vTotal == 0 || iTotal == 0)
        {
            Array.Clear(target.groupEnds);
            return;
        }
        if (_vertexScratch.Length < vTotal) _vertexScratch = new VertexPNCT[Math.Max(vTotal, _vertexScratch.Length * 2)];
        if (_indexScratch.Length < iTotal)
        {
            _indexScratch = new int[Math.Max(iTotal, _indexScratch.Length * 2)];
            _orderedScratch = new int[_indexScratch.Length];
            _groupScratch = new byte[_indexScratch.Length / 3 + 1];
            _frontScratch = new int[_indexScratch.Length];
        }

        int vo = 0, io = 0;
        var lo = new XnaVector3(float.MaxValue);
        var hi = new XnaVector3(float.MinValue);
        foreach (var r in b.members)
        {
            var m = VersionOf(r.mesh!, level, out float error, out _);
            int n = m.vertexCount;
            if (_meshScratch.Length < n) _meshScratch = new VertexPNCT[Math.Max(n, _meshScratch.Length * 2)];
            GpuResources.Fill(m, _meshScratch);
            var world = Convert.ToXna(r.transform.localToWorldMatrix);
            worst = MathF.Max(worst, error * SceneRenderer.MaxScale(world));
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
        OrderByGroup(iTotal, target.groupEnds);
        KeepForFrontFaces(target, iTotal);
        target.error = worst;
        // The models' box holds the far versions too (a far part lies inside its round model).
        if (level == 0) b.bounds = new BoundingBox(lo, hi);
        if (target.vertices == null || target.vertices.VertexCount < vTotal)
        {
            Spare(_spareVertices, ref target.vertices, VertexRoom);
            target.vertices = Take(_spareVertices, vTotal, VertexRoom)
                ?? new DynamicVertexBuffer(_device, VertexPNCT.Declaration, Grow(vTotal), BufferUsage.WriteOnly);
        }
        target.vertices.SetData(_vertexScratch, 0, vTotal, SetDataOptions.Discard);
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

    /// <summary>Keeps the ordered indices and their triangles' planes, and forgets the faces chosen for the last build.</summary>
    private void KeepForFrontFaces(BatchLevel target, int indexTotal)
    {
        int triangles = indexTotal / 3;
        if (target.orderedIndices.Length < indexTotal)
        {
            SpareArray(_spareOrdered, ref target.orderedIndices);
            target.orderedIndices = TakeArray(_spareOrdered, indexTotal) ?? new int[Grow(indexTotal)];
        }
        if (target.planes.Length < triangles)
        {
            SpareArray(_sparePlanes, ref target.planes);
            target.planes = TakeArray(_sparePlanes, triangles) ?? new Vector4[Grow(triangles)];
        }
        Array.Copy(_orderedScratch, target.orderedIndices, indexTotal);
        for (int t = 0; t < triangles; t++)
            target.planes[t] = FrontFaces.PlaneOf(_vertexScratch[_orderedScratch[3 * t]].position, _vertexScratch[_orderedScratch[3 * t + 1]].position, _vertexScratch[_orderedScratch[3 * t + 2]].position);
        // The faces sent are some of these, however many the eye sees from where it goes: room for them all is made
        // here, with the batch, not while drawing when more of them turn to the eye.
        int room = Math.Max(3, indexTotal);
        if (target.front == null || target.front.IndexCount < room)
        {
            Spare(_spareIndices, ref target.front, IndexRoom);
            target.front = Take(_spareIndices, room, IndexRoom)
                ?? new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, Grow(room), BufferUsage.WriteOnly);
        }
        target.frontFrom = -1;
    }

    /// <summary>
    /// The faces of a level's first <paramref name="count"/> ordered indices that the eye might see, put on the card
    /// as <see cref="BatchLevel.front"/> (made with the level, room for all its indices); made again only when the
    /// count changes or the eye has moved more than <see cref="FrontFaces.Slack"/>. Returns how many indices it holds.
    /// </summary>
    public int FrontIndices(BatchLevel l, int count, in XnaVector3 eye)
    {
        if (l.front == null) return 0;
        if (l.frontFrom == count && XnaVector3.DistanceSquared(l.frontEye, eye) <= FrontFaces.Slack * FrontFaces.Slack)
            return l.frontCount;
        // The scratch has room for the largest level baked (see Bake).
        if (_frontScratch.Length < count) _frontScratch = new int[Math.Max(count, _frontScratch.Length * 2)];
        int n = FrontFaces.Keep(l.orderedIndices, l.planes, count, eye, FrontFaces.Slack, _frontScratch);
        if (n > 0) l.front.SetData(_frontScratch, 0, n, SetDataOptions.Discard);
        l.frontFrom = count;
        l.frontEye = eye;
        l.frontCount = n;
        return n;
    }

    private static int Grow(int n) => Math.Max(64, (int)(n * 1.25f));

    /// <summary>
    /// Keeps a buffer let go of for a later batch, and clears the field. When enough are kept the smallest goes (this
    /// one or a kept one): a batch that outgrows every kept buffer would make a new one, a smaller one fits a spare.
    /// </summary>
    private static void Spare<T>(List<T> spares, ref T? buffer, Func<T, int> capacity) where T : GraphicsResource
    {
        if (buffer == null) return;
        if (spares.Count < MaxSpare) spares.Add(buffer);
        else
        {
            int smallest = 0;
            for (int i = 1; i < spares.Count; i++)
                if (capacity(spares[i]) < capacity(spares[smallest])) smallest = i;
            if (capacity(spares[smallest]) < capacity(buffer))
            {
                spares[smallest].Dispose();
                spares[smallest] = buffer;
            }
            else buffer.Dispose();
        }
        buffer = null;
    }

    private static readonly Func<DynamicVertexBuffer, int> VertexRoom = static b => b.VertexCount;
    private static readonly Func<DynamicIndexBuffer, int> IndexRoom = static b => b.IndexCount;

    /// <summary>As <see cref="Spare{T}"/>, for the arrays kept beside the buffers (the field is left empty).</summary>
    private static void SpareArray<T>(List<T[]> spares, ref T[] array)
    {
        if (array.Length == 0) return;
        if (spares.Count < MaxSpareArrays) spares.Add(array);
        else
        {
            int smallest = 0;
            for (int i = 1; i < spares.Count; i++)
                if (spares[i].Length < spares[smallest].Length) smallest = i;
            if (spares[smallest].Length < array.Length) spares[smallest] = array;
        }
        array = [];
    }

    /// <summary>The smallest kept array of at least <paramref name="count"/> elements, taken out of the spares; null when none is.</summary>
    private static T[]? TakeArray<T>(List<T[]> spares, int count)
    {
        int best = -1;
        for (int i = 0; i < spares.Count; i++)
            if (spares[i].Length >= count && (best < 0 || spares[i].Length < spares[best].Length)) best = i;
        if (best < 0) return null;
        var taken = spares[best];
        spares.RemoveAt(best);
        return taken;
    }

    /// <summary>The smallest kept buffer that holds <paramref name="count"/> elements, taken out of the spares; null when none does.</summary>
    private static T? Take<T>(List<T> spares, int count, Func<T, int> capacity) where T : GraphicsResource
    {
        int best = -1;
        for (int i = 0; i < spares.Count; i++)
        {
            int c = capacity(spares[i]);
            if (c >= count && (best < 0 || c < capacity(spares[best]))) best = i;
        }
        if (best < 0) return null;
        var taken = spares[best];
        spares.RemoveAt(best);
        return taken;
    }

    public void Dispose()
    {
        foreach (var b in _all) b.Dispose();
        _all.Clear();
        _batches.Clear();
        foreach (var v in _spareVertices) v.Dispose();
        foreach (var i in _spareIndices) i.Dispose();
        _spareVertices.Clear();
        _spareIndices.Clear();
    }
}
