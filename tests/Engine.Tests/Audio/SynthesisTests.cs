/*
 * Checks the sound synthesis by rendering short sounds and measuring the samples, without
 * comparing against stored audio. Most tests add a Tone to a SoundBuffer and then measure pitch,
 * loudness or peak with the helpers or the clip's own methods. Others check envelope levels, note
 * names, the step sequencer and WAV files against values worked out by hand. Flat envelopes with
 * zero attack and release are used where a ramp would spoil the measurement.
 */
using Sinkhole.Engine.Audio.Synthesis;

namespace Sinkhole.Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = 44100;

    // Rising zero crossings per second over a span: the pitch a listener hears.
    private static float Pitch(ReadOnlySpan<float> s, int rate)
    {
        // Counting only steps from below zero to zero or above gives one count per cycle of a
        // simple wave. The result moves in steps of rate / length, so a 4410-sample slice at 44100
        // Hz is only good to 10 Hz.
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        return crossings * rate / (float)s.Length;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        // Sums in double so that many small squares are not lost to rounding. Dividing by at least
        // 1 makes an empty span give 0 and not NaN.
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [InlineData(Waveform.Sine, 0.707f)]
    [InlineData(Waveform.Square, 1f)]
    [InlineData(Waveform.Saw, 0.577f)]
    [InlineData(Waveform.Triangle, 0.577f)]
    public void Oscillators_SoundAtTheirPitch_WithTheirShapesLoudness(Waveform wave, float rmsOfUnitWave)
    {
        // At volume 0.5 a sine should measure 0.5 × 0.707 = 0.354, with 7 % allowed either way.
        // The other factors are the known RMS of unit waves: 1 for a square and 1/√3 for saw and
        // triangle.
        var tone = new Tone { wave = wave, frequency = 441f, duration = 1f, envelope = Adsr.Gate with { release = 0f, attack = 0f }, volume = 0.5f };
        var clip = new SoundBuffer(1f, Rate).Add(tone).ToClip("osc");

        Assert.InRange(Pitch(clip.data, Rate), 436f, 446f);
        Assert.InRange(clip.Rms(), 0.5f * rmsOfUnitWave * 0.93f, 0.5f * rmsOfUnitWave * 1.07f);
        Assert.InRange(clip.Peak(), 0.45f, 0.56f);
    }

    [Fact]
    public void PitchSweep_GlidesFromStartToEndFrequency()
    {
        var tone = new Tone { wave = Waveform.Sine, frequency = 200f, endFrequency = 800f, duration = 1f, envelope = Adsr.Gate with { release = 0f, attack = 0f } };
        var s = new SoundBuffer(1f, Rate).Add(tone).samples;

        // The sweep multiplies the frequency by 4 over one second, so the first tenth runs from
        // 200 to about 230 Hz and the last tenth from about 696 to 800 Hz. The ranges hold the
        // average over each slice.
        Assert.InRange(Pitch(s[..4410], Rate), 190f, 230f);
        Assert.InRange(Pitch(s[^4410..], Rate), 720f, 810f);
        Assert.InRange(Pitch(s[20000..24100], Rate), 370f, 440f); // exponential: halfway in time is the geometric mean, 400 Hz
    }

    [Theory]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.06f, 0.5f)]   // halfway down the decay to sustain 0
    [InlineData(0.5f, 0f)]
    public void Envelope_RisesAndDecays(float t, float level)
    {
        // Attack 0.01 s, decay 0.1 s, sustain 0. At 0.005 s the attack is half done, giving 0.5,
        // and the decay is over at 0.11 s, so 0.5 s is silent.
        var env = new Adsr(0.01f, 0.1f, 0f, 0.05f);
        Assert.Equal(level, env.Level(t, 1f), 3);
    }

    [Fact]
    public void Envelope_ReleasesFromTheHeldLevel_AndEndsSilent()
    {
        var env = new Adsr(0.01f, 0.05f, 0.6f, 0.2f);
        Assert.Equal(0.6f, env.Level(0.5f, 0.5f), 3);
        // The release starts at the second argument, 0.5 s, and lasts 0.2 s. The wide range at its
        // midpoint asks only that the level is falling, not for a certain curve; 0.71 s is just
        // past the end, and a negative time is silent.
        Assert.InRange(env.Level(0.6f, 0.5f), 0.1f, 0.59f);
        Assert.Equal(0f, env.Level(0.71f, 0.5f));
        Assert.Equal(0f, env.Level(-1f, 0.5f));
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 300f, 0.3f)]   // white noise through a low cutoff keeps a fraction of its energy
    [InlineData(FilterKind.HighPass, 15000f, 0.6f)]
    [InlineData(FilterKind.BandPass, 1000f, 0.3f)]
    public void Filters_RemoveMostOfTheNoiseOutsideTheirBand(FilterKind kind, float cutoff, float maxRatio)
    {
        Tone Noise(FilterKind f) => new() { wave = Waveform.Noise, duration = 0.5f, envelope = Adsr.Gate with { attack = 0f, release = 0f }, filter = f, cutoff = cutoff };
        // Both renders leave the seed at its default, so the ratio compares the same noise with
        // and without the filter. The lower bound of 0.01 catches a filter that silences
        // everything.
        float raw = Rms(new SoundBuffer(0.5f, Rate).Add(Noise(FilterKind.None)).samples);
        float filtered = Rms(new SoundBuffer(0.5f, Rate).Add(Noise(kind)).samples);
        Assert.InRange(filtered / raw, 0.01f, maxRatio);
    }

    [Fact]
    public void LowPass_PassesALowToneAndCutsAHighOne()
    {
        Tone Sine(float f) => new() { frequency = f, duration = 0.5f, envelope = Adsr.Gate with { attack = 0f, release = 0f }, filter = FilterKind.LowPass, cutoff = 1000f };
        // Skips the first 0.1 s so that the filter's settling does not count.
        float low = Rms(new SoundBuffer(0.5f, Rate).Add(Sine(200f)).samples[4410..]);
        float high = Rms(new SoundBuffer(0.5f, Rate).Add(Sine(8000f)).samples[4410..]);
        Assert.InRange(low, 0.33f, 0.37f);
        // 8 kHz is three octaves above the cutoff. A slope of 6 dB per octave would leave about
        // 1/8 and fail; 12 dB per octave leaves about 1/64 and passes the limit of 1/40.
        Assert.True(high < low / 40f, $"8 kHz through a 1 kHz low-pass: {high} vs {low}");
    }

    [Fact]
    public void Noise_RendersTheSameEveryTime_AndDiffersBySeed()
    {
        var a = new SoundBuffer(0.1f).Add(new Tone { wave = Waveform.Noise, seed = 7 }).ToClip("a");
        var b = new SoundBuffer(0.1f).Add(new Tone { wave = Waveform.Noise, seed = 7 }).ToClip("b");
        var c = new SoundBuffer(0.1f).Add(new Tone { wave = Waveform.Noise, seed = 8 }).ToClip("c");
        Assert.True(a.data.SequenceEqual(b.data));
        Assert.False(a.data.SequenceEqual(c.data));
    }

    [Fact]
    public void Normalize_SetsThePeak_AndLeavesSilenceAlone()
    {
        var loud = new SoundBuffer(0.2f).Add(new Tone { volume = 1f }).Add(new Tone { volume = 1f, frequency = 660f });
        Assert.Equal(0.8f, loud.Normalize(0.8f).ToClip("x").Peak(), 4);
        // Silence has a peak of 0, so scaling by target / peak would divide by zero and fill the
        // buffer with NaN; it has to stay at 0.
        Assert.Equal(0f, new SoundBuffer(0.2f).Normalize().ToClip("s").Peak());
    }

    [Fact]
    public void LoopCrossfade_JoinsNoiseSeamlessly_AndShortensByTheFade()
    {
        var b = new SoundBuffer(1f, 8000).Add(new Tone { wave = Waveform.Noise, duration = 1f, envelope = Adsr.Gate with { attack = 0f, release = 0f }, filter = FilterKind.LowPass, cutoff = 200f });
        // Copies the samples before the crossfade changes the buffer, so there is something to
        // compare with.
        var raw = b.samples.ToArray();
        var s = b.LoopCrossfade(0.25f).samples;

        // The 0.25 s fade is 2000 of the 8000 samples. The cut-off tail, from sample 6000, is
        // blended into the start, so samples 5999 and 0 of the loop are neighbours in the raw
        // noise. Sample 3000 lies beyond the blend.
        Assert.Equal(6000, s.Length);
        Assert.Equal(raw[6000], s[0], 5);   // the start continues from where the loop ends
        Assert.Equal(raw[5999], s[^1], 5);
        Assert.Equal(raw[3000], s[3000]);    // the middle is untouched
    }

    /// <summary>
    /// Equal temperament around A4 = 440 Hz: C4 is nine semitones lower, 440 × 2^(-9/12) = 261.626.
    /// Lower case, sharps, flats and a negative octave are accepted. The type's full name is needed
    /// because this class has its own Pitch method.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Eb3", 155.563f)]
    [InlineData("a2", 110f)]
    [InlineData("B-1", 15.434f)]
    public void Pitch_ParsesNoteNames(string name, float hz) => Assert.Equal(hz, Sinkhole.Engine.Audio.Synthesis.Pitch.Parse(name), 0.01f);

    /// <summary>
    /// In turn: nothing at all, a letter that is no note, a missing octave, an octave too large,
    /// and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C12")]
    [InlineData("C#x")]
    public void Pitch_RefusesWhatIsNotANote(string name) => Assert.Throws<FormatException>(() => Sinkhole.Engine.Audio.Synthesis.Pitch.Parse(name));

    [Fact]
    public void Melody_TurnsTokensIntoNotesWithHeldLengths()
    {
        var seq = new StepSequencer(120f, 8);
        // Each token takes one step: a name starts a note, a dash lengthens it and a dot is a
        // rest. C4 with two dashes thus holds 3 steps from step 0.
        var track = seq.AddTrack("lead", (f, s, v) => new Tone { frequency = f, duration = s }).Melody("C4 - - . E4 G4 - .");

        Assert.Equal(new[] { (0, 3f), (4, 1f), (5, 2f) }, track.notes.Select(n => (n.step, n.lengthSteps)));
        Assert.Equal(Sinkhole.Engine.Audio.Synthesis.Pitch.Parse("G4"), track.notes[2].frequency);
        // The second note would land on step 8, while an 8-step pattern ends at step 7.
        Assert.Throws<ArgumentOutOfRangeException>(() => track.Melody("C4 C4", startStep: 7));
    }

    [Fact]
    public void Sequencer_PlacesStepsInTime_AndWrapsTailsToTheLoopStart()
    {
        var seq = new StepSequencer(120f, 8); // 8 sixteenths at 120 bpm: 1 second
        // Ignores the step length it is given: a 0.05 s hold and a 0.2 s release make the ring
        // time the same for each note.
        Instrument ping = (f, s, v) => new Tone { frequency = f, duration = 0.05f, envelope = new Adsr(0.001f, 0f, 1f, 0.2f), volume = v };
        seq.AddTrack("hits", ping).Hits("..x.....").Note(7, 440f);
        var clip = seq.Render("loop", 8000);

        Assert.Equal(1f, clip.length, 3);
        var s = clip.data;
        // Step 7 starts at 0.875 s and rings until 1.125 s, so 0.125 s of it wraps round. That
        // tail is gone by sample 1000, which leaves the stretch before the hit at sample 2000
        // quiet.
        Assert.True(Rms(s[..400]) > 0.01f, "the note on step 7 rings on past the end, into the loop's start");
        Assert.True(Rms(s[2100..2400]) > 0.1f, "hit on step 2 at 0.25 s");
        Assert.True(Rms(s[1900..1990]) < Rms(s[2100..2400]) / 4f, "quiet just before the hit on step 2");
    }

    [Fact]
    public void Wav_RoundTripsTheSamples_WithAHeaderPlayersRead()
    {
        var clip = new SoundBuffer(0.05f, 22050).Add(new Tone { wave = Waveform.Saw, frequency = 300f }).ToClip("saw");
        using var ms = new MemoryStream();
        WavWriter.Write(ms, clip);
        var bytes = ms.ToArray();
        // A 44-byte header, then two bytes for each mono sample. The sample rate is a 32-bit
        // number at byte 24 of a standard WAV header.
        Assert.Equal(44 + clip.samples * 2, bytes.Length);
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));

        // Rewinding works only if Write has left the stream open.
        ms.Position = 0;
        var back = WavWriter.Read(ms, "saw");
        // Compared as 16-bit values because the file stores no more than that; the original floats
        // would differ by rounding.
        Assert.Equal(clip.ToPcm16Bytes(), back.ToPcm16Bytes());
        Assert.Throws<InvalidDataException>(() => WavWriter.Read(new MemoryStream(new byte[10]), "junk"));
    }
}
