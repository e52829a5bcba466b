using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Draws the models the game asks pictures of into a small transparent render target and hands back the pixels;
/// the engine's icon requests call it while a scene is built, so frames find their icons ready.
/// </summary>
internal sealed class IconRenderer : IIconPainter, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _fx;
    private RenderTarget2D? _target;

    public IconRenderer(GraphicsDevice device)
    {
        _device = device;
        _fx = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = true, PreferPerPixelLighting = true };
        _fx.AmbientLightColor = new Vector3(0.45f, 0.46f, 0.5f);
        _fx.DirectionalLight0.Enabled = true;
        _fx.DirectionalLight0.DiffuseColor = new Vector3(0.7f, 0.66f, 0.6f);
        _fx.DirectionalLight0.Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        _fx.DirectionalLight1.Enabled = true;
        _fx.DirectionalLight1.DiffuseColor = new Vector3(0.25f, 0.28f, 0.35f);
        _fx.DirectionalLight1.Direction = Vector3.Normalize(new Vector3(0.6f, -0.2f, -0.7f));
    }

    /// <summary>Renders one model's picture; leaves the device's render target unset.</summary>
    public byte[] Paint(IconRequests.Request request) => Render(request);

    private byte[] Render(IconRequests.Request r)
    {
        if (_target == null || _target.Width != r.size)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, r.size, r.size, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        }
        var mesh = r.mesh;
        var vertices = new VertexPNCT[mesh.vertexCount];
        GpuResources.Fill(mesh, vertices);
        using var vb = new VertexBuffer(_device, VertexPNCT.Declaration, vertices.Length, BufferUsage.WriteOnly);
        vb.SetData(vertices);
        using var ib = new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, mesh.triangles.Length, BufferUsage.WriteOnly);
        ib.SetData(mesh.triangles);

        // Frame the model's bounds from a three-quarter view; eye space flipped to MonoGame's as the scene does.
        var b = mesh.bounds;
        var center = Convert.ToXna(b.center);
        float radius = MathF.Max(0.01f, b.extents.Length());
        var dir = Convert.ToXna(IconRequests.ViewDirection(r.yawDegrees));
        var eye = center - dir * radius * 5.6f;
        _fx.World = Matrix.CreateScale(1f, 1f, -1f);
        _fx.View = Matrix.CreateLookAt(new Vector3(eye.X, eye.Y, -eye.Z), new Vector3(center.X, center.Y, -center.Z), Vector3.Up);
        _fx.Projection = Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(22f), 1f, radius * 1f, radius * 12f);
        var m = r.material;
        _fx.DiffuseColor = Convert.Rgb(m.color);
        _fx.EmissiveColor = Convert.Rgb(m.emission);
        _fx.Alpha = 1f;

        _device.SetRenderTarget(_target);
        _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, XnaColor.Transparent, 1f, 0);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        // The z flip mirrors the model, so draw both faces rather than guess the winding.
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SetVertexBuffer(vb);
        _device.Indices = ib;
        foreach (var pass in _fx.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, mesh.triangles.Length / 3);
        }
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.SetRenderTarget(null);
        var px = new byte[r.size * r.size * 4];
        _target.GetData(px);
        return px;
    }

    public void Dispose()
    {
        _target?.Dispose();
        _fx.Dispose();
    }
}
