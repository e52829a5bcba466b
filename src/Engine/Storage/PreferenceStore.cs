using System.Buffers;
using System.Text.Json;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Storage;

/// <summary>
/// The per-user key-value store: int, float and string values by case-sensitive key, each read with a
/// default. Writes stay in memory until <see cref="Save"/>, which replaces the file atomically (write a
/// temporary file, flush it to disk, move the current file to the backup, move the new one in), so a
/// crash at any moment leaves either the new file or the backup of the last completed save.
/// Reading never throws and never deletes: an entry that cannot be read is dropped on its own (the file
/// as it was is copied aside first); a file whose frame is damaged, or a path that is no regular file
/// (a folder, a pipe, a device, something absurdly large), is moved aside under a new name and the
/// backup, or what could be read before the damage, is used instead.
/// </summary>
public sealed class PreferenceStore
{
    public const int FormatVersion = 1;

    /// <summary>Larger than any save the game writes by far; a file beyond it is not read into memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The store of the current world (<see cref="PreferenceSystem"/>), loaded on first use.</summary>
    public static PreferenceStore current => World.Current.GetSystem<PreferenceSystem>().store;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public readonly string path;
    public string backupPath => path + ".bak";
    public string temporaryPath => path + ".tmp";

    /// <summary>True when there are changes not yet saved.</summary>
    public bool isDirty { get; private set; }

    /// <summary>Where the values came from at load: "file", "backup", "salvaged" (the readable part of damaged files) or "empty".</summary>
    public string loadedFrom { get; private set; } = "empty";

    /// <summary>The names the unreadable files were set aside (or copied) under at load.</summary>
    public IReadOnlyList<string> setAside => _setAside;
    private readonly List<string> _setAside = new();

    /// <summary>The entries dropped at load because they could not be read, each with its reason.</summary>
    public IReadOnlyList<string> dropped => _dropped;
    private readonly List<string> _dropped = new();

    /// <summary>For the player, when loading lost or set aside anything; null when the load was clean.</summary>
    public string? loadProblem { get; private set; }

    /// <summary>For the player, while saving fails (or the folder is known to refuse writes); null once a save succeeds.</summary>
    public string? saveProblem { get; private set; }

    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        Load();
        ProbeWritable();
    }

    public int count => _values.Count;
    public IEnumerable<string> keys => _values.Keys;

    // ---- values ----

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key ?? "", out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key ?? "", out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key ?? "", out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>NaN and infinities are kept (written as strings in the file).</summary>
    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>A null value is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Set(key, value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(key ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key ?? "")) isDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        isDirty = true;
    }

    private void Set(string key, object value)
    {
        key ??= "";
        if (_values.TryGetValue(key, out var old) && old.Equals(value) && old.GetType() == value.GetType()) return;
        _values[key] = value;
        isDirty = true;
    }

    // ---- saving ----

    /// <summary>
    /// Writes pending changes to disk. False when the disk refused; the changes stay pending and
    /// <see cref="saveProblem"/> says why. The warning is logged once per distinct problem, not at every retry.
    /// </summary>
    public bool Save()
    {
        if (!isDirty) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Directory.Exists(path)) throw new IOException("a folder stands where the file should be");
            var bytes = Serialize();
            using (var fs = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Both moves are renames: each is all-or-nothing, and between them the backup holds the last save.
            if (File.Exists(path)) File.Move(path, backupPath, overwrite: true);
            File.Move(temporaryPath, path, overwrite: false);
            isDirty = false;
            if (saveProblem != null) Log.Info($"Preferences are saved to '{path}' again.");
            saveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveProblem(e.Message);
            return false;
        }
    }

    private void ReportSaveProblem(string reason)
    {
        var problem = $"Progress cannot be saved to '{Path.GetDirectoryName(path)}' ({reason}). It is kept until the game closes.";
        if (problem == saveProblem) return;
        saveProblem = problem;
        Log.Warning($"Preferences could not be saved to '{path}' ({reason}); they stay in memory and are tried again later.");
    }

    /// <summary>A folder that refuses writes is found at start, so the player hears of it before playing, not after.</summary>
    private void ProbeWritable()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Directory.Exists(path)) throw new IOException("a folder stands where the file should be");
            using (new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveProblem(e.Message);
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + _values.Count * 32);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartArray("entries");
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                WriteText(w, "k", key);
                switch (value)
                {
                    case int i: w.WriteNumber("i", i); break;
                    case float f when float.IsFinite(f): w.WriteNumber("f", f); break;
                    case float f: w.WriteString("f", f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    case string s: WriteText(w, "s", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // JSON text cannot hold a lone surrogate, so such strings are kept as base64 of their UTF-16 units.
    private static void WriteText(Utf8JsonWriter w, string name, string text)
    {
        if (IsWellFormed(text)) w.WriteString(name, text);
        else w.WriteString(name + "16", Convert.ToBase64String(MemoryMarshalBytes(text)));
    }

    // Raw code units: an encoder would replace the lone surrogates this exists to keep.
    private static byte[] MemoryMarshalBytes(string text) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(text.AsSpan()).ToArray();

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    // ---- loading ----

    private void Load()
    {
        var main = PreferenceFile.Inspect(path);
        if (main.kind == PreferenceFile.Kind.Sound)
        {
            Use(main, "file");
            return;
        }
        if (main.kind != PreferenceFile.Kind.Missing)
        {
            Log.Warning($"Preferences file '{path}' {main.problem}.");
            SetAside(path, main);
        }

        var backup = PreferenceFile.Inspect(backupPath);
        if (backup.kind == PreferenceFile.Kind.Sound)
        {
            Use(backup, "backup");
            if (main.kind != PreferenceFile.Kind.Missing)
            {
                Log.Warning($"Preferences file '{path}' was unreadable; the backup was loaded.");
                loadProblem ??= "Your latest save was damaged; the one before it was loaded. The damaged file was kept beside it.";
            }
            return;
        }
        if (backup.kind != PreferenceFile.Kind.Missing)
        {
            Log.Warning($"Preferences backup '{backupPath}' {backup.problem}.");
            SetAside(backupPath, backup);
        }

        // Neither is whole: keep what could be read before the damage, the newer file first.
        var salvage = main.content is { values.Count: > 0 } ? main : backup.content is { values.Count: > 0 } ? backup : null;
        _values.Clear();
        if (salvage != null)
        {
            Use(salvage, "salvaged");
            Log.Warning($"Preferences file '{path}' and its backup were damaged; the {count} entries read before the damage were kept.");
            loadProblem = "Your save was damaged; what could be read was kept. The damaged file was kept beside it.";
            return;
        }
        loadedFrom = "empty";
        if (main.kind != PreferenceFile.Kind.Missing || backup.kind != PreferenceFile.Kind.Missing)
        {
            Log.Warning($"Preferences file '{path}' and its backup were unreadable; starting with empty preferences.");
            loadProblem = "Your save could not be read, so the game starts afresh. The damaged file was kept beside it.";
        }
    }

    private void Use(PreferenceFile file, string from)
    {
        var content = file.content!;
        _values.Clear();
        foreach (var (k, v) in content.values) _values[k] = v;
        isDirty = false;
        loadedFrom = from;
        if (content.dropped.Count == 0) return;
        foreach (var why in content.dropped) Log.Warning($"Preferences file '{file.path}': {why}; it was dropped and the rest kept.");
        _dropped.AddRange(content.dropped);
        // The next save rewrites the file without them: keep the file as it was, for whoever edited it.
        if (file.kind == PreferenceFile.Kind.Sound) CopyAside(file.path);
        loadProblem ??= content.dropped.Count == 1
            ? "One saved value could not be read and was reset; the rest of your progress was kept."
            : $"{content.dropped.Count} saved values could not be read and were reset; the rest of your progress was kept.";
    }

    private static string FreeName(string file)
    {
        string target;
        int n = 1;
        do target = $"{file}.corrupt-{n++}"; while (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget != null);
        return target;
    }

    private void SetAside(string file, PreferenceFile what)
    {
        try
        {
            var target = FreeName(file);
            if (what.kind == PreferenceFile.Kind.Folder) Directory.Move(file, target);
            else File.Move(file, target);
            _setAside.Add(target);
            Log.Warning($"Unreadable preferences file set aside as '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Unreadable preferences file '{file}' could not be set aside ({e.Message}).");
        }
    }

    private void CopyAside(string file)
    {
        try
        {
            var target = FreeName(file);
            File.Copy(file, target);
            _setAside.Add(target);
            Log.Warning($"The preferences file as it was is kept as '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences file '{file}' could not be copied aside ({e.Message}).");
        }
    }
}
