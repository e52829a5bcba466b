/*
 * Checks how an AudioSource keeps its playback state and what it asks of the sound device, with a
 * RecordingAudioBackend standing in for the device and listing voices and plays. A test first
 * builds a HeadlessHost, then creates sources, since Source takes no host and its SceneObject is
 * made without naming one. Time moves only through host.Step and host.RunFor, so clip lengths and
 * run times are picked to fall clearly before or after an end. AudioSteadyPlayTests borrows the
 * same helpers to measure memory allocated by repeated plays.
 */
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Audio;

public class AudioPlaybackTests
{
    /// <summary>
    /// The samples are all silence: the tests look only at name and length. Length is the sample
    /// count over the rate, so 0.5 s at 8000 Hz is an array of 4000 mono samples.
    /// </summary>
    internal static AudioClip Tone(string name, float seconds, int rate = 8000)
        => AudioClip.Create(name, new float[(int)(seconds * rate)], 1, rate);

    /// <summary>
    /// Sets the backend before any source exists, so the recorder sees the first play. The caller
    /// owns the host and must dispose it, which the tests do with a using on the returned value.
    /// </summary>
    internal static (HeadlessHost host, RecordingAudioBackend rec) Host(bool available = true)
    {
        var host = new HeadlessHost();
        var rec = new RecordingAudioBackend { available = available };
        host.world.GetSystem<AudioSystem>().SetBackend(rec);
        return (host, rec);
    }

    /// <summary>
    /// Turns playOnAwake off so that a test decides when sound starts. The configure callback runs
    /// last and can therefore override the clip and playOnAwake set here.
    /// </summary>
    internal static AudioSource Source(AudioClip clip, Action<AudioSource>? configure = null)
        => new SceneObject("Speaker").AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.playOnAwake = false;
            configure?.Invoke(s);
        });

    [Fact]
    public void Play_ReachesBackendAtSourceTimesGroupVolume_AndEndsWhenClipLengthPasses()
    {
        var (host, rec) = Host();
        using var _ = host;
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeVolume("vol", sfx);
        // -6.0206 dB is a factor of 10^(-6.0206/20) = 0.5, so the source's 0.8 reaches the backend
        // as 0.8 × 0.5 = 0.4.
        mixer.SetFloat("vol", -6.0206f);
        var src = Source(Tone("pop", 0.5f), s => { s.volume = 0.8f; s.outputAudioMixerGroup = sfx; });

        src.Play();

        var play = Assert.Single(rec.plays);
        Assert.Equal("pop", play.clip);
        Assert.Equal(0.4f, play.volume, 3);
        host.RunFor(0.4f);
        Assert.True(src.isPlaying);
        Assert.Equal(1, rec.PlayingCount("pop"));
        // Brings the total to 0.6 s, past the 0.5 s clip; the check before it stood at 0.4 s,
        // still inside.
        host.RunFor(0.2f);
        Assert.False(src.isPlaying);
        Assert.Equal(0, rec.PlayingCount("pop"));
    }

    [Fact]
    public void Play_RestartsTheSameVoice_WhenAlreadyPlaying()
    {
        var (host, rec) = Host();
        using var _ = host;
        var src = Source(Tone("horn", 0.5f));
        src.Play();
        host.RunFor(0.3f);
        src.Play();
        Assert.Equal(0f, src.time);
        host.RunFor(0.3f);
        Assert.True(src.isPlaying); // 0.6 s after the first start, but only 0.3 s after the restart
        // One voice with two plays shows that the restart rewound the existing voice and did not
        // layer a second one over it, as PlayOneShot would.
        Assert.Single(rec.voices);
        Assert.Equal(2, rec.PlayCount("horn"));
    }

    [Fact]
    public void PlayOneShot_Overlaps_AndEachShotEndsOnItsOwn()
    {
        var (host, rec) = Host();
        using var _ = host;
        var src = Source(Tone("music", 5f), s => s.volume = 0.5f);
        var pop = Tone("pop", 0.3f);
        src.Play();
        // A one-shot's own scale multiplies the source's volume: 0.5 × 0.5 = 0.25 here, and 0.5 ×
        // 1 = 0.5 for the later shot that gives no scale.
        src.PlayOneShot(pop, 0.5f);
        host.RunFor(0.1f);
        src.PlayOneShot(pop);

        Assert.Equal(2, rec.PlayingCount("pop"));
        Assert.Equal(new[] { 0.25f, 0.5f }, rec.plays.Where(p => p.clip == "pop").Select(p => p.volume));
        // Now at 0.35 s: the first 0.3 s pop is over, while the second, begun at 0.1 s, lasts
        // until 0.4 s. The next run passes that point too, and the 5 s main clip goes on.
        host.RunFor(0.25f);
        Assert.Equal(1, rec.PlayingCount("pop"));
        host.RunFor(0.1f);
        Assert.Equal(0, rec.PlayingCount("pop"));
        Assert.True(src.isPlaying);
        Assert.Equal(1, rec.PlayingCount("music"));
    }

    [Fact]
    public void Pause_HoldsThePlayhead_UntilUnPause()
    {
        var (host, rec) = Host();
        using var _ = host;
        var src = Source(Tone("siren", 1f));
        src.Play();
        src.PlayOneShot(Tone("yelp", 1f));
        host.RunFor(0.5f);
        src.Pause();
        Assert.False(src.isPlaying);
        Assert.Equal(0, rec.PlayingCount("siren"));
        // Three seconds is far longer than either 1 s clip, so both would have ended here if the
        // pause did not hold their playheads.
        host.RunFor(3f);

        src.UnPause();
        Assert.True(src.isPlaying);
        Assert.Equal(1, rec.PlayingCount("siren"));
        Assert.Equal(1, rec.PlayingCount("yelp"));
        // Half a second was played before the pause, so this reaches 0.9 s of the 1 s clip and the
        // next run 1.1 s. Counting the paused time would have ended it sooner.
        host.RunFor(0.4f);
        Assert.True(src.isPlaying);
        host.RunFor(0.2f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Stop_EndsMainClipAndOneShots()
    {
        var (host, rec) = Host();
        using var _ = host;
        var src = Source(Tone("loop", 1f), s => s.loop = true);
        src.Play();
        src.PlayOneShot(Tone("pop", 1f));
        src.Stop();
        Assert.False(src.isPlaying);
        // Covers the looping main voice and the one-shot together, since both were made through
        // this backend.
        Assert.All(rec.voices, v => Assert.False(v.isPlaying));
    }

    [Fact]
    public void LoopStoppedAndPlayedAgain_GetsANewVoiceAtTheSourcesVolume_AndTakesItsPlaybackRecordAgain()
    {
        var (host, rec) = Host();
        using var _ = host;
        var src = Source(Tone("hum", 0.5f), s => { s.loop = true; s.volume = 0.4f; });
        src.Play();
        host.RunFor(0.3f);
        src.Stop();
        Assert.False(src.isPlaying);
        // Stopping a loop disposes its voice, unlike a clip that runs to its end, whose stopped
        // voice is kept for the next Play. That is why a second voice is expected below.
        Assert.True(rec.voices.Single().disposed);

        src.Play();
        host.Step();
        Assert.Equal(2, rec.voices.Count);
        Assert.True(rec.voices[1].isPlaying);
        Assert.Equal(0.4f, rec.voices[1].volume, 4);
        Assert.True(rec.voices[1].loop);
        // Playback starts over from the beginning: a playhead kept from before the stop would read
        // about 0.3 s.
        Assert.InRange(src.time, 0f, 0.05f);

    }

    [Fact]
    public void LoopingSource_KeepsPlaying_AndPicksUpVolumeChanges()
    {
        var (host, rec) = Host();
        using var _ = host;
        var src = Source(Tone("music", 0.5f), s => s.loop = true);
        src.Play();
        host.RunFor(2f);
        Assert.True(src.isPlaying);
        // After 2 s the 0.5 s clip has gone round about four times, so time must wrap within the
        // clip and not keep growing.
        Assert.InRange(src.time, 0f, 0.5f);

        src.volume = 0.25f;
        // The voice is read only after a step, so a changed volume or mute has until the next
        // frame to reach it.
        host.Step();
        Assert.Equal(0.25f, rec.voices.Single().volume, 4);
        src.mute = true;
        host.Step();
        Assert.Equal(0f, rec.voices.Single().volume);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenCreated_AndDeactivatingStops()
    {
        var (host, rec) = Host();
        using var _ = host;
        var go = new SceneObject("Music");
        // Built without the Source helper, which would turn playOnAwake off. The clip is set
        // inside the callback, early enough for the automatic start to find it.
        var src = go.AddComponent<AudioSource>(s => { s.clip = Tone("theme", 5f); s.loop = true; });
        Assert.True(src.isPlaying);
        Assert.Equal(1, rec.PlayingCount("theme"));

        go.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Equal(0, rec.PlayingCount("theme"));
        // Playing on an inactive object neither throws nor starts anything; the refusal shows up
        // only as a warning in the host's log.
        src.Play();
        Assert.False(src.isPlaying);
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("inactive"));
    }

    [Fact]
    public void UnavailableBackend_RunsMuted_WithTheSamePlaybackState()
    {
        var (host, rec) = Host(available: false);
        using var _ = host;
        var src = Source(Tone("pop", 0.5f));
        src.Play();
        src.PlayOneShot(Tone("gulp", 0.2f));

        Assert.True(host.world.GetSystem<AudioSystem>().isMuted);
        Assert.Empty(rec.voices);
        Assert.True(src.isPlaying);
        // No voice exists to report an end, so the source has to finish from the clip's length and
        // the host's time: 0.6 s against 0.5 s.
        host.RunFor(0.6f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void FailingDevice_IsLoggedAndMutes_WithoutReachingTheCaller()
    {
        var (host, rec) = Host();
        using var _ = host;
        // Set after the backend is installed, so the device counts as available and fails only
        // once a voice is asked for.
        rec.failOnCreate = true;
        var src = Source(Tone("pop", 0.5f));

        src.Play();
        src.PlayOneShot(Tone("gulp", 0.2f));
        host.RunFor(1f);

        var audio = host.world.GetSystem<AudioSystem>();
        Assert.True(audio.isMuted);
        // Two sounds were tried but exactly one warning is allowed: after the first failure the
        // system is muted and must not report the device again.
        Assert.Single(host.log.entries, e => e.level == LogLevel.Warning && e.message.StartsWith("Sound device failed"));
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void BackendArrivingLate_PicksUpLoopingMusic_ButNotSoundsAlreadyUnderway()
    {
        using var host = new HeadlessHost();
        var music = Source(Tone("music", 2f), s => s.loop = true);
        var sfx = Source(Tone("pop", 1f));
        music.Play();
        sfx.Play();
        // Puts both sounds underway before a backend exists, which is the state the late arrival
        // has to sort out.
        host.Step();

        var rec = new RecordingAudioBackend();
        host.world.GetSystem<AudioSystem>().SetBackend(rec);

        Assert.Equal(1, rec.PlayingCount("music"));
        // A late one-time sound would be heard out of step with the game, so it gets no voice, yet
        // its state runs on and a fresh Play below is heard.
        Assert.Equal(0, rec.PlayCount("pop"));
        Assert.True(sfx.isPlaying);
        sfx.Play();
        Assert.Equal(1, rec.PlayingCount("pop"));
    }

    [Fact]
    public void Play_AfterTheClipEnded_TakesItsStoppedVoiceAgain_AndANewOneForAnotherClip()
    {
        var (host, rec) = Host();
        using var _ = host;
        var pop = Tone("pop", 0.2f);
        var src = Source(pop);
        src.Play();
        host.RunFor(0.4f);
        Assert.False(src.isPlaying);
        Assert.Equal(0, rec.PlayingCount("pop"));

        src.Play();
        // The voice left over from the finished clip is played again, giving two plays on a single
        // voice.
        Assert.Single(rec.voices);
        Assert.True(rec.voices[0].isPlaying);
        Assert.Equal(2, rec.PlayCount("pop"));
        host.RunFor(0.4f);

        src.clip = Tone("horn", 0.2f);
        src.Play();
        Assert.Equal(2, rec.voices.Count);
        // A voice belongs to one clip, so changing the clip gives up the old voice and makes
        // another.
        Assert.True(rec.voices[0].disposed);
        Assert.Equal(1, rec.PlayingCount("horn"));
    }

    [Fact]
    public void Play_AfterTheBackendChanged_MakesItsVoiceOnTheNewBackend()
    {
        var (host, old) = Host();
        using var _ = host;
        var src = Source(Tone("pop", 0.2f));
        src.Play();
        host.RunFor(0.4f);

        var rec = new RecordingAudioBackend();
        host.world.GetSystem<AudioSystem>().SetBackend(rec);
        src.Play();

        Assert.Equal(1, rec.PlayingCount("pop"));
        // The old backend stays at its one play: the stopped voice kept from it must not be reused
        // once another backend is in place.
        Assert.Equal(1, old.PlayCount("pop"));
        Assert.False(host.world.GetSystem<AudioSystem>().isMuted);
    }

    [Fact]
    public void NoBackendAtAll_IsMuted()
    {
        using var host = new HeadlessHost();
        var src = Source(Tone("pop", 0.5f));
        src.Play();
        Assert.True(host.world.GetSystem<AudioSystem>().isMuted);
        Assert.True(src.isPlaying);
    }
}

/// <summary>Sounds played again and again in play allocate nothing once their records exist.</summary>
[Collection(AllocationCounts.Name)]
public class AudioSteadyPlayTests
{
    [Fact]
    public void LoopStoppedAndPlayedAgainInPlay_AllocatesNothing_WithNoSoundDevice()
    {
        var (host, _) = AudioPlaybackTests.Host(available: false);
        using var __ = host;
        var src = AudioPlaybackTests.Source(AudioPlaybackTests.Tone("hum", 0.5f), s => s.loop = true);
        // One full round before measuring lets the records that are kept for reuse be created, so
        // that their one-time cost is not counted.
        src.Play();
        host.Step();
        src.Stop();

        // The counter covers this thread alone, so work on other test threads does not disturb it.
        // Nothing but the loop may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            src.Play();
            host.Step();
            src.Stop();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Guards against a loop that allocates nothing merely because Play had stopped working.
        src.Play();
        Assert.True(src.isPlaying);
    }
}
