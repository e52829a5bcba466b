using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Pictures of models wanted as UI sprites (prop-group icons, skin icons). Game code asks once per sprite
/// name; a host that can draw renders each model into a sprite of that name in the sprite registry. Without
/// such a host (headless) nothing is drawn and images that use the name show their plain colour.
/// </summary>
public sealed class IconRequests : WorldSystem
{
    public readonly record struct Request(string spriteName, Mesh mesh, Material material, int size, float yawDegrees);

    private readonly Queue<Request> _pending = new();
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    public int pendingCount => _pending.Count;

    /// <summary>Asks for a picture of <paramref name="mesh"/> under <paramref name="spriteName"/>; later asks for the same name are ignored.</summary>
    public void Ask(string spriteName, Mesh mesh, Material material, int size = 128, float yawDegrees = 35f)
    {
        if (string.IsNullOrEmpty(spriteName) || mesh == null || material == null) return;
        if (!_asked.Add(spriteName)) return;
        _pending.Enqueue(new Request(spriteName, mesh, material, Math.Clamp(size, 16, 1024), yawDegrees));
    }

    public bool TryTake(out Request request) => _pending.TryDequeue(out request);

    /// <summary>A view direction for a three-quarter look from above, turned by yaw around the vertical.</summary>
    public static Vector3 ViewDirection(float yawDegrees)
    {
        var flat = Vector3.Transform(new Vector3(0f, 0f, 1f), Rotation.Euler(0f, yawDegrees, 0f));
        return Vector3.Normalize(flat + new Vector3(0f, -0.75f, 0f));
    }
}
