namespace Sinkhole.Engine.Audio.Synthesis;

/// <summary>
/// A mono mixing buffer at a fixed sample rate: notes and other buffers are added at times in seconds,
/// then the result is shaped (normalise, fade, echo) and turned into an <see cref="AudioClip"/>.
/// </summary>
public sealed class SoundBuffer
{
    public const int DefaultRate = 44100;

    public readonly int rate;
    private float[] _samples;

    public SoundBuffer(float seconds, int rate = DefaultRate)
    {
        if (rate < AudioClip.MinFrequency || rate > AudioClip.MaxFrequency) throw new ArgumentOutOfRangeException(nameof(rate));
        if (!float.IsFinite(seconds) || seconds < 0f || seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound is 0 to 600 seconds long.");
        this.rate = rate;
        _samples = new float[(int)MathF.Ceiling(seconds * rate)];
    }

    public Span<float> samples => _samples;
    public int length => _samples.Length;
    public float seconds => _samples.Length / (float)rate;

    /// <summary>Renders a note starting at <paramref name="at"/> seconds; the part past the end is cut.</summary>
    public SoundBuffer Add(Tone tone, float at = 0f)
    {
        int start = (int)MathF.Round(at * rate);
        int n = (int)MathF.Ceiling(tone.length * rate);
        var note = new float[n];
        ToneRenderer.Render(tone, note, rate);
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if ((uint)j < (uint)_samples.Length) _samples[j] += note[i];
        }
        return this;
    }

    /// <summary>Adds <paramref name="other"/> (same rate) at a time, scaled; with <paramref name="wrap"/> the overhang continues from the start (seamless loops).</summary>
    public SoundBuffer Mix(SoundBuffer other, float at = 0f, float gain = 1f, bool wrap = false)
    {
        if (other.rate != rate) throw new ArgumentException("Buffers of different sample rates cannot be mixed.", nameof(other));
        int start = (int)MathF.Round(at * rate);
        int len = _samples.Length;
        for (int i = 0; i < other._samples.Length; i++)
        {
            int j = start + i;
            if (wrap && len > 0) j %= len;
            if ((uint)j < (uint)len) _samples[j] += other._samples[i] * gain;
        }
        return this;
    }

    internal void AddWrapped(float[] note, int start)
    {
        int len = _samples.Length;
        if (len == 0) return;
        for (int i = 0; i < note.Length; i++) _samples[(start + i) % len] += note[i];
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public SoundBuffer Normalize(float peak = 0.89f)
    {
        float max = 0f;
        foreach (var s in _samples) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return this;
        float k = peak / max;
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= k;
        return this;
    }

    public SoundBuffer Gain(float gain)
    {
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= gain;
        return this;
    }

    /// <summary>Soft saturation: warms a sound and keeps peaks below 1.</summary>
    public SoundBuffer Saturate(float drive = 1.5f)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < _samples.Length; i++) _samples[i] = MathF.Tanh(_samples[i] * drive) / norm;
        return this;
    }

    /// <summary>Ramps the start and the end, so a clip never begins or ends with a click.</summary>
    public SoundBuffer Fade(float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fi = Math.Min(_samples.Length, (int)(inSeconds * rate));
        int fo = Math.Min(_samples.Length, (int)(outSeconds * rate));
        for (int i = 0; i < fi; i++) _samples[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) _samples[_samples.Length - 1 - i] *= i / (float)fo;
        return this;
    }

    /// <summary>A feedback echo. With <paramref name="wrap"/> the echoes carry over the loop point.</summary>
    public SoundBuffer Echo(float delaySeconds, float feedback = 0.3f, float mix = 0.3f, bool wrap = false)
    {
        int d = Math.Max(1, (int)(delaySeconds * rate));
        int len = _samples.Length;
        if (len == 0) return this;
        var wet = new float[len];
        // Two passes when wrapping so the tail of the loop feeds its start.
        int passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < len; i++)
            {
                int from = i - d;
                float back = from >= 0 ? wet[from] : wrap ? wet[from + len] : 0f;
                wet[i] = _samples[i] + back * feedback;
            }
        for (int i = 0; i < len; i++)
        {
            int from = i - d;
            float delayed = from >= 0 ? wet[from] : wrap ? wet[(from % len + len) % len] : 0f;
            _samples[i] += delayed * mix;
        }
        return this;
    }

    /// <summary>A one-pole low-pass over the whole buffer (softens harsh highs).</summary>
    public SoundBuffer LowPass(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
        float y = 0f;
        for (int i = 0; i < _samples.Length; i++) _samples[i] = y += a * (_samples[i] - y);
        return this;
    }

    /// <summary>
    /// Turns a sound that does not repeat by itself (noise, a drone) into a seamless loop: the last
    /// <paramref name="crossfadeSeconds"/> are blended into the start and cut off, so the buffer gets that much shorter.
    /// </summary>
    public SoundBuffer LoopCrossfade(float crossfadeSeconds)
    {
        int n = Math.Clamp((int)(crossfadeSeconds * rate), 0, _samples.Length / 2);
        if (n == 0) return this;
        int len = _samples.Length - n;
        var loop = new float[len];
        Array.Copy(_samples, loop, len);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            loop[i] = _samples[i] * k + _samples[len + i] * (1f - k);
        }
        _samples = loop;
        return this;
    }

    public AudioClip ToClip(string name) => AudioClip.Create(name, _samples, 1, rate);
}
