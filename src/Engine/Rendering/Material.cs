using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

public enum RenderMode
{
    Opaque,

    /// <summary>Blended with what is behind, drawn after the opaque geometry from back to front.</summary>
    Transparent,
}

/// <summary>
/// How a surface looks: colour, optional texture with tiling and offset, transparency, lighting,
/// and named float and colour parameters that game code drives ("_FillAmount"). A material is
/// shared by every renderer that holds it; copy it (<see cref="Material(Material)"/>) to change one.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public string name;
    public Color color = Color.white;
    public Texture? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public RenderMode renderMode;

    /// <summary>False for surfaces that show their colour as it is (the dark pit, effects).</summary>
    public bool lit = true;

    /// <summary>Light the surface gives off by itself, added to the lit colour.</summary>
    public Color emission = Color.black;

    /// <summary>0 matt .. 1 shiny.</summary>
    public float specular;

    public Material(string name = "Material") => this.name = name;

    public Material(string name, Color color, RenderMode mode = RenderMode.Opaque) : this(name)
    {
        this.color = color;
        renderMode = mode;
    }

    /// <summary>A copy with its own parameters (its texture is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        renderMode = source.renderMode;
        lit = source.lit;
        emission = source.emission;
        specular = source.specular;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._offsets) _offsets[k] = v;
    }

    /// <summary>Transparent mode, or an opaque material whose colour is see-through.</summary>
    public bool isTransparent => renderMode == RenderMode.Transparent || color.a < 0.999f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>"_Color" is the main colour; other names are free parameters.</summary>
    public void SetColor(string name, Color value)
    {
        if (name == "_Color") color = value;
        else _colors[name] = value;
    }

    public Color GetColor(string name) => name == "_Color" ? color : _colors.GetValueOrDefault(name, Color.white);

    /// <summary>"_MainTex" (or null) is the main texture's offset.</summary>
    public void SetTextureOffset(string? name, Vector2 offset)
    {
        if (name is null or "_MainTex") mainTextureOffset = offset;
        else _offsets[name] = offset;
    }

    public Vector2 GetTextureOffset(string? name)
    {
        if (name is null or "_MainTex") return mainTextureOffset;
        return _offsets.GetValueOrDefault(name);
    }

    public bool HasProperty(string name) => name is "_Color" or "_MainTex" || _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public override string ToString() => $"Material '{name}'";
}
