using Microsoft.Xna.Framework.Audio;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Desktop.Audio;

/// <summary>
/// Plays the engine's PCM clips through MonoGame's SoundEffect. Each clip becomes one SoundEffect
/// (made on first use, kept while the backend lives); each voice is a SoundEffectInstance. The
/// engine computes every voice's gain (mixer groups included) and sets it here as the instance volume.
/// A voice the engine is done with waits, stopped, for the clip's next sound: a match plays one at every
/// swallow, and a new instance each time would allocate all through play.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>Idle voices kept for one clip; beyond this a finished voice is let go.</summary>
    private const int MaxIdleVoices = 16;

    private readonly Dictionary<AudioClip, Clip> _clips = new(ReferenceEqualityComparer.Instance);
    private Task<List<(AudioClip clip, byte[] pcm, int rate, int channels)>>? _ahead;
    private bool _disposed;

    private MonoGameAudioBackend() { }

    public bool isAvailable => !_disposed;

    /// <summary>A backend on the default device, or null (with a logged reason) when there is none.</summary>
    public static MonoGameAudioBackend? TryCreate()
    {
        try
        {
            // A tiny silent clip proves the device works before the game relies on it.
            using var probe = new SoundEffect(new byte[882], 44100, AudioChannels.Mono);
            using var voice = probe.CreateInstance();
            voice.Volume = 0f;
            ReserveSources(probe);
            // Without a sound card the host points OpenAL at its silent device: say so rather than "ready".
            Log.Info(string.Equals(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"), "null", StringComparison.Ordinal)
                ? "Audio: no sound card; sounds play on a silent device."
                : "Audio: device ready.");
            return new MonoGameAudioBackend();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            Log.Warning($"Audio: no usable device ({e.GetType().Name}: {e.Message}); the game runs muted.");
            return null;
        }
    }

    /// <summary>Sounds that may play at once, as far as the device's list of sources in use is concerned.</summary>
    private const int BusyVoices = 32;

    /// <summary>
    /// Plays that many silent voices at once and stops them: the device's list of the sources in use grows the
    /// first time more sounds play together than before, which then happens here, not at a burst of swallows in play.
    /// </summary>
    private static void ReserveSources(SoundEffect silent)
    {
        var voices = new SoundEffectInstance[BusyVoices];
        try
        {
            for (int i = 0; i < voices.Length; i++)
            {
                voices[i] = silent.CreateInstance();
                voices[i].Volume = 0f;
                voices[i].Play();
            }
        }
        catch (InstancePlayLimitException)
        {
            // A device with fewer sources plays fewer at once anyway: as many as it took are reserved.
        }
        finally
        {
            foreach (var v in voices)
            {
                v?.Stop();
                v?.Dispose();
            }
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_clips.TryGetValue(clip, out var c))
        {
            c = new Clip(ToSoundEffect(clip));
            _clips[clip] = c;
        }
        if (c.idle.TryPop(out var voice))
        {
            voice.Reuse();
            return voice;
        }
        return new Voice(this, c, c.effect.CreateInstance());
    }

    /// <summary>Idle voices waiting, over every clip (for tests).</summary>
    internal int idleVoices => _clips.Values.Sum(c => c.idle.Count);

    /// <summary>
    /// Converts the game's clips for the device on a worker thread, and puts them on the device (with a voice
    /// each) from the next frame after that: a sound first played in a match then makes nothing.
    /// </summary>
    public void PrepareAhead(Func<IEnumerable<AudioClip>> clips)
    {
        _ahead = Task.Run(() =>
        {
            var list = new List<(AudioClip, byte[], int, int)>();
            foreach (var clip in clips())
            {
                var (pcm, rate, channels) = DevicePcm(clip);
                list.Add((clip, pcm, rate, channels));
            }
            return list;
        });
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_ahead is not { IsCompleted: true } ahead || _disposed) return;
        _ahead = null;
        if (!ahead.IsCompletedSuccessfully)
        {
            // Not fatal: each sound is converted when it first plays instead.
            Log.Warning($"Audio: the sounds could not be prepared ahead ({ahead.Exception?.InnerException?.Message}).");
            return;
        }
        foreach (var (clip, pcm, rate, channels) in ahead.Result)
        {
            if (_clips.ContainsKey(clip)) continue;
            var c = new Clip(new SoundEffect(pcm, rate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo));
            c.idle.Push(new Voice(this, c, c.effect.CreateInstance()));
            _clips[clip] = c;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _clips.Values)
        {
            foreach (var v in c.idle) v.Release();
            c.effect.Dispose();
        }
        _clips.Clear();
    }

    /// <summary>
    /// 16-bit PCM at a rate and channel count the device takes: more than two channels fold into
    /// stereo, rates outside 8–48 kHz are resampled to 44.1 kHz.
    /// </summary>
    internal static SoundEffect ToSoundEffect(AudioClip clip)
    {
        var (pcm, rate, channels) = DevicePcm(clip);
        return new SoundEffect(pcm, rate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }

    internal static (byte[] pcm, int rate, int channels) DevicePcm(AudioClip clip)
    {
        var src = clip.data;
        int inChannels = clip.channels;
        int outChannels = inChannels == 1 ? 1 : 2;
        int frames = clip.samples;
        int rate = clip.frequency is >= 8000 and <= 48000 ? clip.frequency : 44100;
        double step = clip.frequency / (double)rate;
        int outFrames = Math.Max(1, (int)(frames / step));
        var pcm = new byte[outFrames * outChannels * 2];
        for (int f = 0; f < outFrames; f++)
        {
            double at = f * step;
            int i0 = Math.Min(frames - 1, (int)at);
            int i1 = Math.Min(frames - 1, i0 + 1);
            float t = (float)(at - i0);
            for (int c = 0; c < outChannels; c++)
            {
                float s = Sample(src, inChannels, outChannels, i0, c) * (1 - t) + Sample(src, inChannels, outChannels, i1, c) * t;
                short v = (short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue);
                int o = (f * outChannels + c) * 2;
                pcm[o] = (byte)v;
                pcm[o + 1] = (byte)(v >> 8);
            }
        }
        return (pcm, rate, outChannels);
    }

    /// <summary>One output channel of a frame: even source channels go left, odd ones right, averaged.</summary>
    private static float Sample(ReadOnlySpan<float> src, int inChannels, int outChannels, int frame, int outChannel)
    {
        if (src.Length == 0) return 0f;
        if (inChannels <= 2) return SafeSample(src[frame * inChannels + Math.Min(outChannel, inChannels - 1)]);
        float sum = 0; int n = 0;
        for (int c = outChannel; c < inChannels; c += outChannels) { sum += SafeSample(src[frame * inChannels + c]); n++; }
        return n == 0 ? 0f : sum / n;
    }

    private static float SafeSample(float s) => float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;

    private sealed class Clip(SoundEffect effect)
    {
        public readonly SoundEffect effect = effect;
        public readonly Stack<Voice> idle = new();
    }

    private sealed class Voice(MonoGameAudioBackend backend, Clip clip, SoundEffectInstance instance) : IAudioVoice
    {
        private bool _done;

        public void Reuse() => _done = false;

        public void Release() => instance.Dispose();

        public void Play()
        {
            if (instance.State != SoundState.Stopped) instance.Stop();
            instance.Play();
        }

        public void Pause()
        {
            if (instance.State == SoundState.Playing) instance.Pause();
        }

        public void Resume()
        {
            if (instance.State == SoundState.Paused) instance.Resume();
        }

        public void Stop() => instance.Stop();

        public float volume
        {
            get => instance.Volume;
            set => instance.Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        }

        // The engine speaks of playback rate; MonoGame of octaves, −1..1.
        public float pitch
        {
            get => MathF.Pow(2f, instance.Pitch);
            set => instance.Pitch = value > 0 && float.IsFinite(value) ? Math.Clamp(MathF.Log2(value), -1f, 1f) : 0f;
        }

        public bool loop
        {
            get => instance.IsLooped;
            set
            {
                if (instance.IsLooped == value) return;
                // The loop flag can only change on a stopped instance.
                bool playing = instance.State == SoundState.Playing;
                if (instance.State != SoundState.Stopped) instance.Stop();
                instance.IsLooped = value;
                if (playing) instance.Play();
            }
        }

        public bool isPlaying => instance.State == SoundState.Playing;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (backend._disposed || clip.idle.Count >= MaxIdleVoices)
            {
                instance.Dispose();
                return;
            }
            // Back to the state of a new instance, so the next sound starts from the engine's settings alone.
            instance.Stop();
            instance.IsLooped = false;
            instance.Volume = 1f;
            instance.Pitch = 0f;
            clip.idle.Push(this);
        }
    }
}
