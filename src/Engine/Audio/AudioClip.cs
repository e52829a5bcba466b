using System.Buffers.Binary;

namespace Sinkhole.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved PCM samples, a sample rate and a channel count. Samples are held
/// as floats (nominally -1..1); 16-bit input is converted on creation. Clips are immutable and shared.
/// </summary>
public sealed class AudioClip
{
    public const int MaxChannels = 8;
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 384_000;

    private static int s_nextId;
    private readonly float[] _data;
    private byte[]? _pcm16;

    /// <summary>Unique in the process, so a backend can cache what it builds from a clip.</summary>
    public readonly int id;
    public readonly string name;
    public readonly int frequency;
    public readonly int channels;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Sample frames per channel.</summary>
    public int samples => _data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>All samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> data => _data;

    /// <summary>Makes a clip from interleaved float samples (copied). NaN or infinite samples become silence.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Check(name, interleaved.Length, channels, frequency);
        var copy = interleaved.ToArray();
        for (int i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i])) copy[i] = 0f;
        return new AudioClip(name, copy, channels, frequency);
    }

    /// <summary>Makes a clip from interleaved signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        Check(name, interleaved.Length, channels, frequency);
        var data = new float[interleaved.Length];
        for (int i = 0; i < data.Length; i++) data[i] = interleaved[i] / 32768f;
        return new AudioClip(name, data, channels, frequency);
    }

    private static void Check(string name, int count, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels < 1 || channels > MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': channels must be 1 to {MaxChannels}.");
        if (frequency < MinFrequency || frequency > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Clip '{name}': sample rate must be {MinFrequency} to {MaxFrequency} Hz.");
        if (count % channels != 0)
            throw new ArgumentException($"Clip '{name}': {count} samples do not divide into {channels} channels.", nameof(channels));
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into the buffer; false when the offset is outside the clip.</summary>
    public bool GetData(Span<float> buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        var from = _data.AsSpan(offsetSamples * channels);
        int n = Math.Min(from.Length, buffer.Length);
        from[..n].CopyTo(buffer);
        return true;
    }

    /// <summary>The samples as little-endian signed 16-bit PCM (clipped to range), built once.</summary>
    public byte[] ToPcm16Bytes()
    {
        var cached = _pcm16;
        if (cached != null) return cached;
        var bytes = new byte[_data.Length * 2];
        for (int i = 0; i < _data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), ToPcm16(_data[i]));
        _pcm16 = bytes;
        return bytes;
    }

    internal static short ToPcm16(float s)
    {
        // Scaling by 32768 makes 16-bit input round-trip exactly; full-scale positive clips to 32767.
        float scaled = MathF.Round(Math.Clamp(s, -1f, 1f) * 32768f);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0f;
        foreach (var s in _data) peak = Math.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root-mean-square level of all samples: a measure of loudness.</summary>
    public float Rms()
    {
        if (_data.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in _data) sum += (double)s * s;
        return (float)Math.Sqrt(sum / _data.Length);
    }

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz, {channels} ch)";
}
