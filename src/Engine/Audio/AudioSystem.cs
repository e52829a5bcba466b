using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Audio;

/// <summary>
/// The world's sound service: holds the backend, advances every playing source once a frame and pushes
/// volume changes to the voices. Without a backend, or once it fails, the world runs muted: sources keep
/// their playheads and states, no voice is made.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    public const float MaxPitch = 4f;

    private IAudioBackend _backend = NullAudioBackend.instance;
    // Room for the sources a match has sounding at once, so the first busy moment of play grows nothing.
    private readonly List<AudioSource> _playing = new(64);
    private bool _failed;
    private float _volume = 1f;

    /// <summary>Runs before other systems so a frame starts with finished clips already stopped.</summary>
    public override int order => -100;

    public IAudioBackend backend => _backend;

    /// <summary>True when no voice can reach a device (no backend, an unavailable one, or one that failed).</summary>
    public bool isMuted => _failed || !SafeAvailable();

    /// <summary>Master gain of the world, 0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>
    /// Uses <paramref name="backend"/> from now on (null for none). Looping clips that are playing move to
    /// it at once (music goes on when a device appears); other sounds already started finish silently.
    /// Going without a device is logged unless <paramref name="announce"/> is false (a host closing down).
    /// </summary>
    /// <summary>Counts backend changes: a voice kept by a source that was not playing then belongs to the old one.</summary>
    internal int backendVersion { get; private set; }

    public void SetBackend(IAudioBackend? backend, bool announce = true)
    {
        foreach (var s in _playing) s.ReleaseVoices();
        backendVersion++;
        _backend = backend ?? NullAudioBackend.instance;
        _failed = false;
        if (!SafeAvailable() && announce) Log.Info("No sound device; the game runs muted.");
        foreach (var s in _playing)
            if (!s.isDestroyed) s.RestartLoopOnNewBackend();
    }

    private bool SafeAvailable()
    {
        try { return _backend.isAvailable; }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    internal IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (isMuted) return null;
        try { return _backend.CreateVoice(clip); }
        catch (Exception e)
        {
            Fail(e);
            return null;
        }
    }

    /// <summary>
    /// Runs a backend call on a voice; a throw mutes the world instead of reaching game code. The call is a static
    /// callback, so that the sounds started and stopped all through play allocate nothing.
    /// </summary>
    internal void Guard(IAudioVoice voice, Action<IAudioVoice> call)
    {
        try { call(voice); }
        catch (Exception e) { Fail(e); }
    }

    internal void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        Log.Warning($"Sound device failed ({e.GetType().Name}: {e.Message}); the game runs muted.");
        foreach (var s in _playing) s.ForgetVoices();
    }

    internal void Track(AudioSource source) => _playing.Add(source);

    /// <summary>Sources with something playing or paused.</summary>
    public int activeSourceCount => _playing.Count;

    protected internal override void FrameStart()
    {
        float dt = world.clock.unscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.isDestroyed || !s.Advance(dt, this)) _playing.RemoveAt(i);
        }
        if (_failed) return;
        try { _backend.Update(dt); }
        catch (Exception e) { Fail(e); }
    }
}
