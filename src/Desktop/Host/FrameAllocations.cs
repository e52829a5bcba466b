namespace Sinkhole.Desktop.Host;

/// <summary>
/// What the game thread allocated in each part of the window's frame, summed from the start of the steady state,
/// so the log says where a frame that allocates does it (the allocation benchmark then finds the calls).
/// </summary>
internal sealed class FrameAllocations
{
    public enum Part { Input, World, Scene, Ui }

    private readonly long[] _bytes = new long[4];
    private long _at;

    /// <summary>Starts counting the part that follows.</summary>
    public void Begin() => _at = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Adds what was allocated since <see cref="Begin"/> (or the last part) to this part.</summary>
    public void End(Part part)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)part] += now - _at;
        _at = now;
    }

    public void Reset() => Array.Clear(_bytes);

    public long this[Part part] => _bytes[(int)part];

    public string Report() => $"input {this[Part.Input]}, world {this[Part.World]}, scene {this[Part.Scene]}, interface {this[Part.Ui]}";
}
