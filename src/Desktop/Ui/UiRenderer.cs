using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Sinkhole.Desktop.Ui;

/// <summary>
/// Draws the world's user-interface draw list over the 3D view: image quads as triangles (fills,
/// nine-slices, rotation from the engine's geometry), text with FontStashSharp through the same
/// batch, clip rectangles as scissor rectangles. Colours are premultiplied for blending.
/// </summary>
internal sealed class UiRenderer : IFontStashRenderer2, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _fx;
    private readonly Texture2D _white;
    private readonly Dictionary<int, (Texture2D texture, int version)> _sprites = new();
    private readonly List<UiVertex> _triangles = new();
    private readonly List<UiTextLine> _lines = new();
    private VertexPositionColorTexture[] _batch = new VertexPositionColorTexture[4096];
    private int _count;
    private Texture2D? _texture;
    private bool _wrap;
    private FontMeasurer? _measurer;

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public UiRenderer(GraphicsDevice device)
    {
        _device = device;
        _fx = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Gives the world's UI the font's measurer (once per world and fonts) so layout matches drawing.</summary>
    public void Attach(World world, FontSystem? fonts)
    {
        var ui = world.FindSystem<UiSystem>();
        if (ui == null || fonts == null) return;
        // The fonts are taken again once warmed: the layout measures with those from then on.
        if (_measurer == null || !ReferenceEquals(_measurer.fonts, fonts)) _measurer = new FontMeasurer(fonts);
        if (!ReferenceEquals(ui.textMeasurer, _measurer)) ui.textMeasurer = _measurer;
    }

    public void Draw(World world, FontSystem? fonts, int width, int height)
    {
        var ui = world.FindSystem<UiSystem>();
        if (ui == null || ui.canvases.Count == 0) return;
        Attach(world, fonts);
        var list = ui.BuildDrawList();
        if (list.commands.Count == 0) return;
        var sprites = world.FindSystem<SpriteRegistry>();
        UploadChanged(sprites);

        _fx.World = Matrix.Identity;
        _fx.View = Matrix.Identity;
        _fx.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _wrap = false;

        var commands = list.commands;
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            switch (cmd.kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(list.quads[cmd.index], sprites);
                    break;
                case UiDrawKind.Text:
                    DrawText(list.texts[cmd.index], fonts);
                    break;
                case UiDrawKind.Clip:
                    Flush();
                    var r = cmd.clip;
                    int x0 = Math.Clamp((int)MathF.Floor(r.x), 0, width), y0 = Math.Clamp((int)MathF.Floor(r.y), 0, height);
                    int x1 = Math.Clamp((int)MathF.Ceiling(r.x + r.width), 0, width), y1 = Math.Clamp((int)MathF.Ceiling(r.y + r.height), 0, height);
                    _device.RasterizerState = Scissored;
                    _device.ScissorRectangle = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    break;
                case UiDrawKind.NoClip:
                    Flush();
                    _device.RasterizerState = RasterizerState.CullNone;
                    break;
            }
        }
        Flush();
        Sampling(wrap: false);
        _device.RasterizerState = RasterizerState.CullNone;
        _device.BlendState = BlendState.Opaque;
    }

    private void DrawQuad(in UiQuad q, SpriteRegistry? sprites)
    {
        var sprite = q.spriteId != 0 ? sprites?.Get(q.spriteId) : null;
        var texture = sprite != null ? TextureOf(sprite) : _white;
        var size = sprite != null ? new System.Numerics.Vector2(sprite.width, sprite.height) : System.Numerics.Vector2.Zero;
        _triangles.Clear();
        UiGeometry.Append(q, size, _triangles);
        if (_triangles.Count == 0) return;
        Sampling(q.tiled);
        Use(texture);
        Reserve(_triangles.Count);
        foreach (var v in _triangles)
            _batch[_count++] = new VertexPositionColorTexture(new Vector3(v.position.X, v.position.Y, 0), Premultiply(v.color), new Vector2(v.uv.X, v.uv.Y));
    }

    private void DrawText(in UiTextRun run, FontSystem? fonts)
    {
        if (fonts == null || _measurer == null || run.chars.IsEmpty) return;
        var font = fonts.GetFont(FontMeasurer.Snap(run.fontSize));
        Sampling(wrap: false);
        var color = Premultiply(run.color);
        // A label on one line (a count, a ranking row) is drawn from its own characters: no string when it changes.
        if (run.charsOnly && UiTextLayout.TryOneLine(run, _measurer, out var position, out _))
        {
            _chars.Clear().Append(run.chars);
            font.DrawText(this, _chars, Placed(run, position), color, run.rotation);
            return;
        }
        _lines.Clear();
        UiTextLayout.Layout(run, _measurer, _lines);
        foreach (var line in _lines)
        {
            if (line.text.Length == 0) continue;
            font.DrawText(this, line.text, Placed(run, line.position), color, run.rotation);
        }
    }

    private readonly System.Text.StringBuilder _chars = new(64);

    /// <summary>Where a line's corner goes: turned about the run's centre when the run is (the glyphs turn with it).</summary>
    private static Vector2 Placed(in UiTextRun run, System.Numerics.Vector2 position)
    {
        var at = new Vector2(position.X, position.Y);
        if (run.rotation == 0f) return at;
        var centre = new Vector2(run.rect.x + run.rect.width / 2, run.rect.y + run.rect.height / 2);
        var m = Matrix.CreateTranslation(-centre.X, -centre.Y, 0) * Matrix.CreateRotationZ(run.rotation) * Matrix.CreateTranslation(centre.X, centre.Y, 0);
        return Vector2.Transform(at, m);
    }

    // FontStashSharp hands every glyph over as a quad.
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Use(texture);
        Reserve(6);
        _batch[_count++] = topLeft;
        _batch[_count++] = topRight;
        _batch[_count++] = bottomRight;
        _batch[_count++] = topLeft;
        _batch[_count++] = bottomRight;
        _batch[_count++] = bottomLeft;
    }

    private void Use(Texture2D texture)
    {
        if (_texture == texture) return;
        Flush();
        _texture = texture;
    }

    // A tiled image repeats its sprite, so its texture coordinates wrap; everything else clamps, or the
    // edges of pictures and glyphs would bleed in from the opposite side.
    private void Sampling(bool wrap)
    {
        if (_wrap == wrap) return;
        Flush();
        _wrap = wrap;
        _device.SamplerStates[0] = wrap ? SamplerState.LinearWrap : SamplerState.LinearClamp;
    }

    private void Reserve(int n)
    {
        if (_count + n <= _batch.Length) return;
        if (n > _batch.Length / 2) Array.Resize(ref _batch, Math.Max(_batch.Length * 2, _count + n));
        else Flush();
    }

    private void Flush()
    {
        if (_count == 0 || _texture == null) { _count = 0; return; }
        _fx.Texture = _texture;
        foreach (var pass in _fx.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _batch, 0, _count / 3);
        }
        _count = 0;
    }

    /// <summary>
    /// Brings every registered picture onto the device when the registry changed, not only those drawn this
    /// frame: a panel that first shows in a match (the pause menu, an offer) then finds its pictures there
    /// instead of making textures in play.
    /// </summary>
    private void UploadChanged(SpriteRegistry? sprites)
    {
        if (sprites == null || (ReferenceEquals(sprites, _uploadedFrom) && sprites.version == _uploadedVersion)) return;
        var all = sprites.sprites;
        for (int i = 0; i < all.Count; i++) TextureOf(all[i]);
        _uploadedFrom = sprites;
        _uploadedVersion = sprites.version;
    }

    private SpriteRegistry? _uploadedFrom;
    private int _uploadedVersion;
    private byte[] _upload = [];

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite.id, out var e) && e.version == sprite.version && e.texture.Width == sprite.width && e.texture.Height == sprite.height)
            return e.texture;
        e.texture?.Dispose();
        var t = new Texture2D(_device, Math.Max(1, sprite.width), Math.Max(1, sprite.height));
        // Premultiplied, to match the blend state (and FontStashSharp's glyphs); the buffer serves every upload.
        var px = sprite.pixels;
        if (_upload.Length < px.Length) _upload = new byte[px.Length];
        var data = _upload;
        for (int i = 0; i + 3 < px.Length; i += 4)
        {
            int a = px[i + 3];
            data[i] = (byte)(px[i] * a / 255);
            data[i + 1] = (byte)(px[i + 1] * a / 255);
            data[i + 2] = (byte)(px[i + 2] * a / 255);
            data[i + 3] = (byte)a;
        }
        if (px.Length == t.Width * t.Height * 4) t.SetData(data, 0, px.Length);
        _sprites[sprite.id] = (t, sprite.version);
        return t;
    }

    private static XnaColor Premultiply(Engine.Runtime.Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        foreach (var (t, _) in _sprites.Values) t.Dispose();
        _sprites.Clear();
        _white.Dispose();
        _fx.Dispose();
    }
}
