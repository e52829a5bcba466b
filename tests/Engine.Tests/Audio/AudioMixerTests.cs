/*
 * Checks how AudioMixer turns decibels into gain, multiplies it along groups, parents and chained
 * mixers, and hands it to playing sources. Most tests read effectiveGain directly; the last steps
 * a headless host and looks at the volumes its recording backend received.
 */
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1 and -6.0206 gives 0.5. At the floor of -80 the
    /// formula would give 0.0001, but the group must be fully silent.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(500f, 10f)] // clamped to +20 dB
    public void ExposedVolume_SetsGroupGain_InDecibels(float db, float gain)
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("vol", music);

        Assert.True(mixer.SetFloat("vol", db));

        Assert.Equal(gain, music.effectiveGain, 3);
        Assert.True(mixer.GetFloat("vol", out var back));
        // The clamped value is what reads back: 500 returns 20.
        Assert.Equal(Math.Clamp(db, -80f, 20f), back);
    }

    [Fact]
    public void Gains_MultiplyThroughParentsAndChainedMixers()
    {
        var master = new AudioMixer("Master");
        var sfxBus = master.AddGroup("SFX");
        var effects = new AudioMixer("Effects") { outputAudioMixerGroup = sfxBus };
        var cars = effects.AddGroup("Cars");
        master.master.volumeDb = -6.0206f;
        sfxBus.volumeDb = -6.0206f;
        cars.volumeDb = -20f;

        // Cars feeds the effects master at 0 dB, then SFX, then the outer master: 0.1 × 1 × 0.5 ×
        // 0.5 = 0.025.
        Assert.Equal(0.025f, cars.effectiveGain, 4);
        effects.master.volumeDb = -80f;
        Assert.Equal(0f, cars.effectiveGain);
        // Silencing the inner mixer does not reach the bus it feeds, which stays at 0.5 × 0.5.
        Assert.Equal(0.25f, sfxBus.effectiveGain, 4);
    }

    [Fact]
    public void SetFloat_RefusesUnknownNamesAndNaN_KeepingTheValue()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer();
        mixer.ExposeVolume("vol", mixer.master);
        mixer.SetFloat("vol", -10f);

        Assert.False(mixer.SetFloat("Vol", 0f)); // names are case-sensitive
        Assert.False(mixer.SetFloat("vol", float.NaN));
        Assert.False(mixer.GetFloat("volume", out _));
        Assert.Equal(-10f, mixer.master.volumeDb);
        // Three calls were refused, but only two warnings are expected.
        Assert.Equal(2, host.log.entries.Count(e => e.level == LogLevel.Warning));

        Assert.True(mixer.ClearFloat("vol"));
        // Clearing brings the volume back to 0 dB, not to the last value set.
        Assert.Equal(0f, mixer.master.volumeDb);
    }

    [Fact]
    public void RoutingMixersInALoop_IsRefused()
    {
        var a = new AudioMixer("A");
        var b = new AudioMixer("B") { outputAudioMixerGroup = a.master };
        // B already feeds A, so sending A into a group of B would close a circle through which
        // gains could not be worked out.
        Assert.Throws<ArgumentException>(() => a.outputAudioMixerGroup = b.AddGroup("X"));
        Assert.Null(a.outputAudioMixerGroup);
    }

    [Fact]
    public void TwoMixersEachExposingVol_AreIndependent()
    {
        using var host = new HeadlessHost();
        var rec = new RecordingAudioBackend();
        // The backend is set before the sources exist, so that it receives their voices.
        host.world.GetSystem<AudioSystem>().SetBackend(rec);
        var musicMixer = new AudioMixer("Music");
        var sfxMixer = new AudioMixer("SFX");
        musicMixer.ExposeVolume("vol", musicMixer.master);
        sfxMixer.ExposeVolume("vol", sfxMixer.master);
        var clip = AudioClip.Create("c", new float[8000], 1, 8000);
        var music = new SceneObject("m").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = true; s.outputAudioMixerGroup = musicMixer.master; });
        var sfx = new SceneObject("s").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = true; s.outputAudioMixerGroup = sfxMixer.master; });

        sfxMixer.SetFloat("vol", -80f);
        host.Step();

        // Voices are in order of creation: music first, then effects.
        Assert.Equal(1f, rec.voices[0].volume);
        Assert.Equal(0f, rec.voices[1].volume);
        Assert.Equal(0f, sfx.EffectiveVolume());
        Assert.Equal(1f, music.EffectiveVolume());
    }
}
