namespace Sinkhole.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Pause,
    Resume,
    Stop,
    Settings,
}

/// <summary>One thing a voice was told, at the backend's clock (real seconds of frames).</summary>
public readonly record struct AudioEvent(float time, int voice, string clip, AudioEventKind kind, float volume, float pitch, bool loop);

/// <summary>
/// A backend for tests and tools: plays nothing, records what was asked of it, and keeps time with the
/// frames it is given so its voices finish when their clips would.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();
    private readonly List<Voice> _voices = new();

    /// <summary>Reported through <see cref="isAvailable"/>; false behaves as a machine without a sound card.</summary>
    public bool available = true;

    /// <summary>When set, every call to <see cref="CreateVoice"/> throws (a device lost mid-game).</summary>
    public bool failOnCreate;

    public float time { get; private set; }

    public bool isAvailable => available;

    public IReadOnlyList<AudioEvent> events => _events;

    public IReadOnlyList<Voice> voices => _voices;

    /// <summary>The play events, in order.</summary>
    public IReadOnlyList<AudioEvent> plays => _events.Where(e => e.kind == AudioEventKind.Play).ToList();

    public int PlayCount(string clipName) => _events.Count(e => e.kind == AudioEventKind.Play && e.clip == clipName);

    /// <summary>Voices of the clip that are playing now.</summary>
    public int PlayingCount(string clipName) => _voices.Count(v => v.isPlaying && v.clip.name == clipName);

    public void Clear() => _events.Clear();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (failOnCreate) throw new InvalidOperationException("Recording backend told to fail.");
        var v = new Voice(this, clip, _voices.Count);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        time += unscaledDeltaTime;
        foreach (var v in _voices) v.Advance(unscaledDeltaTime);
    }

    public void Dispose() { }

    private void Record(Voice v, AudioEventKind kind) => _events.Add(new AudioEvent(time, v.index, v.clip.name, kind, v.volume, v.pitch, v.loop));

    public sealed class Voice : IAudioVoice
    {
        private readonly RecordingAudioBackend _owner;
        private float _volume = 1f, _pitch = 1f;
        private bool _loop;

        internal Voice(RecordingAudioBackend owner, AudioClip clip, int index)
        {
            _owner = owner;
            this.clip = clip;
            this.index = index;
        }

        public readonly AudioClip clip;
        public readonly int index;
        public float position { get; private set; }
        public bool paused { get; private set; }
        public bool started { get; private set; }
        public bool disposed { get; private set; }

        public bool isPlaying => started && !paused && !disposed;

        public float volume
        {
            get => _volume;
            set { if (_volume != value) { _volume = value; if (started) _owner.Record(this, AudioEventKind.Settings); } }
        }

        public float pitch
        {
            get => _pitch;
            set { if (_pitch != value) { _pitch = value; if (started) _owner.Record(this, AudioEventKind.Settings); } }
        }

        public bool loop
        {
            get => _loop;
            set { if (_loop != value) { _loop = value; if (started) _owner.Record(this, AudioEventKind.Settings); } }
        }

        public void Play()
        {
            started = true;
            paused = false;
            position = 0f;
            _owner.Record(this, AudioEventKind.Play);
        }

        public void Pause()
        {
            if (!isPlaying) return;
            paused = true;
            _owner.Record(this, AudioEventKind.Pause);
        }

        public void Resume()
        {
            if (!started || !paused) return;
            paused = false;
            _owner.Record(this, AudioEventKind.Resume);
        }

        public void Stop()
        {
            if (!started) return;
            started = false;
            paused = false;
            _owner.Record(this, AudioEventKind.Stop);
        }

        public void Dispose() => disposed = true;

        internal void Advance(float dt)
        {
            if (!isPlaying) return;
            position += dt * _pitch;
            if (position < clip.length) return;
            if (_loop && clip.length > 0f) position %= clip.length;
            else started = false;
        }
    }
}
