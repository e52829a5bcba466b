/*
 * Checks DevicePcm, which turns clips of float samples into the 16-bit PCM, rate and channel count
 * given to the device.
 */
using Sinkhole.Desktop.Audio;
using Sinkhole.Engine.Audio;

namespace Sinkhole.Desktop.Tests;

public class AudioConversionTests
{
    /// <summary>
    /// BlockCopy counts bytes, two for each 16-bit sample.
    /// </summary>
    private static short[] Samples(byte[] pcm)
    {
        var s = new short[pcm.Length / 2];
        Buffer.BlockCopy(pcm, 0, s, 0, pcm.Length);
        return s;
    }

    [Fact]
    public void DevicePcm_KeepsMonoAndStereoAsTheyAre_AndClipsLoudOrBrokenSamples()
    {
        var stereo = AudioClip.Create("st", [0.5f, -0.5f, 2f, float.NaN], 2, 22050);
        var (pcm, rate, channels) = MonoGameAudioBackend.DevicePcm(stereo);

        Assert.Equal((22050, 2), (rate, channels));
        // The 2 is clipped to 32767 and NaN becomes silence, 0.
        Assert.Equal(new short[] { 16384, -16384, 32767, 0 }, Samples(pcm));
    }

    [Fact]
    public void DevicePcm_FoldsSurroundIntoStereo()
    {
        // Four channels: 0 and 2 go left, 1 and 3 right.
        var quad = AudioClip.Create("quad", [0.2f, 0.4f, 0.6f, 0.8f], 4, 44100);
        var (pcm, _, channels) = MonoGameAudioBackend.DevicePcm(quad);

        Assert.Equal(2, channels);
        var s = Samples(pcm);
        // Each side is the mean of its channels: (0.2 + 0.6) / 2 = 0.4 left, (0.4 + 0.8) / 2 = 0.6
        // right.
        Assert.Equal(0.4f, s[0] / 32767f, 2);
        Assert.Equal(0.6f, s[1] / 32767f, 2);
    }

    [Theory]
    [InlineData(4000)]
    [InlineData(96000)]
    public void DevicePcm_ResamplesRatesTheDeviceRefuses_KeepingTheLength(int frequency)
    {
        var clip = AudioClip.Create("odd", new float[frequency / 10], 1, frequency); // 0.1 s
        var (pcm, rate, _) = MonoGameAudioBackend.DevicePcm(clip);

        Assert.Equal(44100, rate);
        // 0.1 s at 44100 Hz is 4410 mono samples; one either way is allowed for rounding.
        Assert.InRange(pcm.Length / 2, 4409, 4411);
    }
}
