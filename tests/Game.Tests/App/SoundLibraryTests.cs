/*
 * Checks the game's sound clips by reading their samples directly, with no host started and
 * nothing played. One theory runs for each clip name and checks length and loudness, while the
 * facts compare loop seams, music lengths and families of variants. The last test writes the clips
 * to disk and reads them back, so a test run also leaves files to listen to.
 */
using Sinkhole.Engine.Audio.Synthesis;
using Sinkhole.Game.App;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

[Collection(GameCollection.Name)]
public sealed class SoundLibraryTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        // Sorting keeps the order of the theory's cases the same whatever order the dictionary
        // yields.
        foreach (var name in SoundLibrary.all.Keys.Order()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySound_IsAudible_AndNeverClips(string name)
    {
        var clip = SoundLibrary.Get(name);
        Assert.InRange(clip.length, 0.03f, 20f);
        Assert.InRange(clip.Peak(), 0.3f, 0.9f);
        Assert.True(clip.Rms() > 0.02f, $"{name} is nearly silent (rms {clip.Rms()})");
        var pcm = clip.ToPcm16Bytes();
        int fullScale = 0;
        // A sample takes two bytes, hence the step of 2. The limit of 32700 sits just under the
        // 16-bit maximum of 32767, so samples flattened close to the top count as well.
        for (int i = 0; i < pcm.Length; i += 2)
            if (Math.Abs(BitConverter.ToInt16(pcm, i)) >= 32700) fullScale++;
        Assert.Equal(0, fullScale);
    }

    [Fact]
    public void Loops_JoinEndToStart_WithoutAClick()
    {
        foreach (var name in SoundLibrary.loops)
        {
            var s = SoundLibrary.Get(name).data;
            // The jump across the seam should look like any other step between neighbouring samples.
            float seam = MathF.Abs(s[0] - s[^1]);
            float typical = 0f;
            for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            // The slack is 5 % plus 0.0001: with a largest step of 0.2, the seam may jump by up to
            // 0.2101.
            Assert.True(seam <= typical * 1.05f + 1e-4f, $"{name}: seam jump {seam} vs largest step {typical}");
        }
    }

    [Fact]
    public void Music_IsALoopOfWholeBars()
    {
        // Sixteen beats at 100 a minute last 16 × 0.6 = 9.6 s, and at 128 a minute 7.5 s. A clip
        // of another length would break the beat where the loop restarts.
        Assert.Equal(4 * 4 * 60f / 100f, SoundLibrary.Get("music-lobby").length, 2);
        Assert.Equal(4 * 4 * 60f / 128f, SoundLibrary.Get("music-match").length, 2);
    }

    [Fact]
    public void Variants_AreDistinctSounds()
    {
        foreach (var prefix in new[] { "pop-", "horn-", "siren-", "yelp-female-", "yelp-male-" })
        {
            var clips = SoundLibrary.Variants(prefix);
            Assert.True(clips.Length >= 2, prefix);
            for (int i = 1; i < clips.Length; i++)
                Assert.False(clips[i].data.SequenceEqual(clips[0].data), $"{clips[i].name} equals {clips[0].name}");
        }
        var picks = new[] { "pick-magnet", "pick-shrink", "pick-shield", "pick-speed" }.Select(SoundLibrary.Get).ToArray();
        // Sample count and RMS together serve as a fingerprint, so four distinct pairs mean four
        // different clips.
        Assert.Equal(4, picks.Select(c => (c.samples, c.Rms())).Distinct().Count());
    }

    /// <summary>The listening tool: renders every sound to a WAV file (SINKHOLE_SOUND_DIR, or a temp folder).</summary>
    [Fact]
    public void EverySound_RendersToAWavFile()
    {
        // An unset variable and an empty one both fail the length pattern, so either leads to the
        // temp folder.
        var dir = Environment.GetEnvironmentVariable("SINKHOLE_SOUND_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "sinkhole-sounds");
        Directory.CreateDirectory(dir);
        foreach (var (name, clip) in SoundLibrary.all)
        {
            var path = Path.Combine(dir, name + ".wav");
            WavWriter.Write(path, clip);
            using var fs = File.OpenRead(path);
            var back = WavWriter.Read(fs, name);
            Assert.Equal(clip.samples, back.samples);
        }
    }
}
