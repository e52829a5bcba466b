using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> (re)starts <see cref="clip"/> on the source's one
/// main voice; <see cref="PlayOneShot"/> adds an independent voice that may overlap others. The playhead
/// advances with real frame time, so <see cref="isPlaying"/> turns false once a clip's length has passed,
/// with or without a sound device. Field changes reach playing voices at the start of the next frame.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate, 1 is normal; a rate of 0 holds the playhead.</summary>
    public float pitch = 1f;

    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public AudioMixerGroup? outputAudioMixerGroup;

    private Playback? _main;
    // The main clip's playback once it ran out, its voice stopped but kept: the next Play of the same clip takes
    // both again instead of a new voice (a prop's sound plays every time a hole eats).
    private Playback? _finished;
    private readonly List<Playback> _shots = new();
    private bool _tracked;

    private sealed class Playback
    {
        public required AudioClip clip;
        public float time;
        public float scale = 1f;
        public bool paused;
        public bool oneShot;
        public IAudioVoice? voice;
        public int voiceBackend;  // the backend version the voice was made for
        public float sentVolume = -1f;
        public float sentPitch = float.NaN;
        public bool sentLoop;
    }

    /// <summary>True while the main clip or a one-shot is playing and not paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (_main is { paused: false }) return true;
            foreach (var s in _shots)
                if (!s.paused) return true;
            return false;
        }
    }

    /// <summary>The main clip's playhead in seconds; setting it moves the engine's playhead only.</summary>
    public float time
    {
        get => _main?.time ?? 0f;
        set
        {
            if (_main == null || !float.IsFinite(value)) return;
            _main.time = Math.Clamp(value, 0f, _main.clip.length);
        }
    }

    /// <summary>Linear gain a voice of this source gets now: volume × scale × groups × master, 0 when muted.</summary>
    public float EffectiveVolume(float volumeScale = 1f)
    {
        if (mute || !float.IsFinite(volume) || !float.IsFinite(volumeScale)) return 0f;
        float v = Math.Clamp(volume, 0f, 1f) * Math.Max(0f, volumeScale);
        if (outputAudioMixerGroup != null) v *= outputAudioMixerGroup.effectiveGain;
        var system = world.FindSystem<AudioSystem>();
        if (system != null) v *= system.volume;
        return Math.Clamp(v, 0f, 1f);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
        else PrepareFirstPlay();
    }

    /// <summary>
    /// Makes the record a first <see cref="Play"/> of the clip takes, done when the source is enabled: a prop's first
    /// sound in play makes nothing. A source on a panel that is first shown in play is prepared at load this way.
    /// </summary>
    public void PrepareFirstPlay()
    {
        if (clip != null && _main == null) _finished ??= new Playback { clip = clip, paused = true };
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null)
        {
            Log.Warning($"Audio source on '{name}' has no clip to play.");
            return;
        }
        if (_main != null && _main.clip != clip)
        {
            Release(_main);
            _main = null;
        }
        if (_main == null && _finished != null)
        {
            if (_finished.clip == clip) _main = _finished;
            else Release(_finished);
            _finished = null;
        }
        _main ??= new Playback { clip = clip };
        _main.time = 0f;
        _main.paused = false;
        Start(_main);
    }

    /// <summary>Plays a clip once on a voice of its own; overlaps the main clip and other one-shots.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null)
        {
            Log.Warning($"Audio source on '{name}': PlayOneShot was given no clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        var p = new Playback { clip = shot, oneShot = true, scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f };
        _shots.Add(p);
        Start(p);
    }

    /// <summary>Pauses the main clip and the one-shots; <see cref="UnPause"/> continues them.</summary>
    public void Pause()
    {
        if (_main != null) PauseOne(_main);
        foreach (var s in _shots) PauseOne(s);
    }

    public void UnPause()
    {
        if (_main != null) ResumeOne(_main);
        foreach (var s in _shots) ResumeOne(s);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        // The voices go; the main clip's record stays for its next Play, so a loop stopped and started again in
        // play (the magnet's hum) makes no new one.
        if (_finished != null) Release(_finished);
        if (_main != null)
        {
            Release(_main);
            _finished = _main;
            _main = null;
        }
        foreach (var s in _shots) Release(s);
        _shots.Clear();
    }

    private bool CanPlay(string what)
    {
        if (isDestroyed || !isActiveAndEnabled)
        {
            Log.Warning($"{what} on '{name}' ignored: its audio source is disabled or inactive.");
            return false;
        }
        return true;
    }

    private void Start(Playback p)
    {
        var system = world.GetSystem<AudioSystem>();
        if (!_tracked)
        {
            system.Track(this);
            _tracked = true;
        }
        if (p.voice != null && p.voiceBackend != system.backendVersion)
        {
            // Made by a backend that has gone since: its failure is no reason to mute the new one.
            try { p.voice.Dispose(); }
            catch (Exception) { }
            p.voice = null;
            p.sentVolume = -1f;
        }
        if (p.voice == null)
        {
            p.voice = system.CreateVoice(p.clip);
            p.voiceBackend = system.backendVersion;
            // A record kept from a stopped voice: the new voice is told everything.
            p.sentVolume = -1f;
        }
        var voice = p.voice;
        if (voice == null) return;
        Push(p, system);
        system.Guard(voice, static v => v.Play());
    }

    private void PauseOne(Playback p)
    {
        if (p.paused) return;
        p.paused = true;
        var voice = p.voice;
        if (voice != null) world.GetSystem<AudioSystem>().Guard(voice, static v => v.Pause());
    }

    private void ResumeOne(Playback p)
    {
        if (!p.paused) return;
        p.paused = false;
        var voice = p.voice;
        if (voice != null) world.GetSystem<AudioSystem>().Guard(voice, static v => v.Resume());
    }

    private void Release(Playback p)
    {
        var v = p.voice;
        p.voice = null;
        if (v == null) return;
        var system = world.GetSystem<AudioSystem>();
        system.Guard(v, static voice => { voice.Stop(); voice.Dispose(); });
    }

    private void Push(Playback p, AudioSystem system)
    {
        var voice = p.voice;
        if (voice == null) return;
        float v = EffectiveVolume(p.scale);
        float rate = float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, AudioSystem.MaxPitch) : 1f;
        bool l = !p.oneShot && loop;
        if (v == p.sentVolume && rate == p.sentPitch && l == p.sentLoop) return;
        p.sentVolume = v;
        p.sentPitch = rate;
        p.sentLoop = l;
        // Not through Guard: a lambda here would capture these locals, and the compiler makes that capture at
        // the top of the method, so every source would allocate every frame even with nothing to send.
        try
        {
            voice.volume = v;
            voice.pitch = rate;
            voice.loop = l;
        }
        catch (Exception e) { system.Fail(e); }
    }

    /// <summary>Advances the playheads by a frame; false once nothing plays, so the system can drop the source.</summary>
    internal bool Advance(float dt, AudioSystem system)
    {
        float rate = float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, AudioSystem.MaxPitch) : 1f;
        if (_main != null)
        {
            if (!_main.paused && !AdvanceOne(_main, dt * rate, loop))
            {
                var voice = _main.voice;
                if (voice != null) system.Guard(voice, static v => v.Stop());
                if (_finished != null) Release(_finished);
                _finished = _main;
                _main = null;
            }
            else Push(_main, system);
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var s = _shots[i];
            if (!s.paused && !AdvanceOne(s, dt * rate, false))
            {
                Release(s);
                _shots.RemoveAt(i);
            }
            else Push(s, system);
        }
        bool alive = _main != null || _shots.Count > 0;
        if (!alive) _tracked = false;
        return alive;
    }

    private static bool AdvanceOne(Playback p, float seconds, bool looping)
    {
        float len = p.clip.length;
        p.time += seconds;
        if (p.time < len) return true;
        if (!looping || len <= 0f) return false;
        p.time %= len;
        return true;
    }

    /// <summary>A voice failed: drop it, the playhead goes on silently.</summary>
    internal void ForgetVoices()
    {
        if (_main != null) _main.voice = null;
        if (_finished != null) _finished.voice = null;
        foreach (var s in _shots) s.voice = null;
    }

    internal void ReleaseVoices()
    {
        if (_main != null) Release(_main);
        if (_finished != null) Release(_finished);
        foreach (var s in _shots) Release(s);
    }

    internal void RestartLoopOnNewBackend()
    {
        if (_main == null || !loop || _main.paused) return;
        _main.sentVolume = -1f; // a new voice has none of the old settings
        Start(_main);
    }

    internal int voiceCount => (_main?.voice != null ? 1 : 0) + _shots.Count(s => s.voice != null);
}
