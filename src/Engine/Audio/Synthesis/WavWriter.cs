/*
 * Stores a clip as a 44-byte header followed by 16-bit samples, and loads that layout back. The
 * path version of Write prepares the file and hands over to the stream version, which leaves its
 * stream open for the caller. Read takes fields from fixed offsets, so a change to the header
 * layout must be made on both sides.
 */
using System.Buffers.Binary;

namespace Sinkhole.Engine.Audio.Synthesis;

/// <summary>Writes clips as 16-bit PCM WAV files, for listening checks and tools.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        // The path is made full first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(fs, clip);
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        var pcm = clip.ToPcm16Bytes();
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        // This size leaves out the first 8 bytes, the tag and the size itself: 1000 sample bytes
        // give 1036.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + pcm.Length);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.frequency);
        // Bytes per second, at 2 bytes a sample: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], pcm.Length);
        stream.Write(h);
        stream.Write(pcm);
    }

    /// <summary>Reads back a 16-bit PCM file written by <see cref="Write(Stream, AudioClip)"/>.</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // The stream's backing array can be longer than its content, so the span is cut to the
        // real length.
        var b = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        if (b.Length < 44 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAV file.");
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b[24..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(b[34..]);
        int size = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        if (bits != 16 || size < 0 || 44 + size > b.Length) throw new InvalidDataException($"'{name}' is not a 16-bit PCM WAV file this reader knows.");
        // An odd last byte is dropped: size 5 gives 2 samples.
        var samples = new short[size / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + i * 2)..]);
        return AudioClip.FromPcm16(name, samples, channels, rate);
    }
}
