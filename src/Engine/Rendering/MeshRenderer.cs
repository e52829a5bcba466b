using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

public enum ShadowMode
{
    None,

    /// <summary>A soft dark disc on the ground under the object, sized from its bounds.</summary>
    Blob,
}

/// <summary>
/// Draws a mesh with its materials (material i on sub-mesh i; the last one covers the rest).
/// Ground renderers are drawn with every hole opening cut out of them.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    [SerializeField] private Mesh? _mesh;
    [SerializeField] private Material[] _materials = [];

    /// <summary>The walkable ground: holes are cut out of it and the pits are drawn below it.</summary>
    public bool isGround;

    public ShadowMode shadow = ShadowMode.Blob;

    internal int _registryIndex = -1;
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _bounds;

    /// <summary>The host renderer's own per-renderer cache (GPU state, batch membership); never copied.</summary>
    [NonSerialized] public object? hostData;

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            Changed();
        }
    }

    /// <summary>A copy of the material slots; assign an array to change them.</summary>
    public Material[] materials
    {
        get => (Material[])_materials.Clone();
        set
        {
            _materials = value == null ? [] : (Material[])value.Clone();
            Changed();
        }
    }

    public Material[] sharedMaterials
    {
        get => materials;
        set => materials = value;
    }

    /// <summary>The first material slot.</summary>
    public Material? material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) { materials = []; return; }
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            Changed();
        }
    }

    public Material? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    public int materialCount => _materials.Length;

    /// <summary>
    /// Sets the material slots from <paramref name="values"/>, copied into the renderer's own slots when there are
    /// as many: a material swapped in and out in play (a see-through fade) makes nothing.
    /// </summary>
    public void SetMaterials(ReadOnlySpan<Material> values)
    {
        if (_materials.Length != values.Length) _materials = values.ToArray();
        else values.CopyTo(_materials);
        Changed();
    }

    /// <summary>Copies the material slots into <paramref name="into"/> (at least <see cref="materialCount"/> long) without a new array.</summary>
    public void GetMaterials(Span<Material> into) => _materials.CopyTo(into);

    /// <summary>The material of a sub-mesh without copying the array (the renderer's path).</summary>
    public Material? MaterialFor(int subMesh) => _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    /// <summary>The world box around the mesh as placed now (empty at the object's position without a mesh).</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            if (_boundsTransformVersion != t.version || _boundsMesh != _mesh || (_mesh != null && _boundsMeshVersion != _mesh.version))
            {
                _boundsTransformVersion = t.version;
                _boundsMesh = _mesh;
                _boundsMeshVersion = _mesh?.version ?? -1;
                _bounds = _mesh == null ? new Bounds(t.position, default) : _mesh.bounds.Transformed(t.localToWorldMatrix);
            }
            return _bounds;
        }
    }

    public bool isVisible => isActiveAndEnabled && _mesh != null && _materials.Length > 0;

    private void Changed()
    {
        if (_registryIndex >= 0 && !_destroyed) world.GetSystem<RenderRegistry>().RendererChanged();
    }

    protected internal override void OnEnable() => world.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => world.GetSystem<RenderRegistry>().Remove(this);
}
