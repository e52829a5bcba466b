namespace Sinkhole.Engine.Storage;

/// <summary>
/// One look at a path the store reads: what stands there and, when it is a regular file of a sane size,
/// what it holds. Nothing here blocks or reads without bound: a pipe would wait for a writer forever and a
/// device could stream without end, so only regular files with a size are opened, and never past
/// <see cref="PreferenceStore.MaxFileBytes"/>.
/// </summary>
internal sealed class PreferenceFile
{
    public enum Kind
    {
        Missing,
        /// <summary>Read; its frame is whole (single entries may still have been dropped).</summary>
        Sound,
        /// <summary>Read, but its frame is damaged; <see cref="content"/> holds what came before the damage.</summary>
        Damaged,
        /// <summary>Not opened: empty, too large, not a regular file, or refused by the system.</summary>
        Unusable,
        /// <summary>A folder stands at the path.</summary>
        Folder,
    }

    public required string path { get; init; }
    public required Kind kind { get; init; }
    public PreferenceFileContent? content { get; init; }

    /// <summary>What is wrong, as the end of a sentence that starts with the path ("is a folder").</summary>
    public string problem { get; init; } = "";

    public static PreferenceFile Inspect(string path)
    {
        try
        {
            if (Directory.Exists(path)) return new() { path = path, kind = Kind.Folder, problem = "is a folder, not a file" };
            var info = new FileInfo(path);
            bool isLink = info.LinkTarget != null;
            if (!info.Exists && !isLink) return new() { path = path, kind = Kind.Missing };
            var target = isLink ? info.ResolveLinkTarget(returnFinalTarget: true) : info;
            if (target == null || !target.Exists)
                return new() { path = path, kind = Kind.Unusable, problem = "is a link to nothing that can be read" };
            if (Directory.Exists(target.FullName))
                return new() { path = path, kind = Kind.Unusable, problem = "is a link to a folder" };
            // Pipes and devices report no size; an empty regular file holds no save either.
            long length = ((FileInfo)target).Length;
            if (length == 0) return new() { path = path, kind = Kind.Unusable, problem = "is empty, or is not a regular file" };
            if (length > PreferenceStore.MaxFileBytes)
                return new() { path = path, kind = Kind.Unusable, problem = $"is {length} bytes, far larger than any save" };
            var bytes = ReadBounded(path, length);
            if (bytes == null)
                return new() { path = path, kind = Kind.Unusable, problem = "grew past any save's size while it was read" };
            var content = PreferenceFileReader.Read(bytes, PreferenceStore.FormatVersion);
            return content.isSound
                ? new() { path = path, kind = Kind.Sound, content = content }
                : new() { path = path, kind = Kind.Damaged, content = content, problem = $"is corrupt ({content.damage})" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new() { path = path, kind = Kind.Unusable, problem = $"could not be read ({e.Message})" };
        }
    }

    /// <summary>Reads the file, giving up (null) once it holds more than the cap: its size may change under us.</summary>
    private static byte[]? ReadBounded(string path, long expected)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream((int)Math.Min(expected, PreferenceStore.MaxFileBytes));
        var chunk = new byte[81920];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > PreferenceStore.MaxFileBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
