/*
 * Converts engine matrices, vectors and colours to their MonoGame types, component by component
 * and without keeping state.
 */
using Sinkhole.Engine.Runtime;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using XnaVector4 = Microsoft.Xna.Framework.Vector4;

namespace Sinkhole.Desktop.Rendering;

/// <summary>Engine (System.Numerics) values to MonoGame ones. Both use row vectors, so matrices copy element by element.</summary>
internal static class Convert
{
    public static XnaMatrix ToXna(in System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static XnaVector3 ToXna(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static XnaVector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public static XnaVector4 Rgba(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Clamps each channel to the range 0 to 1, so 1.5 becomes 1 and -0.2 becomes 0; Rgb and Rgba
    /// pass such values through unchanged, and Rgb drops alpha.
    /// </summary>
    public static XnaColor ToXnaColor(Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));
}
