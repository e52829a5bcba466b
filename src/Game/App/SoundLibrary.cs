/*
 * Holds a table of named recipes that build the game's effects and music from oscillator tones,
 * noise and step patterns. Build fills the table with lazy entries and renders nothing; Get and
 * Variants force just the entries they need, while WarmUp and the all property force the whole
 * table through RenderAll. A recipe returns a SoundBuffer, which Put levels, fades unless it
 * loops, and turns into a clip. The lazy entries are the only shared state and let one thread
 * render a clip while others wait for it. Noise seeds and random generators are fixed, which keeps
 * the results repeatable.
 */
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Audio.Synthesis;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.App;

/// <summary>
/// Every sound of the game, synthesised in code on first use and shared by all scenes (clips are
/// immutable). Each one renders the same every run, so tests and listening checks are repeatable.
/// </summary>
public static class SoundLibrary
{
    public const int Rate = SoundBuffer.DefaultRate;

    // Each clip is rendered when first asked for (the music loops take tens of milliseconds each), so a scene
    // pays only for the sounds it uses; WarmUp renders the rest on worker threads ahead of need.
    private static readonly Lazy<IReadOnlyDictionary<string, Lazy<AudioClip>>> s_recipes = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// Kept apart from the recipes so that reading one clip does not force the rest; the value
    /// appears only when the whole set has been rendered.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> s_all = new(RenderAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>All clips by name (renders those not rendered yet).</summary>
    public static IReadOnlyDictionary<string, AudioClip> all => s_all.Value;

    /// <summary>
    /// The first request renders on the calling thread, or waits if another thread is already
    /// rendering that clip; later ones return the same instance. An unknown name throws. If a
    /// recipe throws, the lazy entry keeps the exception and throws it again on later requests.
    /// </summary>
    public static AudioClip Get(string name) => s_recipes.Value.TryGetValue(name, out var c) ? c.Value : throw new KeyNotFoundException($"No sound named '{name}'.");

    /// <summary>Clips whose names start with <paramref name="prefix"/>, in name order (the variants of one sound).</summary>
    public static AudioClip[] Variants(string prefix) => s_recipes.Value.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value.Value).ToArray();

    /// <summary>Starts rendering every clip on worker threads; a clip asked for meanwhile waits only for itself.</summary>
    public static Task WarmUp() => Task.Run(() => _ = all);

    /// <summary>
    /// Runs once, under s_all. It forces the same lazy entries that Get uses, so a clip already
    /// rendered is reused and none is rendered twice.
    /// </summary>
    private static IReadOnlyDictionary<string, AudioClip> RenderAll()
    {
        var recipes = s_recipes.Value;
        // Longest first, so the two music loops do not end up last on one thread.
        Parallel.ForEach(recipes.OrderBy(p => p.Key.StartsWith("music", StringComparison.Ordinal) ? 0 : 1).Select(p => p.Value), clip => _ = clip.Value);
        // ForEach returns only when each entry has its value, so this step just collects finished
        // clips.
        return recipes.ToDictionary(p => p.Key, p => p.Value.Value, StringComparer.Ordinal);
    }

    /// <summary>Names of the sounds that are meant to loop (they must join end to start without a click).</summary>
    public static readonly string[] loops = { "music-lobby", "music-match", "loop-magnet", "loop-shrink", "loop-move" };

    /// <summary>
    /// Registers the recipes by name. Names carry meaning elsewhere: Variants groups by prefix, as
    /// in "pop-" or "horn-", and RenderAll puts names starting with "music" first. An entry marked
    /// loop: true should also be listed in loops, and the reverse.
    /// </summary>
    private static IReadOnlyDictionary<string, Lazy<AudioClip>> Build()
    {
        var d = new Dictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal);
        // Wraps a recipe in the shared finishing steps. The peak sets how loud the clip is next to
        // the others, whatever level the recipe mixed to. Using a name twice replaces the earlier
        // entry without an error.
        void Put(string name, Func<SoundBuffer> render, float peak = 0.85f, bool loop = false)
        {
            d[name] = new Lazy<AudioClip>(() =>
            {
                var b = render();
                // Levelling comes after the whole mix is built, so the volumes inside a recipe
                // matter only relative to one another.
                b.Normalize(peak);
                // The short fades keep a one-shot from starting or ending on a step in the
                // waveform. A loop must skip them, because they would cause a dip at each repeat.
                if (!loop) b.Fade(0.001f, 0.008f);
                return b.ToClip(name);
            }, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        // Swallow pops: a quick upward blip with a bright overtone and a tiny click, on four pentatonic pitches.
        int[] popSteps = { 0, 3, 5, 7, 10 };
        // Yields pop-0 to pop-4, each a number of semitones above the 520 Hz base used in Pop.
        for (int i = 0; i < popSteps.Length; i++)
        {
            // Step and seed are fresh variables in each pass because the recipe runs later.
            // Capturing i instead would read its final value, 5, which is past the end of
            // popSteps.
            int step = popSteps[i];
            uint seed = (uint)(11 + i);
            Put($"pop-{i}", () => Pop(step, seed));
        }

        Put("levelup", () => LevelUp());
        Put("pick-magnet", () => MagnetPick());
        Put("pick-shrink", () => ShrinkPick());
        Put("pick-shield", () => ShieldPick());
        Put("pick-speed", () => SpeedPick());
        // The sustained loops get lower peaks than the default 0.85, so they sit beneath the
        // one-shot effects.
        Put("loop-magnet", () => MagnetLoop(), 0.5f, loop: true);
        Put("loop-shrink", () => ShrinkLoop(), 0.5f, loop: true);
        Put("loop-move", () => MoveLoop(), 0.4f, loop: true);
        Put("click", () => Click(), 0.6f);
        Put("tick", () => Tick(), 0.6f);
        Put("climb", () => Climb(), 0.7f);
        // Each horn takes a low and a high pitch about a major third apart, then its blasts as
        // pairs of start and length in seconds. Here the second blast runs from 0.17 to 0.37 s.
        Put("horn-0", () => Horn(392f, 494f, new[] { (0f, 0.12f), (0.17f, 0.2f) }));
        Put("horn-1", () => Horn(330f, 415f, new[] { (0f, 0.45f) }));
        Put("horn-2", () => Horn(466f, 587f, new[] { (0f, 0.09f), (0.13f, 0.09f), (0.26f, 0.16f) }));
        Put("siren-0", () => SirenHiLo());
        Put("siren-1", () => SirenWail());
        // The arguments are start pitch, end pitch, vowel, length and noise seed. This one falls
        // from 620 to 430 Hz, while the next rises from 480 to 700 Hz, so the variants differ in
        // direction as well as in vowel.
        Put("yelp-female-0", () => Yelp(620f, 430f, Vowel.Ee, 0.22f, 21));
        Put("yelp-female-1", () => Yelp(480f, 700f, Vowel.Ah, 0.2f, 22));
        Put("yelp-female-2", () => Yelp(700f, 520f, Vowel.Oh, 0.18f, 23));
        Put("yelp-male-0", () => Yelp(210f, 140f, Vowel.Oh, 0.25f, 31));
        Put("yelp-male-1", () => Yelp(170f, 250f, Vowel.Ah, 0.22f, 32));
        Put("yelp-male-2", () => Yelp(240f, 160f, Vowel.Eh, 0.2f, 33));
        Put("gulp", () => Gulp());
        Put("coin", () => Coin());
        Put("glass", () => Glass());
        Put("water", () => Water());
        Put("level-complete", () => Fanfare());
        Put("level-complete-screen", () => Jingle());
        Put("level-failed", () => Failed());
        Put("bump", () => Bump());
        Put("down", () => Down());
        Put("startup", () => Startup());
        Put("music-lobby", () => LobbyMusic(), 0.7f, loop: true);
        Put("music-match", () => MatchMusic(), 0.7f, loop: true);
        return d;
    }

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so 520 Hz raised by 12 gives 1040 Hz
    /// and by 7 about 779 Hz. Zero leaves the pitch as it is, and negative steps lower it.
    /// </summary>
    private static float Semis(float hz, float semitones) => hz * MathF.Pow(2f, semitones / 12f);

    // ---- effects ----

    private static SoundBuffer Pop(int step, uint seed)
    {
        // The glides are multiples of this pitch, so a variant moves as a whole. For step 7, f is
        // about 779 Hz: the sine rises from about 429 to 1247 Hz and the overtone from about 857
        // to 2493 Hz.
        float f = Semis(520f, step);
        return new SoundBuffer(0.16f)
            .Add(new Tone { wave = Waveform.Sine, frequency = f * 0.55f, endFrequency = f * 1.6f, duration = 0.06f, envelope = new Adsr(0.002f, 0.07f, 0f, 0.04f), volume = 0.8f })
            .Add(new Tone { wave = Waveform.Triangle, frequency = f * 1.1f, endFrequency = f * 3.2f, duration = 0.05f, envelope = new Adsr(0.001f, 0.05f, 0f, 0.03f), volume = 0.25f })
            .Add(new Tone { wave = Waveform.Noise, duration = 0.008f, envelope = new Adsr(0f, 0.008f, 0f, 0.004f), filter = FilterKind.BandPass, cutoff = 4000f, resonance = 1.5f, volume = 0.5f, seed = seed });
    }

    /// <summary>
    /// Only describes the main partial of a bell; AddBell places it in time and adds the upper
    /// partials.
    /// </summary>
    private static Tone Bell(float hz, float hold, float volume) => new()
    {
        wave = Waveform.Sine, frequency = hz, duration = hold, envelope = new Adsr(0.002f, 0.35f, 0.25f, 0.35f), volume = volume,
    };

    // A bell: the fundamental plus an inharmonic partial that dies faster.
    private static SoundBuffer AddBell(SoundBuffer b, float hz, float at, float hold, float volume)
    {
        // The three partials start together and scale with the given volume. At 1000 Hz they lie
        // at 1000, 2760 and 2000 Hz; the upper two are held for 0.3 and 0.5 of the time, so the
        // tone grows purer as it rings.
        b.Add(Bell(hz, hold, volume), at);
        b.Add(new Tone { wave = Waveform.Sine, frequency = hz * 2.76f, duration = hold * 0.3f, envelope = new Adsr(0.001f, 0.12f, 0f, 0.1f), volume = volume * 0.35f }, at);
        b.Add(new Tone { wave = Waveform.Sine, frequency = hz * 2f, duration = hold * 0.5f, envelope = new Adsr(0.002f, 0.2f, 0.1f, 0.2f), volume = volume * 0.3f }, at);
        return b;
    }

    /// <summary>
    /// A rising arpeggio of bells 0.075 s apart, starting at 0, 0.075, 0.15 and 0.225 s. The last
    /// is held longer and struck louder, so the run lands on it.
    /// </summary>
    private static SoundBuffer LevelUp()
    {
        var b = new SoundBuffer(1.1f);
        string[] notes = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < notes.Length; i++)
            AddBell(b, Pitch.Parse(notes[i]), i * 0.075f, i == notes.Length - 1 ? 0.35f : 0.08f, i == notes.Length - 1 ? 0.6f : 0.45f);
        // The soft high note enters at 0.25 s, just after the last bell is struck, and its slow
        // attack blends it into the ring.
        b.Add(new Tone { wave = Waveform.Triangle, frequency = Pitch.Parse("G6"), duration = 0.3f, envelope = new Adsr(0.05f, 0.2f, 0.3f, 0.3f), vibratoHz = 7f, vibratoDepth = 0.15f, volume = 0.12f }, 0.25f);
        // The echo is applied last, so it repeats the bells and the high note alike.
        return b.Echo(0.11f, 0.3f, 0.25f);
    }

    /// <summary>
    /// The saw triples its pitch from 160 to 480 Hz while the low-pass opens from 300 to 3500 Hz,
    /// so it brightens faster than it climbs. The first sparkle starts at 0.28 s, where the sweep's
    /// duration ends, and the second follows 0.06 s later.
    /// </summary>
    private static SoundBuffer MagnetPick()
    {
        // A rising "vwoom" that opens up, then a sparkle.
        var b = new SoundBuffer(0.6f)
            .Add(new Tone { wave = Waveform.Saw, frequency = 160f, endFrequency = 480f, duration = 0.28f, envelope = new Adsr(0.01f, 0.1f, 0.7f, 0.12f), filter = FilterKind.LowPass, cutoff = 300f, endCutoff = 3500f, resonance = 3f, vibratoHz = 14f, vibratoDepth = 0.4f, volume = 0.6f })
            .Add(new Tone { wave = Waveform.Sine, frequency = 1320f, duration = 0.06f, envelope = Adsr.Pluck, volume = 0.3f }, 0.28f)
            .Add(new Tone { wave = Waveform.Sine, frequency = 1760f, duration = 0.06f, envelope = Adsr.Pluck, volume = 0.25f }, 0.34f);
        return b.Echo(0.07f, 0.2f, 0.2f);
    }

    private static SoundBuffer ShrinkPick()
    {
        // Three swelling bloops climbing an octave and a half: the hole gets bigger.
        var b = new SoundBuffer(0.55f);
        float[] hz = { Pitch.Parse("G4"), Pitch.Parse("C5"), Pitch.Parse("G5") };
        // Each bloop slides from 0.8 to 1.05 of its note, so a 400 Hz entry would run from 320 to
        // 420 Hz. The quiet square follows the same glide and start time; if the two differed,
        // they would be heard as separate sounds.
        for (int i = 0; i < hz.Length; i++)
            b.Add(new Tone { wave = Waveform.Sine, frequency = hz[i] * 0.8f, endFrequency = hz[i] * 1.05f, duration = 0.07f, envelope = new Adsr(0.004f, 0.08f, 0.2f, 0.08f), volume = 0.7f }, i * 0.09f)
             .Add(new Tone { wave = Waveform.Square, frequency = hz[i] * 0.8f, endFrequency = hz[i] * 1.05f, duration = 0.07f, duty = 0.3f, envelope = new Adsr(0.004f, 0.06f, 0f, 0.05f), filter = FilterKind.LowPass, cutoff = 2200f, volume = 0.15f }, i * 0.09f);
        return b;
    }

    private static SoundBuffer ShieldPick()
    {
        // A shimmering major chord swelling in: a protective glow.
        var b = new SoundBuffer(0.9f);
        // No start time is given, so the four notes sound together, and the 0.06 s attack turns
        // the strike into a swell. The top note is the quietest, which keeps the chord from
        // sounding shrill.
        foreach (var (n, v) in new[] { ("C5", 0.35f), ("E5", 0.3f), ("G5", 0.3f), ("C6", 0.2f) })
            b.Add(new Tone { wave = Waveform.Triangle, frequency = Pitch.Parse(n), duration = 0.35f, envelope = new Adsr(0.06f, 0.1f, 0.7f, 0.4f), vibratoHz = 6f, vibratoDepth = 0.12f, volume = v });
        // Band-passed noise sweeping from 3000 to 9000 Hz lays the shimmer above the chord.
        b.Add(new Tone { wave = Waveform.Noise, duration = 0.4f, envelope = new Adsr(0.1f, 0.2f, 0.2f, 0.2f), filter = FilterKind.BandPass, cutoff = 3000f, endCutoff = 9000f, resonance = 2f, volume = 0.15f, seed = 41 });
        return b;
    }

    /// <summary>
    /// The zip starts 0.04 s into the whoosh and its duration ends at 0.22 s, inside the noise's
    /// 0.25 s, so the two are heard as one gesture.
    /// </summary>
    private static SoundBuffer SpeedPick()
    {
        // A whoosh with a rising zip.
        return new SoundBuffer(0.5f)
            .Add(new Tone { wave = Waveform.Noise, duration = 0.25f, envelope = new Adsr(0.03f, 0.15f, 0.3f, 0.12f), filter = FilterKind.BandPass, cutoff = 600f, endCutoff = 7000f, resonance = 2.5f, volume = 0.8f, seed = 51 })
            .Add(new Tone { wave = Waveform.Saw, frequency = 300f, endFrequency = 1800f, duration = 0.18f, envelope = new Adsr(0.005f, 0.12f, 0.2f, 0.08f), filter = FilterKind.LowPass, cutoff = 2500f, volume = 0.3f }, 0.04f);
    }

    private static SoundBuffer MagnetLoop()
    {
        // Two close sines beat slowly: a humming field. Whole cycles in 2 s, so the loop has no seam.
        var gate = new Adsr(0f, 0f, 1f, 0f);
        // In 2 s the tones complete 440, 446 and 880 cycles, and the first two beat 3 times a
        // second, so the beating also closes after 6 whole beats. A new pitch has to be a multiple
        // of 0.5 Hz to keep this true.
        return new SoundBuffer(2f)
            .Add(new Tone { wave = Waveform.Sine, frequency = 220f, duration = 2f, envelope = gate, volume = 0.5f })
            .Add(new Tone { wave = Waveform.Sine, frequency = 223f, duration = 2f, envelope = gate, volume = 0.4f })
            .Add(new Tone { wave = Waveform.Sine, frequency = 440f, duration = 2f, envelope = gate, volume = 0.12f });
    }

    /// <summary>
    /// Built like MagnetLoop, with triangles that beat 2.5 times a second. Over 2 s the tones make
    /// 660, 665 and 330 whole cycles and the beat 5, so the end meets the start.
    /// </summary>
    private static SoundBuffer ShrinkLoop()
    {
        // A flat envelope: any attack or release would be heard as a dip each time the loop comes
        // round.
        var gate = new Adsr(0f, 0f, 1f, 0f);
        return new SoundBuffer(2f)
            .Add(new Tone { wave = Waveform.Triangle, frequency = 330f, duration = 2f, envelope = gate, volume = 0.45f })
            .Add(new Tone { wave = Waveform.Triangle, frequency = 332.5f, duration = 2f, envelope = gate, volume = 0.35f })
            .Add(new Tone { wave = Waveform.Sine, frequency = 165f, duration = 2f, envelope = gate, volume = 0.25f });
    }

    /// <summary>
    /// Noise has no cycles to line up at the seam, so this loop is joined by a 0.2 s crossfade
    /// instead of by the choice of pitch.
    /// </summary>
    private static SoundBuffer MoveLoop()
        => new SoundBuffer(1.2f).Add(new Tone { wave = Waveform.Noise, duration = 1.2f, envelope = new Adsr(0f, 0f, 1f, 0f), filter = FilterKind.LowPass, cutoff = 180f, volume = 1f, seed = 61 })
            .LoopCrossfade(0.2f);

    /// <summary>
    /// A sine falling from 1900 to 1100 Hz within 12 ms gives the body and 4 ms of noise the
    /// contact. The low-pass comes last so that it softens both.
    /// </summary>
    private static SoundBuffer Click()
        => new SoundBuffer(0.06f)
            .Add(new Tone { wave = Waveform.Sine, frequency = 1900f, endFrequency = 1100f, duration = 0.012f, envelope = new Adsr(0.0008f, 0.02f, 0f, 0.015f), volume = 0.6f })
            .Add(new Tone { wave = Waveform.Noise, duration = 0.004f, envelope = new Adsr(0f, 0.004f, 0f, 0.003f), filter = FilterKind.BandPass, cutoff = 2500f, volume = 0.25f, seed = 71 })
            .LowPass(6000f);

    /// <summary>
    /// Drier than Click: the pitch stays at 1250 Hz, and the noise is high-passed so that it adds
    /// only a sharp edge.
    /// </summary>
    private static SoundBuffer Tick()
        => new SoundBuffer(0.05f)
            .Add(new Tone { wave = Waveform.Triangle, frequency = 1250f, duration = 0.01f, envelope = new Adsr(0.0005f, 0.02f, 0f, 0.01f), volume = 0.6f })
            .Add(new Tone { wave = Waveform.Noise, duration = 0.005f, envelope = new Adsr(0f, 0.005f, 0f, 0.003f), filter = FilterKind.HighPass, cutoff = 3000f, volume = 0.3f, seed = 81 });

    /// <summary>
    /// One filtered square rising by half its pitch, from 1400 to 2100 Hz, in 30 ms.
    /// </summary>
    private static SoundBuffer Climb()
        => new SoundBuffer(0.08f)
            .Add(new Tone { wave = Waveform.Square, frequency = 1400f, endFrequency = 2100f, duration = 0.03f, duty = 0.35f, envelope = new Adsr(0.001f, 0.04f, 0f, 0.02f), filter = FilterKind.LowPass, cutoff = 5000f, volume = 0.5f });

    /// <summary>
    /// Sounds both pitches together for each blast. The list must not be empty, since Max throws on
    /// an empty sequence.
    /// </summary>
    private static SoundBuffer Horn(float low, float high, (float at, float hold)[] honks)
    {
        // The buffer ends 0.08 s after the latest blast, which leaves room for the 0.05 s release.
        // For horn-0 that is 0.17 + 0.2 + 0.08 = 0.45 s.
        float end = honks.Max(h => h.at + h.hold) + 0.08f;
        var b = new SoundBuffer(end);
        var env = new Adsr(0.012f, 0.05f, 0.85f, 0.05f);
        foreach (var (at, hold) in honks)
        {
            b.Add(new Tone { wave = Waveform.Square, frequency = low, duration = hold, envelope = env, filter = FilterKind.LowPass, cutoff = 2200f, resonance = 1.2f, volume = 0.45f }, at);
            b.Add(new Tone { wave = Waveform.Saw, frequency = high, duration = hold, envelope = env, filter = FilterKind.LowPass, cutoff = 2600f, resonance = 1.2f, volume = 0.35f }, at);
        }
        // Saturating the finished mix distorts the two pitches together, which roughens the chord
        // more than treating each tone alone would.
        return b.Saturate(1.3f);
    }

    private static SoundBuffer SirenHiLo()
    {
        var b = new SoundBuffer(1.3f);
        var env = new Adsr(0.01f, 0f, 1f, 0.02f);
        // Four tones alternate high, low, high, low, starting every 0.3 s. Each is held for 0.29 s
        // with a 0.02 s release, so its tail just reaches into the next and no gap is heard.
        for (int i = 0; i < 4; i++)
        {
            float hz = i % 2 == 0 ? 960f : 720f;
            b.Add(new Tone { wave = Waveform.Square, frequency = hz, duration = 0.29f, duty = 0.4f, envelope = env, filter = FilterKind.LowPass, cutoff = 3000f, volume = 0.35f }, i * 0.3f);
            b.Add(new Tone { wave = Waveform.Triangle, frequency = hz, duration = 0.29f, envelope = env, volume = 0.4f }, i * 0.3f);
        }
        return b;
    }

    /// <summary>
    /// One rise and one fall between 600 and 1300 Hz. The fall begins at 0.57 s on the pitch where
    /// the rise ended at 0.55 s, and the 0.03 s release covers the step between them. The sines
    /// trace the same glides as the saws, so the pairs must be changed together.
    /// </summary>
    private static SoundBuffer SirenWail()
    {
        var b = new SoundBuffer(1.25f);
        var env = new Adsr(0.02f, 0f, 1f, 0.03f);
        b.Add(new Tone { wave = Waveform.Saw, frequency = 600f, endFrequency = 1300f, duration = 0.55f, envelope = env, filter = FilterKind.LowPass, cutoff = 2500f, volume = 0.35f });
        b.Add(new Tone { wave = Waveform.Saw, frequency = 1300f, endFrequency = 600f, duration = 0.6f, envelope = env, filter = FilterKind.LowPass, cutoff = 2500f, volume = 0.35f }, 0.57f);
        b.Add(new Tone { wave = Waveform.Sine, frequency = 600f, endFrequency = 1300f, duration = 0.55f, envelope = env, volume = 0.35f });
        b.Add(new Tone { wave = Waveform.Sine, frequency = 1300f, endFrequency = 600f, duration = 0.6f, envelope = env, volume = 0.35f }, 0.57f);
        return b;
    }

    /// <summary>
    /// Selects a pair of resonance frequencies in Formants; the pitch of a yelp is set separately.
    /// </summary>
    private enum Vowel { Ah, Eh, Ee, Oh }

    /// <summary>
    /// The last arm serves Oh, and it would also catch a newly added vowel without any warning, so
    /// give a new member its own arm.
    /// </summary>
    private static (float f1, float f2) Formants(Vowel v) => v switch
    {
        Vowel.Ah => (800f, 1250f),
        Vowel.Eh => (550f, 1800f),
        Vowel.Ee => (320f, 2400f),
        _ => (480f, 900f),
    };

    // A voiced yelp: a buzzing glottal tone through two vowel formants, with a little breath.
    private static SoundBuffer Yelp(float startHz, float endHz, Vowel vowel, float seconds, uint seed)
    {
        var (f1, f2) = Formants(vowel);
        var env = new Adsr(0.015f, 0.05f, 0.8f, 0.08f);
        // Makes one copy of the buzzing source through a single formant band. The copies share
        // pitch glide, vibrato and envelope, so they merge into one voice and only the filter
        // differs.
        Tone Voice(float formant, float q, float vol) => new()
        {
            wave = Waveform.Saw, frequency = startHz, endFrequency = endHz, duration = seconds, envelope = env,
            vibratoHz = 9f, vibratoDepth = 0.5f, filter = FilterKind.BandPass, cutoff = formant, resonance = q, volume = vol,
        };
        // The buffer runs 0.12 s past the held part to leave room for the 0.08 s release. The
        // low-passed saw restores the low end that the formant bands remove, and the breath lasts
        // for half of the yelp.
        return new SoundBuffer(seconds + 0.12f)
            .Add(Voice(f1, 4f, 0.9f))
            .Add(Voice(f2, 6f, 0.6f))
            .Add(new Tone { wave = Waveform.Saw, frequency = startHz, endFrequency = endHz, duration = seconds, envelope = env, vibratoHz = 9f, vibratoDepth = 0.5f, filter = FilterKind.LowPass, cutoff = 900f, volume = 0.2f })
            .Add(new Tone { wave = Waveform.Noise, duration = seconds * 0.5f, envelope = env, filter = FilterKind.BandPass, cutoff = f2, resonance = 2f, volume = 0.06f, seed = seed });
    }

    /// <summary>
    /// The second glug and the thump both start at 0.13 s, so the weight falls on the lower note.
    /// The first glug's release is still fading then, which ties the two together.
    /// </summary>
    private static SoundBuffer Gulp()
    {
        // Two swallowing glugs falling in pitch, and a soft thump underneath.
        return new SoundBuffer(0.55f)
            .Add(new Tone { wave = Waveform.Sine, frequency = 320f, endFrequency = 110f, duration = 0.11f, envelope = new Adsr(0.004f, 0.1f, 0.3f, 0.05f), volume = 0.8f })
            .Add(new Tone { wave = Waveform.Triangle, frequency = 260f, endFrequency = 70f, duration = 0.17f, envelope = new Adsr(0.004f, 0.15f, 0.3f, 0.08f), filter = FilterKind.LowPass, cutoff = 1200f, volume = 0.9f }, 0.13f)
            .Add(new Tone { wave = Waveform.Noise, duration = 0.06f, envelope = new Adsr(0.002f, 0.06f, 0f, 0.03f), filter = FilterKind.LowPass, cutoff = 400f, volume = 0.8f, seed = 91 }, 0.13f)
            .Saturate(1.2f);
    }

    /// <summary>
    /// Two notes back to back: a short flat one, then a higher one entering at 0.07 s, just as the
    /// first one's duration ends, and dying away over its decay.
    /// </summary>
    private static SoundBuffer Coin()
        => new SoundBuffer(0.45f)
            .Add(new Tone { wave = Waveform.Square, frequency = Pitch.Parse("B5"), duration = 0.07f, duty = 0.5f, envelope = new Adsr(0.001f, 0f, 1f, 0.01f), filter = FilterKind.LowPass, cutoff = 6000f, volume = 0.3f })
            .Add(new Tone { wave = Waveform.Square, frequency = Pitch.Parse("E6"), duration = 0.2f, duty = 0.5f, envelope = new Adsr(0.001f, 0.25f, 0f, 0.1f), filter = FilterKind.LowPass, cutoff = 6000f, volume = 0.3f }, 0.07f);

    private static SoundBuffer Glass()
    {
        // The high-passed burst is the break itself; the sine pings added below are the splinters.
        var b = new SoundBuffer(0.7f)
            .Add(new Tone { wave = Waveform.Noise, duration = 0.05f, envelope = new Adsr(0f, 0.08f, 0f, 0.05f), filter = FilterKind.HighPass, cutoff = 2500f, volume = 0.8f, seed = 101 });
        // A fixed seed scatters the same splinters in each run. Every pass draws the time first
        // and the pitch second, so swapping or adding a draw changes the whole sound.
        var rng = new Rng(7);
        for (int i = 0; i < 9; i++)
        {
            float at = 0.01f + rng.NextFloat() * 0.35f;
            float hz = 2500f + rng.NextFloat() * 4500f;
            b.Add(new Tone { wave = Waveform.Sine, frequency = hz, duration = 0.01f, envelope = new Adsr(0.0005f, 0.12f, 0f, 0.1f), volume = 0.25f }, at);
        }
        return b;
    }

    /// <summary>
    /// A run of ten bubbles, each a short sine sweeping up to 2.2 times its starting pitch, with
    /// the whole mix low-passed to sound submerged.
    /// </summary>
    private static SoundBuffer Water()
    {
        var b = new SoundBuffer(0.9f);
        var rng = new Rng(8);
        for (int i = 0; i < 10; i++)
        {
            // The jitter of 0.03 s is smaller than the 0.07 s spacing, so the bubbles vary in
            // rhythm but keep their order.
            float at = i * 0.07f + rng.NextFloat() * 0.03f;
            float hz = 350f + rng.NextFloat() * 600f;
            // Volume falls by 0.03 per bubble, from 0.5 to 0.23 at the tenth. The formula drops
            // below zero at i = 17, so a longer run needs a gentler slope.
            b.Add(new Tone { wave = Waveform.Sine, frequency = hz, endFrequency = hz * 2.2f, duration = 0.04f, envelope = new Adsr(0.002f, 0.05f, 0f, 0.03f), volume = 0.5f - i * 0.03f }, at);
        }
        return b.LowPass(3000f);
    }

    /// <summary>
    /// The low-pass opens from 900 to 3500 Hz during the note, giving the swell in brightness
    /// typical of brass. Fanfare and Startup share this voice.
    /// </summary>
    private static Tone Brass(float hz, float hold, float volume) => new()
    {
        wave = Waveform.Saw, frequency = hz, duration = hold, envelope = new Adsr(0.03f, 0.1f, 0.75f, 0.15f),
        filter = FilterKind.LowPass, cutoff = 900f, endCutoff = 3500f, resonance = 1.1f, vibratoHz = 5.5f, vibratoDepth = 0.08f, volume = volume,
    };

    private static SoundBuffer Fanfare()
    {
        var b = new SoundBuffer(1.4f);
        (string n, float at, float hold)[] line = { ("G4", 0f, 0.1f), ("C5", 0.12f, 0.1f), ("E5", 0.24f, 0.1f), ("G5", 0.36f, 0.55f) };
        // Three short pickup notes lead to a long one at 0.36 s.
        foreach (var (n, at, hold) in line) b.Add(Brass(Pitch.Parse(n), hold, 0.4f), at);
        // The chord enters with the long note and is held for the same 0.55 s, but at less than
        // half its volume, so the melody stays on top.
        foreach (var n in new[] { "C4", "E4", "G4" }) b.Add(Brass(Pitch.Parse(n), 0.55f, 0.18f), 0.36f);
        return b.Echo(0.14f, 0.25f, 0.2f);
    }

    private static SoundBuffer Jingle()
    {
        var b = new SoundBuffer(1.3f);
        string[] notes = { "E5", "G5", "C6", "G5", "E6" };
        // Five bells start 0.12 s apart, the last at 0.48 s, while the low note added below is
        // held from the start for 0.6 s and so lies under all of them.
        for (int i = 0; i < notes.Length; i++) AddBell(b, Pitch.Parse(notes[i]), i * 0.12f, 0.1f, 0.45f);
        b.Add(new Tone { wave = Waveform.Triangle, frequency = Pitch.Parse("C4"), duration = 0.6f, envelope = new Adsr(0.01f, 0.3f, 0.5f, 0.2f), volume = 0.35f });
        return b.Echo(0.12f, 0.3f, 0.2f);
    }

    private static SoundBuffer Failed()
    {
        var b = new SoundBuffer(1.5f);
        string[] notes = { "G4", "F#4", "F4", "E4" };
        // Four falling notes start 0.25 s apart, and the last, at 0.75 s, is held for 0.55 s
        // instead of 0.2 s.
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // Only the last note gets a glide target and vibrato: it sags to 0.94 of its pitch,
            // about a semitone, for the disappointed ending.
            b.Add(new Tone { wave = Waveform.Triangle, frequency = Pitch.Parse(notes[i]), endFrequency = last ? Pitch.Parse(notes[i]) * 0.94f : 0f, duration = last ? 0.55f : 0.2f, envelope = new Adsr(0.01f, 0.1f, 0.7f, 0.15f), vibratoHz = last ? 5f : 0f, vibratoDepth = 0.3f, volume = 0.5f }, i * 0.25f);
            // The square doubles each note an octave lower, with the same start and length.
            b.Add(new Tone { wave = Waveform.Square, frequency = Pitch.Parse(notes[i]) / 2f, duration = last ? 0.55f : 0.2f, duty = 0.3f, envelope = new Adsr(0.01f, 0.1f, 0.6f, 0.15f), filter = FilterKind.LowPass, cutoff = 900f, volume = 0.2f }, i * 0.25f);
        }
        return b;
    }

    /// <summary>
    /// A sine dropping from 140 to 50 Hz is the thud and a 30 ms noise burst the contact.
    /// Saturation comes last, so it thickens both and adds overtones to the low sine.
    /// </summary>
    private static SoundBuffer Bump()
        => new SoundBuffer(0.3f)
            .Add(new Tone { wave = Waveform.Sine, frequency = 140f, endFrequency = 50f, duration = 0.1f, envelope = new Adsr(0.002f, 0.15f, 0f, 0.08f), volume = 0.9f })
            .Add(new Tone { wave = Waveform.Noise, duration = 0.03f, envelope = new Adsr(0f, 0.04f, 0f, 0.02f), filter = FilterKind.LowPass, cutoff = 1500f, volume = 0.5f, seed = 111 })
            .Saturate(1.5f);

    /// <summary>
    /// Both waves follow the same fall from 880 to 180 Hz with the same envelope, so they fuse: the
    /// square gives the edge, the sine the weight.
    /// </summary>
    private static SoundBuffer Down()
        => new SoundBuffer(0.45f)
            .Add(new Tone { wave = Waveform.Square, frequency = 880f, endFrequency = 180f, duration = 0.35f, duty = 0.4f, envelope = new Adsr(0.005f, 0.1f, 0.6f, 0.08f), filter = FilterKind.LowPass, cutoff = 2500f, volume = 0.4f })
            .Add(new Tone { wave = Waveform.Sine, frequency = 880f, endFrequency = 180f, duration = 0.35f, envelope = new Adsr(0.005f, 0.1f, 0.6f, 0.08f), volume = 0.4f });

    /// <summary>
    /// The second bell and the brass chord enter together at 0.1 s, so the first bell acts as a
    /// pickup to them.
    /// </summary>
    private static SoundBuffer Startup()
    {
        var b = new SoundBuffer(1.2f);
        AddBell(b, Pitch.Parse("G5"), 0f, 0.08f, 0.4f);
        AddBell(b, Pitch.Parse("C6"), 0.1f, 0.4f, 0.5f);
        foreach (var n in new[] { "C4", "G4", "E5" }) b.Add(Brass(Pitch.Parse(n), 0.45f, 0.2f), 0.1f);
        return b.Echo(0.13f, 0.3f, 0.25f);
    }

    // ---- music ----

    private static Tone Kick(float hz, float s, float v) => new() { wave = Waveform.Sine, frequency = 160f, endFrequency = 45f, duration = 0.09f, envelope = new Adsr(0.001f, 0.18f, 0f, 0.05f), volume = 0.9f * v };

    /// <summary>
    /// The drum voices take a pitch and a length only to fit the shape AddTrack expects; both go
    /// unused, and just v, the loudness, has an effect.
    /// </summary>
    private static Tone Snare(float hz, float s, float v) => new() { wave = Waveform.Noise, duration = 0.06f, envelope = new Adsr(0.001f, 0.12f, 0f, 0.06f), filter = FilterKind.BandPass, cutoff = 2200f, resonance = 0.9f, volume = 0.6f * v, seed = 131 };

    /// <summary>
    /// The pitched part of the snare. It plays on a track of its own with the same pattern as the
    /// noise part.
    /// </summary>
    private static Tone SnareBody(float hz, float s, float v) => new() { wave = Waveform.Triangle, frequency = 220f, endFrequency = 160f, duration = 0.04f, envelope = new Adsr(0.001f, 0.06f, 0f, 0.03f), volume = 0.35f * v };

    /// <summary>
    /// Noise above 8000 Hz with a 15 ms duration, which keeps it clear of the snare's band around
    /// 2200 Hz.
    /// </summary>
    private static Tone Hat(float hz, float s, float v) => new() { wave = Waveform.Noise, duration = 0.015f, envelope = new Adsr(0.0005f, 0.03f, 0f, 0.02f), filter = FilterKind.HighPass, cutoff = 8000f, volume = 0.35f * v, seed = 141 };

    /// <summary>
    /// The 0.01 s attack is slow beside the other drums and turns the hit into a swish.
    /// </summary>
    private static Tone Shaker(float hz, float s, float v) => new() { wave = Waveform.Noise, duration = 0.03f, envelope = new Adsr(0.01f, 0.03f, 0f, 0.02f), filter = FilterKind.BandPass, cutoff = 7000f, resonance = 1.2f, volume = 0.25f * v, seed = 151 };

    /// <summary>
    /// Pitched voices scale their length by s, so a note written longer in the pattern also sounds
    /// longer. Holding it for 0.9 of that time lets the release begin before the next note.
    /// </summary>
    private static Tone Bass(float hz, float s, float v) => new() { wave = Waveform.Triangle, frequency = hz, duration = s * 0.9f, envelope = new Adsr(0.005f, 0.1f, 0.7f, 0.05f), volume = 0.6f * v };

    /// <summary>
    /// The filter closes from 1400 to 400 Hz over the note, so each one starts bright and turns
    /// dull like a plucked string.
    /// </summary>
    private static Tone PluckyBass(float hz, float s, float v) => new() { wave = Waveform.Saw, frequency = hz, duration = s * 0.8f, envelope = new Adsr(0.003f, 0.12f, 0.5f, 0.04f), filter = FilterKind.LowPass, cutoff = 1400f, endCutoff = 400f, resonance = 1.4f, volume = 0.45f * v };

    /// <summary>
    /// The volume is low because Chords stacks three of these at once: 3 × 0.16 gives 0.48 at full
    /// velocity.
    /// </summary>
    private static Tone Chord(float hz, float s, float v) => new() { wave = Waveform.Square, frequency = hz, duty = 0.25f, duration = s * 0.6f, envelope = new Adsr(0.004f, 0.09f, 0.25f, 0.06f), filter = FilterKind.LowPass, cutoff = 2400f, volume = 0.16f * v };

    private static Tone Lead(float hz, float s, float v) => new() { wave = Waveform.Triangle, frequency = hz, duration = s * 0.85f, envelope = new Adsr(0.006f, 0.12f, 0.55f, 0.1f), vibratoHz = 5.5f, vibratoDepth = 0.1f, volume = 0.55f * v };

    /// <summary>
    /// Ignores the written length: a struck bar rings out by its envelope however long the note is.
    /// </summary>
    private static Tone Glock(float hz, float s, float v) => new() { wave = Waveform.Sine, frequency = hz, duration = 0.05f, envelope = new Adsr(0.001f, 0.3f, 0f, 0.25f), volume = 0.35f * v };

    /// <summary>
    /// Writes each chord, given as note names parted by spaces, at the listed steps of its own
    /// block. With 16 steps per chord, hit 6 of the second chord lands on step 1 × 16 + 6 = 22.
    /// Hits on a beat, where h is a multiple of 4, are played louder than those between beats.
    /// </summary>
    private static void Chords(StepSequencer.Track track, string[] chords, int stepsPerChord, int[] hits)
    {
        for (int c = 0; c < chords.Length; c++)
            foreach (var note in chords[c].Split(' '))
                foreach (var h in hits)
                    track.Note(c * stepsPerChord + h, note, 2f, h % 4 == 0 ? 0.9f : 0.7f);
    }

    /// <summary>The lobby: a relaxed, bouncy loop in C (C, Am, F, G), 100 beats a minute, four bars.</summary>
    private static SoundBuffer LobbyMusic()
    {
        // The 64 steps are four bars of sixteenths. At 100 beats a minute a step lasts 0.15 s, so
        // the loop runs for 9.6 s.
        var seq = new StepSequencer(100f, 64);
        var kick = seq.AddTrack("kick", Kick, 0.55f);
        var shaker = seq.AddTrack("shaker", Shaker);
        for (int bar = 0; bar < 4; bar++)
        {
            // The kick falls on beats one and three, and the shaker fills the spaces halfway
            // between beats.
            kick.Hits("x.......x.......", startStep: bar * 16);
            shaker.Hits("..x...x...x...xx", startStep: bar * 16);
        }
        // Each token fills one step and the two strings add up to 64, so adding or dropping a
        // token shifts the rest of the line against the drums. The space where the strings join
        // keeps the neighbouring tokens apart.
        seq.AddTrack("bass", Bass).Melody(
            "C3 - - . C3 . G2 . A2 - - . A2 . E2 . F2 - - . F2 . C3 . G2 - - . G2 . D3 ."
            + " C3 - - . C3 . G2 . A2 - - . A2 . E2 . F2 - - . F2 . A2 . G2 - - . G2 - . .", velocity: 0.9f);
        // Four chords of 16 steps cover the loop. The hits 2, 6, 10 and 14 all fall between beats,
        // which gives the bounce and takes the softer velocity in Chords.
        Chords(seq.AddTrack("chords", Chord), new[] { "C4 E4 G4", "A3 C4 E4", "F3 A3 C4", "G3 B3 D4" }, 16, new[] { 2, 6, 10, 14 });
        seq.AddTrack("lead", Lead).Melody(
            "E5 - G5 - C6 - - . B5 - A5 - G5 - - . A5 - C6 - E6 - - . D6 - C6 - A5 - - . "
            + "F5 - A5 - C6 - - . A5 - G5 - F5 - E5 . D5 - - . G5 - - . B5 - D6 - C6 - B5 .", velocity: 0.8f);
        seq.AddTrack("glock", Glock, 0.6f).Melody(". . . . . . . . . . . . . . G6 . . . . . . . . . . . . . . . E6 . . . . . . . . . . . . . . . C7 . . . . . . . . . . . . . . . . .");
        // The echo that follows is delayed by three quarters of a beat, 0.45 s or three steps, so
        // repeats stay on the grid. Wrapping carries the tail past the end back to the start,
        // without which the loop would restart dry.
        var buffer = seq.RenderBuffer();
        // Gentle saturation tames the drum peaks so the tune carries at a modest volume.
        return buffer.Echo(60f / 100f * 0.75f, 0.25f, 0.18f, wrap: true).Normalize(0.95f).Saturate(1.4f);
    }

    /// <summary>The match: an upbeat loop in G (G, D, Em, C), 128 beats a minute, four bars, driving drums.</summary>
    private static SoundBuffer MatchMusic()
    {
        // At 128 beats a minute a step lasts about 0.117 s, so these 64 steps make a loop of 7.5
        // s.
        var seq = new StepSequencer(128f, 64);
        var kick = seq.AddTrack("kick", Kick, 0.7f);
        var snare = seq.AddTrack("snare", Snare);
        var body = seq.AddTrack("snare body", SnareBody);
        var hat = seq.AddTrack("hat", Hat);
        for (int bar = 0; bar < 4; bar++)
        {
            // The kick marks all four beats, with one extra hit on step 14 that pushes into the
            // next bar.
            kick.Hits("x...x...x...x.x.", startStep: bar * 16);
            snare.Hits("....X.......X...", startStep: bar * 16);
            // Uses the same pattern as the snare line above; the two tracks form one drum and must
            // be edited together.
            body.Hits("....X.......X...", startStep: bar * 16);
            // The fourth bar has a busier hat pattern, a small fill that leads back to the start
            // of the loop.
            hat.Hits(bar == 3 ? "x.x.x.x.x.x.xxxx" : "..x...x...x...x.", startStep: bar * 16);
        }
        string[] roots = { "G2", "D3", "E2", "C3" };
        var bass = seq.AddTrack("bass", PluckyBass);
        for (int bar = 0; bar < 4; bar++)
            for (int e = 0; e < 8; e++)
            {
                // The fourth and eighth notes of a bar jump up an octave by doubling the
                // frequency, so a 98 Hz root becomes 196 Hz.
                float hz = Pitch.Parse(roots[bar]) * (e == 3 || e == 7 ? 2f : 1f);
                // Eighth notes lie two steps apart, so bar 1, e = 3 lands on step 22. A length of
                // 1.5 steps keeps them detached, and even values of e, which fall on the beat, are
                // played louder.
                bass.Note(bar * 16 + e * 2, hz, 1.5f, e % 2 == 0 ? 1f : 0.75f);
            }
        // The chords follow the order of roots, one per bar; changing one array without the other
        // sets the bass against the harmony.
        Chords(seq.AddTrack("chords", Chord), new[] { "G3 B3 D4", "D4 F#4 A4", "E4 G4 B4", "C4 E4 G4" }, 16, new[] { 2, 6, 10, 14 });
        seq.AddTrack("lead", Lead).Melody(
            "D5 - G5 - B5 - A5 G5 - - D5 - E5 - F#5 - A5 - - . F#5 - D5 - E5 - F#5 - A5 - - . "
            + "G5 - B5 - E6 - D6 B5 - - G5 - E5 - G5 - E5 - - . C5 - E5 - G5 - A5 - B5 - A5 .", velocity: 0.85f);
        var buffer = seq.RenderBuffer();
        // The delay is three steps here too, about 0.35 s at this tempo, and it wraps for the same
        // seamless restart. Levelling before Saturate makes the amount of drive independent of how
        // loud the tracks summed; Put then sets the final peak.
        return buffer.Echo(60f / 128f * 0.75f, 0.2f, 0.15f, wrap: true).Normalize(0.95f).Saturate(1.4f);
    }
}
