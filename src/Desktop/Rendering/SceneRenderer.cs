using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using EngineColor = Sinkhole.Engine.Runtime.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Draws a world's render data with BasicEffect. Order of one frame: hole openings into the stencil;
/// ground with the openings cut out; pits, rims and their shade; blob shadows; opaque props (baked
/// batches of resting ones, then moving ones); transparent ones back to front; particles.
/// Props below the ground are hidden by the ground's depth and seen only through an opening.
/// The world is left-handed (z forward); the view flips z into MonoGame's right-handed eye space.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly System.Numerics.Vector3 Sun = System.Numerics.Vector3.Normalize(new(0.35f, -1f, 0.55f));
    private static readonly System.Numerics.Vector3 Fill = System.Numerics.Vector3.Normalize(new(-0.6f, -0.35f, -0.5f));

    /// <summary>
    /// How far above the ground plane flat overlays (shadows, rims) lie: above the ground's own
    /// painted patches, which sit a few millimetres up, so the two never fight over depth.
    /// </summary>
    private const float DecalLift = 0.03f;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _fx;
    private readonly GpuResources _gpu;
    private readonly StaticBatches _batches;
    private readonly HoleMeshes _holes = new();
    private readonly QuadBuffer _quads;
    private readonly Texture2D _blob;
    private readonly Material _defaultRim = new("Rim", new EngineColor(0.18f, 0.18f, 0.22f));

    private readonly List<MeshRenderer> _dynamicGround = new();
    private readonly List<MeshRenderer> _dynamicOpaque = new();
    private readonly List<(float distance, MeshRenderer renderer)> _transparent = new();
    private readonly List<HoleCutout> _visibleHoles = new();
    private readonly List<(float top, Batch? batch, MeshRenderer? renderer)> _ground = new();
    private static readonly Comparison<(float top, Batch? batch, MeshRenderer? renderer)> TopFirst = static (a, b) => b.top.CompareTo(a.top);
    private static readonly Comparison<(float distance, MeshRenderer renderer)> FarFirst = static (a, b) => b.distance.CompareTo(a.distance);

    /// <summary>
    /// How far, in pixels, a far version's surface may lie from its model where the renderer switches to it:
    /// under a pixel's half, the switch changes no pixel's coverage by more than half, which the eye cannot catch.
    /// </summary>
    public const float MaxSwitchPixels = 0.5f;

    private int _frame;
    private float _focalPixels = 1f;  // pixels a world unit covers at a distance of one unit
    private int _seenRegistryVersion = -1;
    private Matrix _view, _projection;
    private BoundingFrustum _frustum = new(Matrix.Identity);
    private Vector3 _eye;
    private float _fogStart;

    private static readonly DepthStencilState StencilMark = new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
    };

    private static readonly DepthStencilState OutsideOpenings = new()
    {
        DepthBufferEnable = true,
        DepthBufferWriteEnable = true,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    // The ground is drawn from its top layer down: a strictly nearer test keeps the upper layer where two lie too
    // close for the depth buffer to tell apart, as drawing it last with less-or-equal did.
    private static readonly DepthStencilState OutsideOpeningsNearer = new()
    {
        DepthBufferEnable = true,
        DepthBufferWriteEnable = true,
        DepthBufferFunction = CompareFunction.Less,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private static readonly DepthStencilState OutsideOpeningsReadOnly = new()
    {
        DepthBufferEnable = true,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private static readonly BlendState NoColour = new() { ColorWriteChannels = ColorWriteChannels.None };

    /// <summary>Draw calls of the last frame (from the device's counters).</summary>
    public long drawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public long triangles { get; private set; }

    public int batchCount => _batches.all.Count;

    public SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _fx = new BasicEffect(device) { PreferPerPixelLighting = true, VertexColorEnabled = true };
        _gpu = new GpuResources(device);
        _batches = new StaticBatches(device);
        _quads = new QuadBuffer(device);
        _blob = MakeBlob(device, 64);
    }

    /// <summary>Draws the world through its main camera; false when there is nothing to look through.</summary>
    public bool Draw(World world, int width, int height)
    {
        long before = _device.Metrics.DrawCount;
        long trianglesBefore = _device.Metrics.PrimitiveCount;
        var registry = world.FindSystem<RenderRegistry>();
        var camera = registry?.mainCamera;
        if (registry == null || camera == null) { drawCalls = 0; return false; }
        _frame++;
        _gpu.BeginFrame();
        _batches.WarmReleaseQueues();
        if (_frame % 120 == 0) _holes.Sweep(_frame);

        camera.aspect = width / (float)Math.Max(1, height);
        SetCamera(camera);
        _focalPixels = FocalPixels(height, camera.fieldOfView);
        _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, ToXna(camera.backgroundColor), 1f, 0);
        SetLights(camera);

        Sort(registry);
        CollectHoles(registry);

        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.SamplerStates[0] = SamplerState.LinearWrap;

        // 1. Openings into the stencil.
        _device.BlendState = NoColour;
        _device.DepthStencilState = StencilMark;
        _device.RasterizerState = RasterizerState.CullNone;
        foreach (var h in _visibleHoles)
            DrawMesh(_holes.disc, Disc(h, 0.002f), null, unlitWhite: true);
        _device.RasterizerState = RasterizerState.CullCounterClockwise;

        // 2. Ground outside the openings, its layers (the base, then roads, paths, parks, each a hair above the
        // last) from the top down: where an upper layer covers a lower one, the lower one's pixels fail the depth
        // test before they are shaded, instead of being shaded and then painted over.
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = OutsideOpeningsNearer;
        var batches = _batches.all;
        _ground.Clear();
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].ground) _ground.Add((batches[i].bounds.Max.Y, batches[i], null));
        foreach (var r in _dynamicGround) _ground.Add((r.bounds.max.Y, null, r));
        _ground.Sort(TopFirst);
        foreach (var (_, batch, renderer) in _ground)
        {
            if (batch != null) DrawBatch(batch);
            else DrawRenderer(renderer!);
        }

        // 3. Pits, rims and the shade around them.
        _device.DepthStencilState = DepthStencilState.Default;
        for (int i = 0; i < _visibleHoles.Count; i++) DrawHole(_visibleHoles[i], RimRank(i));

        // 4. Blob shadows on the ground (never over an opening).
        DrawShadows(registry);

        // 5. Opaque props: resting ones baked, moving ones on their own.
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        for (int i = 0; i < batches.Count; i++)
            if (!batches[i].ground) DrawBatch(batches[i]);
        foreach (var r in _dynamicOpaque) DrawRenderer(r);

        // 6. See-through props, far to near. BasicEffect premultiplies its colour by its alpha.
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        foreach (var (_, r) in _transparent) DrawRenderer(r);

        // 7. Particles.
        DrawParticles(registry);

        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        drawCalls = _device.Metrics.DrawCount - before;
        triangles = _device.Metrics.PrimitiveCount - trianglesBefore;
        return true;
    }

    private void SetCamera(Camera camera)
    {
        // Engine eye space looks along +z; MonoGame's along -z. Flipping z keeps right on the right.
        var view = Convert.ToXna(camera.worldToCameraMatrix) * Matrix.CreateScale(1f, 1f, -1f);
        float fov = MathHelper.ToRadians(Math.Clamp(camera.fieldOfView, 1f, 179f));
        float near = MathF.Max(0.01f, camera.nearClipPlane);
        float far = MathF.Max(near * 1.01f, camera.farClipPlane);
        _view = view;
        _projection = Matrix.CreatePerspectiveFieldOfView(fov, camera.aspect, near, far);
        _frustum.Matrix = _view * _projection;
        _eye = Convert.ToXna(camera.transform.position);
        _fx.View = _view;
        _fx.Projection = _projection;
        _fx.FogEnabled = true;
        _fx.FogColor = Convert.Rgb(camera.backgroundColor);
        _fogStart = far * 0.55f;
        _fx.FogStart = _fogStart;
        _fx.FogEnd = far;
    }

    private void SetLights(Camera camera)
    {
        _fx.AmbientLightColor = new Vector3(0.36f, 0.38f, 0.44f);
        var sun = _fx.DirectionalLight0;
        sun.Enabled = true;
        sun.Direction = Convert.ToXna(Sun);
        sun.DiffuseColor = new Vector3(0.66f, 0.62f, 0.55f);
        sun.SpecularColor = new Vector3(0.25f, 0.24f, 0.22f);
        var fill = _fx.DirectionalLight1;
        fill.Enabled = true;
        fill.Direction = Convert.ToXna(Fill);
        fill.DiffuseColor = new Vector3(0.2f, 0.23f, 0.3f);
        fill.SpecularColor = Vector3.Zero;
        _fx.DirectionalLight2.Enabled = false;
        _ = camera;
    }

    /// <summary>Walks the enabled renderers once: tracks which rest (and bakes them), culls and sorts the rest.</summary>
    private void Sort(RenderRegistry registry)
    {
        _dynamicGround.Clear();
        _dynamicOpaque.Clear();
        _transparent.Clear();
        var list = registry.renderers;
        // Room for every renderer in each list (a batch has a member at least), made while the level loads: props
        // that start moving or fading in play then find it.
        if (_ground.Capacity < list.Count)
        {
            _dynamicGround.EnsureCapacity(list.Count);
            _dynamicOpaque.EnsureCapacity(list.Count);
            _transparent.EnsureCapacity(list.Count);
            _ground.EnsureCapacity(list.Count);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.hostData is not RendererState s)
            {
                s = new RendererState();
                r.hostData = s;
            }
            s.seenFrame = _frame;
            var mesh = r.mesh;
            var material = r.MaterialFor(0);
            if (mesh == null || material == null || mesh.vertexCount == 0)
            {
                if (s.batch != null) s.batch.Remove(r, s);
                continue;
            }
            KeepOnCard(s, mesh);
            int tv = r.transform.version;
            if (tv != s.transformVersion || mesh != s.mesh || mesh.version != s.meshVersion || material != s.material
                // A baked material that became see-through (a fade) or got moving coordinates leaves its batch.
                || (s.batch != null && (IsTiled(material) || material.isTransparent)))
            {
                s.transformVersion = tv;
                s.mesh = mesh;
                s.meshVersion = mesh.version;
                s.material = material;
                s.restFrames = 0;
                if (s.batch != null) s.batch.Remove(r, s);
            }
            else if (s.restFrames < StaticBatches.RestFrames) s.restFrames++;

            if (s.batch == null && s.restFrames >= StaticBatches.RestFrames && StaticBatches.CanBake(r, mesh, material))
                _batches.Add(r, s, material);
            if (s.batch != null) continue;

            var box = ToXna(r.bounds);
            if (_frustum.Contains(box) == ContainmentType.Disjoint) continue;
            if (material.isTransparent)
                _transparent.Add((Vector3.DistanceSquared(_eye, (box.Min + box.Max) * 0.5f), r));
            else if (r.isGround) _dynamicGround.Add(r);
            else _dynamicOpaque.Add(r);
        }
        if (registry.renderersVersion != _seenRegistryVersion)
        {
            _seenRegistryVersion = registry.renderersVersion;
            _batches.DropUnseen(_frame);
        }
        _batches.RebuildDirty();
        _transparent.Sort(FarFirst);
    }

    /// <summary>
    /// A renderer's mesh and far versions go on the card when it first shows (while the level builds), and stay
    /// there while it is registered, baked or not: a prop only ever drawn baked that starts to move in play (one
    /// falling into an opening, a minute into the match) then finds them, instead of making new buffers.
    /// </summary>
    private void KeepOnCard(RendererState s, Mesh mesh)
    {
        var kept = s.versions;
        if (s.versionsOf == mesh)
        {
            var m = mesh;
            int i = 0;
            for (; i < kept.Length && m != null && kept[i].mesh == m; i++, m = m.lowDetail) _gpu.Touch(kept[i]);
            if (i == kept.Length) return;
        }
        int count = 0;
        for (var m = mesh; m != null && m.vertexCount > 0; m = m.lowDetail) count++;
        if (kept.Length != count) s.versions = kept = new GpuMesh[count];
        var version = mesh;
        for (int i = 0; i < count; i++, version = version.lowDetail!) kept[i] = _gpu.Get(version);
        s.versionsOf = mesh;
    }

    private void CollectHoles(RenderRegistry registry)
    {
        _visibleHoles.Clear();
        var cutouts = registry.cutouts;
        for (int i = 0; i < cutouts.Count; i++)
        {
            var h = cutouts[i];
            float r = h.worldRadius;
            if (r < 1e-3f) continue;
            // Every opening's pit and rim texture are made and put on the card while the opening exists, in view or
            // not: a rival that comes into view in play then costs nothing new.
            _gpu.Get(PitOf(h));
            _gpu.Get((h.rimMaterial ?? _defaultRim).mainTexture);
            var sphere = new BoundingSphere(Convert.ToXna(h.center), r * 1.4f + h.worldDepth);
            if (_frustum.Contains(sphere) != ContainmentType.Disjoint) _visibleHoles.Add(h);
        }
    }

    /// <summary>Height between two overlapping holes' rims, so they never share a depth and flicker.</summary>
    private const float RimStep = 0.003f;

    // Larger holes' rims lie above smaller ones' (the larger one is the one doing the eating); equal ones keep
    // their order in the list, so the same rim stays on top from frame to frame.
    private int RimRank(int index)
    {
        var h = _visibleHoles[index];
        int rank = 0;
        for (int j = 0; j < _visibleHoles.Count; j++)
        {
            float other = _visibleHoles[j].worldRadius;
            if (other < h.worldRadius || (other == h.worldRadius && j < index)) rank++;
        }
        return rank;
    }

    private void DrawHole(HoleCutout h, int rimRank)
    {
        float r = h.worldRadius;
        var rim = h.rimMaterial ?? _defaultRim;
        var pit = PitOf(h);
        var c = h.center;
        var pitWorld = Matrix.CreateScale(r, h.worldDepth, r) * Matrix.CreateTranslation(c.X, c.Y, c.Z);
        DrawMesh(pit, pitWorld, null, unlitWhite: true);

        float rel = h.worldRimWidth / r;
        if (rel > 0)
        {
            DrawMesh(_holes.Rim(rel), Disc(h, DecalLift + 0.004f + RimStep * rimRank), rim, unlitWhite: false);
        }
        _device.BlendState = BlendState.NonPremultiplied;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        DrawMesh(_holes.Halo(1f + rel), Disc(h, DecalLift), null, unlitWhite: true);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
    }

    private Mesh PitOf(HoleCutout h)
    {
        // The wall near the top is a dim version of the skin, so the opening reads as a hole of that skin.
        var wallTop = EngineColor.Lerp((h.rimMaterial ?? _defaultRim).color, EngineColor.black, 0.55f) with { a = 1f };
        return _holes.Pit(h, wallTop, _frame);
    }

    private static Matrix Disc(HoleCutout h, float lift)
    {
        float r = h.worldRadius;
        var c = h.center;
        return Matrix.CreateScale(r, 1f, r) * Matrix.CreateTranslation(c.X, c.Y + lift, c.Z);
    }

    private void DrawShadows(RenderRegistry registry)
    {
        _quads.Begin();
        var list = registry.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.shadow != ShadowMode.Blob || r.isGround || r.mesh == null) continue;
            var b = r.bounds;
            var lo = b.min;
            // Only for what stands on or floats a little above the ground; fades with height.
            if (lo.Y < -0.15f || lo.Y > 6f) continue;
            var e = b.extents;
            float radius = MathF.Max(e.X, e.Z) * 1.3f + 0.05f;
            var centre = new Vector3(b.center.X, DecalLift, b.center.Z);
            var sphere = new BoundingSphere(centre, radius);
            if (_frustum.Contains(sphere) == ContainmentType.Disjoint) continue;
            float alpha = 0.42f * (1f - Math.Clamp(lo.Y / 6f, 0f, 1f));
            _quads.AddFlat(centre, radius, new XnaColor(0f, 0f, 0f, alpha));
        }
        if (_quads.count == 0) return;
        _device.BlendState = BlendState.NonPremultiplied;
        _device.DepthStencilState = OutsideOpeningsReadOnly;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        UseUnlit(_blob, XnaColor.White);
        _fx.World = Matrix.Identity;
        _quads.Draw(_fx);
        _device.SamplerStates[0] = SamplerState.LinearWrap;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
    }

    private void DrawParticles(RenderRegistry registry)
    {
        if (registry.particles.Count == 0) return;
        Matrix.Invert(ref _view, out var camWorld);
        var right = camWorld.Right;
        var up = camWorld.Up;
        _quads.Begin();
        var bursts = registry.particles;
        for (int i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            foreach (ref readonly var p in burst.liveParticles)
            {
                var c = burst.ColorOf(p);
                _quads.AddFacing(Convert.ToXna(p.position), right, up, burst.SizeOf(p) * 0.75f, Convert.ToXnaColor(c));
            }
        }
        if (_quads.count == 0) return;
        _device.BlendState = BlendState.NonPremultiplied;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        UseUnlit(_blob, XnaColor.White);
        _fx.World = Matrix.Identity;
        _quads.Draw(_fx);
        _device.SamplerStates[0] = SamplerState.LinearWrap;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
    }

    private void DrawBatch(Batch b)
    {
        if (b.vertexCount == 0) return;
        if (_frustum.Contains(b.bounds) == ContainmentType.Disjoint) return;
        // The coarsest version that departs from the models by less than the switch allows here.
        int level = 0;
        while (level + 1 < b.levelCount && FarEnough(b.levels[level + 1].error, b.bounds)) level++;
        var l = b.levels[level];
        if (l.vertices == null) return;
        UseMaterial(b.material, Fogged(b.bounds));
        _fx.World = Matrix.Identity;
        // Faces turned down and away from the eye are never sent (they sit last in the indices), nor are the
        // others that face away from it.
        int count = DownFaces.VisibleIndices(l.groupEnds, b.bounds, _eye);
        if (count < 3) return;
        count = _batches.FrontIndices(l, count, _eye);
        if (count < 3 || l.front == null) return;
        _device.SetVertexBuffer(l.vertices);
        _device.Indices = l.front;
        foreach (var pass in _fx.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, count / 3);
        }
    }

    /// <summary>Whether a surface off by <paramref name="worldError"/> anywhere in the box shows less than <see cref="MaxSwitchPixels"/>.</summary>
    private bool FarEnough(float worldError, in BoundingBox box) => FarEnough(worldError, box, _eye, _focalPixels);

    /// <summary>
    /// Whether a surface off by <paramref name="worldError"/> anywhere in the box shows less than
    /// <see cref="MaxSwitchPixels"/> to an eye whose view covers <paramref name="focalPixels"/> pixels a unit at a
    /// distance of one unit.
    /// </summary>
    internal static bool FarEnough(float worldError, in BoundingBox box, in Vector3 eye, float focalPixels)
    {
        // The nearest point of the box: every part of it is at least this far from the eye.
        var nearest = Vector3.Clamp(eye, box.Min, box.Max);
        float distance = Vector3.Distance(eye, nearest);
        return worldError * focalPixels <= MaxSwitchPixels * distance;
    }

    /// <summary>Pixels a world unit covers at a distance of one unit, for a view of that height and vertical field.</summary>
    internal static float FocalPixels(int height, float fieldOfView)
        => height / (2f * MathF.Tan(MathHelper.ToRadians(Math.Clamp(fieldOfView, 1f, 179f)) / 2f));

    /// <summary>The largest stretch a matrix gives any direction (its longest basis row).</summary>
    internal static float MaxScale(in Matrix m)
        => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.mesh!;
        var first = r.MaterialFor(0)!;
        var world = Convert.ToXna(r.transform.localToWorldMatrix);
        float scale = MaxScale(world);
        var box = ToXna(r.bounds);
        bool fogged = Fogged(box);
        // Coarser versions in turn, while the next one's departure still cannot be seen from here.
        while (mesh.lowDetail is { } low && low.subMeshCount == mesh.subMeshCount && FarEnough(mesh.lowDetailError * scale, box))
            mesh = low;
        var g = IsTiled(first) ? _gpu.GetTiled(mesh, first.mainTextureScale, first.mainTextureOffset) : _gpu.Get(mesh);
        bool mirrored = world.Determinant() < 0;
        if (mirrored) _device.RasterizerState = RasterizerState.CullClockwise;
        _device.SetVertexBuffer(g.vertices);
        _device.Indices = g.indices;
        for (int s = 0; s < g.subMeshes.Length; s++)
        {
            var sub = g.subMeshes[s];
            var material = r.MaterialFor(s);
            if (material == null || sub.indexCount < 3) continue;
            UseMaterial(material, fogged);
            _fx.World = world;
            foreach (var pass in _fx.CurrentTechnique.Passes)
            {
                pass.Apply();
                _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, sub.indexStart, sub.indexCount / 3);
            }
        }
        if (mirrored) _device.RasterizerState = RasterizerState.CullCounterClockwise;
    }

    /// <summary>Draws a mesh of the renderer's own (hole parts) with a material, or unlit in its vertex colours.</summary>
    private void DrawMesh(Mesh mesh, Matrix world, Material? material, bool unlitWhite)
    {
        var g = _gpu.Get(mesh);
        if (unlitWhite || material == null) UseUnlit(null, XnaColor.White);
        else UseMaterial(material);
        _fx.World = world;
        _device.SetVertexBuffer(g.vertices);
        _device.Indices = g.indices;
        foreach (var pass in _fx.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, mesh.triangles.Length / 3);
        }
    }

    /// <summary>
    /// Whether any of the box can lie in the fog: fog starts at a depth, and every point of the box is at most as
    /// deep as it is far from the eye. Nearer than that, the fog changes no pixel, and leaving it out of the
    /// shaders saves its work on every vertex and pixel.
    /// </summary>
    private bool Fogged(in BoundingBox box)
    {
        var far = new Vector3(
            MathF.Max(MathF.Abs(_eye.X - box.Min.X), MathF.Abs(_eye.X - box.Max.X)),
            MathF.Max(MathF.Abs(_eye.Y - box.Min.Y), MathF.Abs(_eye.Y - box.Max.Y)),
            MathF.Max(MathF.Abs(_eye.Z - box.Min.Z), MathF.Abs(_eye.Z - box.Max.Z)));
        return far.LengthSquared() >= _fogStart * _fogStart;
    }

    private void UseMaterial(Material m, bool fogged = true)
    {
        _fx.LightingEnabled = m.lit;
        // Directional light on a flat face shades the same per vertex as per pixel, and on the props' round
        // parts the two differ by a shade's fraction; under software rendering per-pixel light costs about a
        // third of the frame's processor time. Only a highlight, which moves across a face, needs it.
        _fx.PreferPerPixelLighting = m.specular > 0f;
        _fx.DiffuseColor = Convert.Rgb(m.color);
        _fx.Alpha = Math.Clamp(m.color.a, 0f, 1f);
        _fx.EmissiveColor = Convert.Rgb(m.emission);
        _fx.SpecularPower = 4f + 60f * Math.Clamp(m.specular, 0f, 1f);
        _fx.SpecularColor = new Vector3(Math.Clamp(m.specular, 0f, 1f) * 0.6f);
        var tex = _gpu.Get(m.mainTexture);
        _fx.TextureEnabled = tex != null;
        _fx.Texture = tex;
        _fx.FogEnabled = fogged;
    }

    private void UseUnlit(Texture2D? texture, XnaColor tint)
    {
        _fx.LightingEnabled = false;
        _fx.DiffuseColor = tint.ToVector3();
        _fx.Alpha = tint.A / 255f;
        _fx.EmissiveColor = Vector3.Zero;
        _fx.TextureEnabled = texture != null;
        _fx.Texture = texture;
        _fx.FogEnabled = true;
    }

    /// <summary>A textured material whose coordinates are moved (tiling or a scrolling offset).</summary>
    internal static bool IsTiled(Material m)
        => m.mainTexture != null && (m.mainTextureScale != System.Numerics.Vector2.One || m.mainTextureOffset != System.Numerics.Vector2.Zero);

    private static BoundingBox ToXna(Bounds b) => new(Convert.ToXna(b.min), Convert.ToXna(b.max));

    private static XnaColor ToXna(EngineColor c) => Convert.ToXnaColor(c with { a = 1f });

    /// <summary>A round soft spot: opaque in the middle, fading to nothing at the edge.</summary>
    private static Texture2D MakeBlob(GraphicsDevice device, int size)
    {
        var pixels = new XnaColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3 - 2 * a);
                pixels[y * size + x] = new XnaColor(1f, 1f, 1f, a);
            }
        var t = new Texture2D(device, size, size);
        t.SetData(pixels);
        return t;
    }

    public void Dispose()
    {
        _fx.Dispose();
        _gpu.Dispose();
        _batches.Dispose();
        _quads.Dispose();
        _blob.Dispose();
    }
}
