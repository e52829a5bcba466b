/*
 * Turns a Tone into samples strictly in order, because the oscillator phase, noise state and
 * filter memory carry over from one sample to the next. Render limits the tone's settings once,
 * then works out pitch, waveform, optional filter and envelope level for each sample. It
 * overwrites the span it is given, whose length alone decides how many samples are made;
 * StepSequencer sizes that span from the tone's length and applies track gain afterwards.
 */
namespace Sinkhole.Engine.Audio.Synthesis;

/// <summary>Renders one <see cref="Tone"/> into a buffer: oscillator, pitch glide, vibrato, envelope, filter.</summary>
internal static class ToneRenderer
{
    public static void Render(Tone tone, Span<float> output, int rate)
    {
        float dt = 1f / rate;
        float total = Math.Max(tone.length, dt);
        float f0 = Math.Clamp(tone.frequency, 1f, rate * 0.45f);
        // Without an end frequency f1 equals f0, so the glide ratio is 1 and the pitch holds.
        float f1 = tone.endFrequency > 0f ? Math.Clamp(tone.endFrequency, 1f, rate * 0.45f) : f0;
        float c0 = Math.Clamp(tone.cutoff, 10f, rate * 0.45f);
        float c1 = tone.endCutoff > 0f ? Math.Clamp(tone.endCutoff, 10f, rate * 0.45f) : c0;
        float duty = Math.Clamp(tone.duty, 0.05f, 0.95f);
        float volume = Math.Clamp(tone.volume, 0f, 1f);
        // The glide ends with the held part, while the cutoff sweep below runs over the release
        // too. The floor of one sample avoids dividing by zero.
        float sweepTime = Math.Max(tone.duration, dt);
        var filter = new StateVariableFilter();
        // The noise generator can't leave a state of 0, so that seed becomes 1.
        uint noise = tone.seed == 0 ? 1u : tone.seed;
        double phase = 0;

        for (int i = 0; i < output.Length; i++)
        {
            float t = i * dt;
            float sweep = Math.Min(1f, t / sweepTime);
            // Equal times give equal musical intervals: 440 to 880 Hz passes about 622 Hz halfway.
            float freq = f0 * MathF.Pow(f1 / f0, sweep);
            if (tone.vibratoDepth != 0f && tone.vibratoHz > 0f)
                freq *= MathF.Pow(2f, tone.vibratoDepth * MathF.Sin(2f * MathF.PI * tone.vibratoHz * t) / 12f);
            float inc = freq / rate;

            float s = tone.wave switch
            {
                Waveform.Sine => MathF.Sin((float)(2 * Math.PI * phase)),
                Waveform.Square => Square((float)phase, inc, duty),
                Waveform.Saw => Saw((float)phase, inc),
                Waveform.Triangle => Triangle((float)phase),
                _ => NextNoise(ref noise),
            };
            // Phase is accumulated rather than computed from t, so a changing frequency bends the
            // wave without jumps.
            phase += inc;
            if (phase >= 1.0) phase -= Math.Floor(phase);

            if (tone.filter != FilterKind.None)
            {
                float cutoff = c0 * MathF.Pow(c1 / c0, Math.Min(1f, t / total));
                s = filter.Process(s, cutoff, tone.resonance, rate, tone.filter);
            }
            output[i] = s * volume * tone.envelope.Level(t, tone.duration);
        }
    }

    // PolyBLEP smooths the jumps of square and saw waves, which would otherwise alias into harsh whistles.
    private static float Blep(float t, float dt)
    {
        // Just after a jump the correction rises from -1 to 0; just before one it rises from 0 to
        // 1. A saw at phase 0 thus gives -1 + 1 = 0, the middle of its jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float Saw(float phase, float inc) => 2f * phase - 1f - Blep(phase, inc);

    private static float Square(float phase, float inc, float duty)
    {
        float v = phase < duty ? 1f : -1f;
        v += Blep(phase, inc);
        float shifted = phase - duty;
        // Wrapping puts phases just before the falling edge near 1, where Blep expects them: duty
        // 0.5 and phase 0.49 give 0.99.
        if (shifted < 0f) shifted += 1f;
        v -= Blep(shifted, inc);
        return v;
    }

    private static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}

/// <summary>A state-variable filter (trapezoidal form): stable while its cutoff moves.</summary>
internal struct StateVariableFilter
{
    /// <summary>
    /// Filter memory between samples; Process must run on the same struct variable, as a copy would
    /// carry its own state.
    /// </summary>
    private float _ic1, _ic2;

    public float Process(float x, float cutoff, float q, int rate, FilterKind kind)
    {
        // The cap keeps the tangent's argument below a quarter turn, where it would blow up.
        float g = MathF.Tan(MathF.PI * Math.Min(cutoff, rate * 0.45f) / rate);
        float k = 1f / Math.Max(0.1f, q);
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = x - _ic2;
        float v1 = a1 * _ic1 + a2 * v3;
        float v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.BandPass => v1,
            FilterKind.HighPass => x - k * v1 - v2,
            _ => x,
        };
    }
}
