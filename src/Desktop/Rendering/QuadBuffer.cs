/*
 * Collects quads in a CPU array, four vertices each, and sends them to the GPU as one indexed
 * triangle list. A batch starts with Begin, grows through AddFlat and AddFacing, and ends with
 * Draw; all of them share count, which says how much of the array is in use. The index buffer is
 * filled once in the constructor, since every quad joins its corners in the same pattern.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Sinkhole.Desktop.Rendering;

/// <summary>Many small quads (shadows, particles) gathered on the CPU and drawn in one call.</summary>
internal sealed class QuadBuffer : IDisposable
{
    public const int MaxQuads = 16384;

    private readonly GraphicsDevice _device;
    private readonly VertexPNCT[] _vertices = new VertexPNCT[MaxQuads * 4];
    private readonly DynamicVertexBuffer _buffer;
    private readonly IndexBuffer _indices;

    public int count { get; private set; }

    public QuadBuffer(GraphicsDevice device)
    {
        _device = device;
        _buffer = new DynamicVertexBuffer(device, VertexPNCT.Declaration, MaxQuads * 4, BufferUsage.WriteOnly);
        var idx = new int[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            // Quad 1, for example, owns vertices 4 to 7 and indices 6 to 11, which hold 4, 5, 6
            // and 4, 6, 7.
            int v = q * 4, i = q * 6;
            idx[i] = v; idx[i + 1] = v + 1; idx[i + 2] = v + 2;
            idx[i + 3] = v; idx[i + 4] = v + 2; idx[i + 5] = v + 3;
        }
        _indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, idx.Length, BufferUsage.WriteOnly);
        _indices.SetData(idx);
    }

    public void Begin() => count = 0;

    /// <summary>A square lying on the ground (facing up), centred at <paramref name="centre"/>.</summary>
    public void AddFlat(Vector3 centre, float half, Color color)
    {
        // A full buffer drops further quads silently; testing before the increment keeps the last
        // write at vertex 65535.
        if (count == MaxQuads) return;
        int v = count++ * 4;
        var up = Vector3.Up;
        _vertices[v] = new VertexPNCT(centre + new Vector3(-half, 0, -half), up, color, new Vector2(0, 0));
        _vertices[v + 1] = new VertexPNCT(centre + new Vector3(-half, 0, half), up, color, new Vector2(0, 1));
        _vertices[v + 2] = new VertexPNCT(centre + new Vector3(half, 0, half), up, color, new Vector2(1, 1));
        _vertices[v + 3] = new VertexPNCT(centre + new Vector3(half, 0, -half), up, color, new Vector2(1, 0));
    }

    /// <summary>A square facing the camera.</summary>
    public void AddFacing(Vector3 centre, Vector3 right, Vector3 up, float half, Color color)
    {
        if (count == MaxQuads) return;
        int v = count++ * 4;
        // The side is twice half only when right and up have unit length.
        var r = right * half;
        var u = up * half;
        var n = Vector3.Cross(right, up);
        _vertices[v] = new VertexPNCT(centre - r - u, n, color, new Vector2(0, 1));
        _vertices[v + 1] = new VertexPNCT(centre - r + u, n, color, new Vector2(0, 0));
        _vertices[v + 2] = new VertexPNCT(centre + r + u, n, color, new Vector2(1, 0));
        _vertices[v + 3] = new VertexPNCT(centre + r - u, n, color, new Vector2(1, 1));
    }

    /// <summary>
    /// Blend, depth, cull and sampler states, and the effect's texture and matrices, must be set by
    /// the caller beforehand.
    /// </summary>
    public void Draw(BasicEffect fx)
    {
        if (count == 0) return;
        // Discard lets the buffer be refilled for another batch in the same frame without
        // disturbing quads already submitted.
        _buffer.SetData(_vertices, 0, count * 4, SetDataOptions.Discard);
        _device.SetVertexBuffer(_buffer);
        _device.Indices = _indices;
        foreach (var pass in fx.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, count * 2);
        }
    }

    public void Dispose()
    {
        _buffer.Dispose();
        _indices.Dispose();
    }
}
