using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Rendering;

/// <summary>Draws the picture of one model for <see cref="IconRequests"/>: provided by a host that can draw.</summary>
public interface IIconPainter
{
    /// <summary>The picture as RGBA bytes, <c>size</c> pixels square.</summary>
    byte[] Paint(IconRequests.Request request);
}

/// <summary>
/// Pictures of models wanted as UI sprites (prop-group icons, skin icons). Game code asks once per sprite name,
/// usually while a scene is built; with a painter from the host the picture is made there and then and put in
/// the sprite registry, so it is ready before the first frame that shows it and drawing a frame changes nothing.
/// Without a painter (headless) asks wait in a queue and images that use the name show their plain colour.
/// </summary>
public sealed class IconRequests : WorldSystem
{
    public readonly record struct Request(string spriteName, Mesh mesh, Material material, int size, float yawDegrees);

    private readonly Queue<Request> _pending = new();
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Request> _idle = new(StringComparer.Ordinal);
    private readonly Queue<string> _idleOrder = new();
    private IIconPainter? _painter;

    public int pendingCount => _pending.Count;

    /// <summary>Pictures asked for with <see cref="AskWhenIdle"/> that the painter has not made yet.</summary>
    public int idleCount => _idle.Count;

    /// <summary>Puts the host's painter in place and paints everything asked for so far.</summary>
    public void UsePainter(IIconPainter? painter)
    {
        _painter = painter;
        while (_painter != null && _pending.TryDequeue(out var r)) Paint(r);
    }

    /// <summary>Asks for a picture of <paramref name="mesh"/> under <paramref name="spriteName"/>; later asks for the same name are ignored.</summary>
    public void Ask(string spriteName, Mesh mesh, Material material, int size = 128, float yawDegrees = 35f)
    {
        if (string.IsNullOrEmpty(spriteName) || mesh == null || material == null) return;
        // Asked for before, to be made when idle: something wants it now, so it is made now (as first asked).
        if (_idle.Remove(spriteName, out var waiting))
        {
            Paint(waiting);
            return;
        }
        if (!_asked.Add(spriteName)) return;
        var request = new Request(spriteName, mesh, material, Math.Clamp(size, 16, 1024), yawDegrees);
        if (_painter != null) Paint(request);
        else _pending.Enqueue(request);
    }

    /// <summary>
    /// Asks for a picture nothing on screen needs yet (a scene that only prepares models others show): with a
    /// painter it is made by <see cref="PaintIdle"/> in a later frame, or at once when <see cref="Ask"/> wants
    /// it first, so a scene's build does not pay for it. Without a painter it waits in the queue as any ask.
    /// </summary>
    public void AskWhenIdle(string spriteName, Mesh mesh, Material material, int size = 128, float yawDegrees = 35f)
    {
        if (_painter == null)
        {
            Ask(spriteName, mesh, material, size, yawDegrees);
            return;
        }
        if (string.IsNullOrEmpty(spriteName) || mesh == null || material == null) return;
        if (!_asked.Add(spriteName)) return;
        _idle[spriteName] = new Request(spriteName, mesh, material, Math.Clamp(size, 16, 1024), yawDegrees);
        _idleOrder.Enqueue(spriteName);
    }

    /// <summary>Makes up to <paramref name="max"/> of the pictures asked for when idle, oldest first; returns how many.</summary>
    public int PaintIdle(int max)
    {
        int painted = 0;
        while (painted < max && _painter != null && _idleOrder.TryDequeue(out var name))
        {
            // Gone already when an ask wanted it sooner.
            if (!_idle.Remove(name, out var request)) continue;
            Paint(request);
            painted++;
        }
        return painted;
    }

    public bool TryTake(out Request request) => _pending.TryDequeue(out request);

    private void Paint(Request r)
    {
        try
        {
            var px = _painter!.Paint(r);
            world.GetSystem<SpriteRegistry>().Register(r.spriteName, r.size, r.size, px);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Icon '{r.spriteName}' could not be drawn: {e.Message}");
        }
    }

    /// <summary>A view direction for a three-quarter look from above, turned by yaw around the vertical.</summary>
    public static Vector3 ViewDirection(float yawDegrees)
    {
        var flat = Vector3.Transform(new Vector3(0f, 0f, 1f), Rotation.Euler(0f, yawDegrees, 0f));
        return Vector3.Normalize(flat + new Vector3(0f, -0.75f, 0f));
    }
}
