/*
 * Lays out one vertex in memory and describes that layout to the graphics device, so the field
 * order and the element offsets must change together.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Sinkhole.Desktop.Rendering;

/// <summary>Position, normal, colour and texture coordinate: what BasicEffect reads with vertex colours and lighting on.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct VertexPNCT : IVertexType
{
    public Vector3 position;
    public Vector3 normal;
    public XnaColor color;
    public Vector2 uv;

    public VertexPNCT(Vector3 position, Vector3 normal, XnaColor color, Vector2 uv)
    {
        this.position = position;
        this.normal = normal;
        this.color = color;
        this.uv = uv;
    }

    /// <summary>
    /// Offsets are running byte sums: position takes 12 bytes (three 4-byte floats), normal 12
    /// more, the packed colour 4, so uv starts at 28 and a vertex ends at 36. A wrong offset would
    /// make the device read one field's bytes as another's.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
