namespace Sinkhole.Engine.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>White noise; shape it with a filter.</summary>
    Noise,
}

public enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>Attack, decay, sustain, release: seconds, seconds, level 0..1, seconds.</summary>
public readonly record struct Adsr(float attack, float decay, float sustain, float release)
{
    /// <summary>Quick attack, falls to silence while held: plucks, pops, ticks.</summary>
    public static readonly Adsr Pluck = new(0.002f, 0.15f, 0f, 0.05f);

    /// <summary>Quick attack, full while held: organ-like notes.</summary>
    public static readonly Adsr Gate = new(0.005f, 0f, 1f, 0.03f);

    /// <summary>Level at <paramref name="t"/> seconds for a note held <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Held(t);
        if (release <= 0f) return 0f;
        float r = (t - held) / release;
        return r >= 1f ? 0f : Held(held) * (1f - r) * (1f - r); // a curved release sounds less abrupt
    }

    private float Held(float t)
    {
        if (attack > 0f && t < attack) return t / attack;
        t -= attack;
        if (decay > 0f && t < decay) return 1f - (1f - sustain) * (t / decay);
        return sustain;
    }
}

/// <summary>
/// One synthesised note: a waveform with an optional pitch sweep and vibrato, an envelope and a
/// filter whose cutoff can sweep too. Rendered by <see cref="SoundBuffer.Add(Tone, float)"/>.
/// </summary>
public sealed record Tone
{
    public Waveform wave { get; init; } = Waveform.Sine;

    /// <summary>Start frequency in Hz.</summary>
    public float frequency { get; init; } = 440f;

    /// <summary>Frequency reached at the end of the note (exponential glide); 0 for none.</summary>
    public float endFrequency { get; init; }

    /// <summary>Seconds the note is held; the envelope's release follows.</summary>
    public float duration { get; init; } = 0.2f;

    public Adsr envelope { get; init; } = Adsr.Pluck;

    /// <summary>Peak amplitude, 0..1.</summary>
    public float volume { get; init; } = 0.5f;

    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float duty { get; init; } = 0.5f;

    public float vibratoHz { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float vibratoDepth { get; init; }

    public FilterKind filter { get; init; }

    public float cutoff { get; init; } = 2000f;

    /// <summary>Cutoff reached at the end of the note; 0 to hold <see cref="cutoff"/>.</summary>
    public float endCutoff { get; init; }

    /// <summary>Filter Q; 0.707 is flat, higher rings.</summary>
    public float resonance { get; init; } = 0.707f;

    /// <summary>Seeds the noise, so a sound renders the same every time.</summary>
    public uint seed { get; init; } = 0x9E3779B9u;

    /// <summary>Total seconds including the release.</summary>
    public float length => Math.Max(0f, duration) + Math.Max(0f, envelope.release);
}
