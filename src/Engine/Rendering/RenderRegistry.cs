using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// The enabled render components of one world, kept as they enable and disable, so the renderer
/// never walks the scene. Also advances animators and particles after Update, before LateUpdate.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<HoleCutout> _cutouts = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();
    private readonly List<ParticleBurst> _particles = new();
    private readonly List<Animator> _animators = new();
    private int _virtualCameraStamp;

    public IReadOnlyList<MeshRenderer> renderers => _renderers;
    public IReadOnlyList<HoleCutout> cutouts => _cutouts;
    public IReadOnlyList<Camera> cameras => _cameras;
    public IReadOnlyList<VirtualCamera> virtualCameras => _virtualCameras;
    public IReadOnlyList<ParticleBurst> particles => _particles;

    /// <summary>Bumps whenever a renderer joins or leaves, or changes its mesh or materials.</summary>
    public int renderersVersion { get; private set; }

    /// <summary>The camera the world is seen through: the enabled one tagged "MainCamera", else the first enabled.</summary>
    public Camera? mainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.CompareTag("MainCamera")) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(MeshRenderer r)
    {
        if (r._registryIndex >= 0) return;
        r._registryIndex = _renderers.Count;
        _renderers.Add(r);
        renderersVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r._registryIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved._registryIndex = i;
        _renderers.RemoveAt(last);
        r._registryIndex = -1;
        renderersVersion++;
    }

    internal void RendererChanged() => renderersVersion++;

    internal void Add(HoleCutout c) { if (!_cutouts.Contains(c)) _cutouts.Add(c); }
    internal void Remove(HoleCutout c) => _cutouts.Remove(c);
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(ParticleBurst p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleBurst p) => _particles.Remove(p);
    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(VirtualCamera v)
    {
        // Among equal priorities the camera enabled last wins, so a stamp records the order.
        v._enabledStamp = ++_virtualCameraStamp;
        if (!_virtualCameras.Contains(v)) _virtualCameras.Add(v);
    }

    internal void Remove(VirtualCamera v) => _virtualCameras.Remove(v);

    /// <summary>The live virtual camera with the highest priority (the latest enabled among equals), or null.</summary>
    public VirtualCamera? HighestPriorityVirtualCamera()
    {
        VirtualCamera? best = null;
        foreach (var v in _virtualCameras)
        {
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v._enabledStamp > best._enabledStamp))
                best = v;
        }
        return best;
    }

    protected internal override void AfterUpdate()
    {
        float dt = world.clock.deltaTime;
        for (int i = 0; i < _animators.Count; i++) _animators[i].Tick(dt);
        for (int i = 0; i < _particles.Count; i++) _particles[i].Tick(dt);
    }
}
