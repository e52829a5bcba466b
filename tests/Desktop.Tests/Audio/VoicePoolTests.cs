using Sinkhole.Desktop.Audio;
using Sinkhole.Desktop.Host;
using Sinkhole.Engine.Audio;

namespace Sinkhole.Desktop.Tests.Audio;

/// <summary>The device's voices, on OpenAL's silent device (the one the game uses without a sound card).</summary>
[Collection(AllocationCounts.Name)]
public class VoicePoolTests
{
    private static MonoGameAudioBackend Backend()
    {
        // Read by OpenAL at its first call in this process.
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == null) NativeEnvironment.SetNative("ALSOFT_DRIVERS", "null");
        var backend = MonoGameAudioBackend.TryCreate();
        Assert.NotNull(backend);
        return backend;
    }

    private static AudioClip Beep(string name) => AudioClip.Create(name, new float[4410], 1, 44100);

    [Fact]
    public void APreparedClip_PlaysOnVoicesThatComeBack_WithoutAllocating_AndEachStartsLikeANewOne()
    {
        using var backend = Backend();
        var beep = Beep("beep");
        backend.PrepareAhead(() => [beep]);
        for (int i = 0; i < 500 && backend.idleVoices == 0; i++)
        {
            Thread.Sleep(10);
            backend.Update(0.01f);
        }
        Assert.Equal(1, backend.idleVoices);

        // Prepared: its first voice is waiting, nothing is converted or made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = backend.CreateVoice(beep);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        first.volume = 0.3f;
        first.pitch = 2f;
        first.loop = true;
        first.Play();
        first.Dispose();

        // Back for the next sound, which plays without allocating (once the device's own lists have grown).
        var warm = backend.CreateVoice(beep);
        warm.Play();
        warm.Dispose();
        before = GC.GetAllocatedBytesForCurrentThread();
        var again = backend.CreateVoice(beep);
        again.Play();
        again.Dispose();
        again = backend.CreateVoice(beep);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Same(first, again);
        Assert.False(again.isPlaying);
        Assert.False(again.loop);
        Assert.Equal(1f, again.volume);
        Assert.Equal(1f, again.pitch, 3);
    }

    [Fact]
    public void VoicesPlayingAtOnce_AreDistinct_AndADoubleDisposeReturnsAVoiceOnce()
    {
        using var backend = Backend();
        var pop = Beep("pop");
        var a = backend.CreateVoice(pop);
        var b = backend.CreateVoice(pop);
        Assert.NotSame(a, b);

        a.Dispose();
        a.Dispose();
        Assert.Equal(1, backend.idleVoices);
        var c = backend.CreateVoice(pop);
        var d = backend.CreateVoice(pop);
        Assert.Same(a, c);
        Assert.NotSame(c, d);
        Assert.NotSame(b, d);
    }
}
