/*
 * Checks how AudioClip takes in 16-bit and float samples, converts them to device bytes, reads
 * them back and refuses bad shapes. Lengths and offsets count frames, one sample per channel, not
 * single values.
 */
using Sinkhole.Engine.Audio;

namespace Sinkhole.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Pcm16Clip_HasLengthFromFramesAndRate_AndRoundTripsSamples()
    {
        short[] pcm = { 0, 16384, -32768, 32767, 100, -100 };
        var clip = AudioClip.FromPcm16("stereo", pcm, 2, 1000);

        Assert.Equal(3, clip.samples);
        // Six values over two channels are three frames, and 3 / 1000 Hz is 0.003 seconds.
        Assert.Equal(0.003f, clip.length, 6);
        var bytes = clip.ToPcm16Bytes();
        var back = new short[pcm.Length];
        // BlockCopy counts in bytes: the six shorts take twelve.
        Buffer.BlockCopy(bytes, 0, back, 0, bytes.Length);
        Assert.Equal(pcm, back);
    }

    [Fact]
    public void FloatClip_ClipsOutOfRangeAndSilencesNaN_WhenConvertedForTheDevice()
    {
        var clip = AudioClip.Create("hot", new[] { 2f, -3f, float.NaN, float.PositiveInfinity }, 1, 8000);
        // The peak is an absolute value, here from -3, and passes over NaN and infinity.
        Assert.Equal(3f, clip.Peak());
        var bytes = clip.ToPcm16Bytes();
        var back = new short[4];
        Buffer.BlockCopy(bytes, 0, back, 0, bytes.Length);
        // Infinity becomes silence like NaN, not full scale.
        Assert.Equal(new short[] { 32767, -32768, 0, 0 }, back);
    }

    [Theory]
    [InlineData(3, 2, 8000)]   // odd sample count for stereo
    [InlineData(4, 0, 8000)]
    [InlineData(4, 9, 8000)]
    [InlineData(4, 1, 10)]
    [InlineData(4, 1, 1_000_000)]
    public void Create_RefusesBadShapes_WithAMessageNamingTheClip(int count, int channels, int rate)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("broken", new float[count], channels, rate));
        Assert.Contains("broken", e.Message);
    }

    [Fact]
    public void GetData_CopiesFromAnOffset_AndRefusesOutsideTheClip()
    {
        var clip = AudioClip.Create("c", new[] { 1f, 2f, 3f, 4f }, 2, 8000);
        var buf = new float[4];
        Assert.True(clip.GetData(buf, 1));
        // Offset 1 skips one stereo frame, the values 1 and 2; the clip then ends and the rest is
        // zero.
        Assert.Equal(new[] { 3f, 4f, 0f, 0f }, buf);
        Assert.False(clip.GetData(buf, 3));
        Assert.False(clip.GetData(buf, -1));
    }
}
