using Microsoft.Xna.Framework.Graphics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// The off-screen frame the game draws into, at the window's size and the antialiasing level in force: a fixed
/// level from the settings, or the one the <see cref="AntialiasingGovernor"/> picks frame by frame for "auto";
/// none without antialiasing (the window's buffer then). Changing the level only makes a new frame target;
/// nothing else in the device changes.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly AntialiasingGovernor? _governor;
    private readonly int _fixedSamples;
    private int _builtSamples = -1;

    /// <param name="fixedSamples">The fixed sample count from the settings, or null for "auto".</param>
    public FrameTarget(GraphicsDevice device, int? fixedSamples)
    {
        _device = device;
        if (fixedSamples is { } samples)
        {
            _fixedSamples = samples;
            Log.Info($"Antialiasing: {Name(samples)}, fixed by the settings.");
            return;
        }
        int max = DeviceMaxSamples(device);
        _governor = new AntialiasingGovernor(max);
        Log.Info($"Antialiasing: auto, starting at {Name(_governor.samples)} (the device offers up to {Name(max)}; auto uses {string.Join(", ", _governor.levels.Select(Name))}).");
    }

    /// <summary>Samples a pixel wanted now (the device may give fewer).</summary>
    public int samples => _governor?.samples ?? _fixedSamples;

    public RenderTarget2D? current { get; private set; }

    /// <summary>
    /// The frame to draw into, made anew when the size or the level changed; null without antialiasing, when the
    /// frame is drawn straight into the window's own buffer: an off-screen frame would then only add a copy of
    /// the whole picture, which under software rendering costs about a fifth of a frame's processor time.
    /// </summary>
    public RenderTarget2D? Get(int width, int height)
    {
        int wanted = samples;
        if (wanted <= 1)
        {
            current?.Dispose();
            current = null;
            _builtSamples = wanted;
            return null;
        }
        if (current != null && current.Width == width && current.Height == height && _builtSamples == wanted) return current;
        current?.Dispose();
        current = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, wanted, RenderTargetUsage.PreserveContents);
        _builtSamples = wanted;
        return current;
    }

    /// <summary>Tells auto how long the last frame took (the time between two updates, presenting included).</summary>
    public void FrameDrawn(double seconds)
    {
        if (_governor == null || !_governor.Frame(seconds)) return;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Antialiasing: auto chose {Name(_governor.samples)} (frames took {_governor.lastWindowSeconds * 1000:0.0} ms against a budget of {AntialiasingGovernor.DefaultBudgetSeconds * 1000:0.0} ms)."));
    }

    private static string Name(int samples) => samples <= 1 ? "off" : $"{samples}×";

    /// <summary>The most samples a pixel the device gives a frame target: it clamps what it is asked for.</summary>
    private static int DeviceMaxSamples(GraphicsDevice device)
    {
        try
        {
            using var probe = new RenderTarget2D(device, 4, 4, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 8, RenderTargetUsage.DiscardContents);
            return probe.MultiSampleCount;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The device would not say how much antialiasing it offers ({e.Message}); auto starts with none.");
            return 0;
        }
    }

    public void Dispose()
    {
        current?.Dispose();
        current = null;
    }
}
