using System.Globalization;

namespace Sinkhole.Engine.Audio.Synthesis;

/// <summary>Makes the note for a pitch (Hz), a held length (seconds) and a velocity (0..1).</summary>
public delegate Tone Instrument(float frequency, float seconds, float velocity);

/// <summary>
/// A loop of steps at a tempo. Tracks hold notes on steps, written as text: a melody line of
/// space-separated tokens, one per step ("C4" starts a note, "-" holds it, "." rests), or a hit line
/// of one character per step ("x" hit, "X" accent, "." rest) for drums. Rendering gives one loop
/// whose note tails wrap to its start, so it repeats without a seam.
/// </summary>
public sealed class StepSequencer
{
    public readonly float bpm;
    public readonly int stepsPerBeat;
    public readonly int steps;
    private readonly List<Track> _tracks = new();

    public StepSequencer(float bpm, int steps, int stepsPerBeat = 4)
    {
        if (!float.IsFinite(bpm) || bpm < 20f || bpm > 400f) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "Tempo must be 20 to 400 beats a minute.");
        if (steps < 1 || steps > 4096) throw new ArgumentOutOfRangeException(nameof(steps));
        if (stepsPerBeat < 1 || stepsPerBeat > 16) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat));
        this.bpm = bpm;
        this.steps = steps;
        this.stepsPerBeat = stepsPerBeat;
    }

    public float stepSeconds => 60f / bpm / stepsPerBeat;
    public float loopSeconds => stepSeconds * steps;

    public IReadOnlyList<Track> tracks => _tracks;

    public Track AddTrack(string name, Instrument instrument, float gain = 1f)
    {
        var t = new Track(this, name, instrument, gain);
        _tracks.Add(t);
        return t;
    }

    /// <summary>Renders the loop; <paramref name="repeats"/> copies end to end.</summary>
    public AudioClip Render(string name, int rate = SoundBuffer.DefaultRate, int repeats = 1, Action<SoundBuffer>? master = null)
    {
        var buffer = RenderBuffer(rate);
        master?.Invoke(buffer);
        if (repeats <= 1) return buffer.ToClip(name);
        var longer = new SoundBuffer(buffer.seconds * repeats, rate);
        for (int r = 0; r < repeats; r++) longer.Mix(buffer, r * buffer.seconds);
        return longer.ToClip(name);
    }

    public SoundBuffer RenderBuffer(int rate = SoundBuffer.DefaultRate)
    {
        var buffer = new SoundBuffer(loopSeconds, rate);
        foreach (var track in _tracks)
            foreach (var n in track.notes)
            {
                var tone = track.instrument(n.frequency, n.lengthSteps * stepSeconds, n.velocity);
                var samples = new float[(int)MathF.Ceiling(tone.length * rate)];
                ToneRenderer.Render(tone, samples, rate);
                if (track.gain != 1f)
                    for (int i = 0; i < samples.Length; i++) samples[i] *= track.gain;
                buffer.AddWrapped(samples, (int)MathF.Round(n.step * stepSeconds * rate));
            }
        return buffer;
    }

    public readonly record struct Note(int step, float frequency, float lengthSteps, float velocity);

    public sealed class Track
    {
        private readonly StepSequencer _owner;
        private readonly List<Note> _notes = new();
        public readonly string name;
        public readonly Instrument instrument;
        public readonly float gain;

        internal Track(StepSequencer owner, string name, Instrument instrument, float gain)
        {
            _owner = owner;
            this.name = name;
            this.instrument = instrument;
            this.gain = gain;
        }

        public IReadOnlyList<Note> notes => _notes;

        public Track Note(int step, float frequency, float lengthSteps = 1f, float velocity = 1f)
        {
            if (step < 0 || step >= _owner.steps) throw new ArgumentOutOfRangeException(nameof(step), step, $"Track '{name}': step outside 0..{_owner.steps - 1}.");
            _notes.Add(new Note(step, frequency, Math.Max(0.05f, lengthSteps), Math.Clamp(velocity, 0f, 1f)));
            return this;
        }

        public Track Note(int step, string note, float lengthSteps = 1f, float velocity = 1f) => Note(step, Pitch.Parse(note), lengthSteps, velocity);

        /// <summary>Space-separated tokens from <paramref name="startStep"/>: a note name starts a note, "-" holds it, "." rests.</summary>
        public Track Melody(string line, int startStep = 0, float velocity = 0.8f, int transpose = 0)
        {
            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            int step = startStep;
            int noteStart = -1;
            float noteFreq = 0f;
            void Close(int end)
            {
                if (noteStart >= 0) Note(noteStart, noteFreq, end - noteStart, velocity);
                noteStart = -1;
            }
            foreach (var token in tokens)
            {
                if (token == "-") { }
                else if (token == ".") Close(step);
                else
                {
                    Close(step);
                    noteStart = step;
                    noteFreq = Pitch.Parse(token) * MathF.Pow(2f, transpose / 12f);
                }
                step++;
            }
            Close(step);
            return this;
        }

        /// <summary>One character per step: "x" hit, "X" accented hit, anything else rests.</summary>
        public Track Hits(string line, float frequency = 100f, int startStep = 0)
        {
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                if (c == 'x' || c == 'X') Note(startStep + i, frequency, 1f, c == 'X' ? 1f : 0.7f);
            }
            return this;
        }
    }
}

/// <summary>Note names to frequencies: "A4" is 440 Hz, "C#5", "Eb3".</summary>
public static class Pitch
{
    public static float Parse(string note)
    {
        if (string.IsNullOrWhiteSpace(note)) throw new FormatException("Empty note name.");
        int i = 0;
        int semitone = char.ToUpperInvariant(note[i++]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note name."),
        };
        while (i < note.Length && (note[i] == '#' || note[i] == 'b'))
            semitone += note[i++] == '#' ? 1 : -1;
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            throw new FormatException($"'{note}' has no octave from -1 to 9.");
        return Frequency(12 * (octave + 1) + semitone);
    }

    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);
}
