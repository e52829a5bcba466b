namespace Sinkhole.Engine.Audio;

/// <summary>
/// The sound output the host provides (the desktop's device, a recorder in tests, nothing at all).
/// The engine owns all playback logic: which clip plays, its playhead, when it ends, and its effective
/// volume (source × mixer groups × master). A backend only turns voices on and off. Any call may throw;
/// the engine then logs a warning and runs muted, so a failing device never reaches game code.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no usable device; the engine then creates no voices.</summary>
    bool isAvailable { get; }

    /// <summary>A new, stopped voice for the clip. The backend may share decoded data between voices of one clip (<see cref="AudioClip.id"/>).</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Once a frame, with the real seconds since the last frame.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>One playing instance of a clip. Disposed by the engine when its source no longer needs it.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts from the beginning (also when already playing).</summary>
    void Play();

    void Pause();

    /// <summary>Continues a paused voice where it stopped.</summary>
    void Resume();

    void Stop();

    /// <summary>Effective linear gain, 0 to 1.</summary>
    float volume { get; set; }

    /// <summary>Playback rate: 1 is the clip's own speed, 2 an octave up, 0.5 an octave down.</summary>
    float pitch { get; set; }

    bool loop { get; set; }

    /// <summary>The device's own view; the engine's playhead decides when a source has finished.</summary>
    bool isPlaying { get; }
}

/// <summary>No device: the engine runs muted.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend instance = new();

    public bool isAvailable => false;

    public IAudioVoice CreateVoice(AudioClip clip) => throw new InvalidOperationException("No audio device.");

    public void Update(float unscaledDeltaTime) { }

    public void Dispose() { }
}
