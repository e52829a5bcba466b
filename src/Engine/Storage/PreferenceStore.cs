using System.Buffers;
using System.Text.Json;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Storage;

/// <summary>
/// The per-user key-value store: int, float and string values by case-sensitive key, each read with a
/// default. Writes stay in memory until <see cref="Save"/>, which replaces the file atomically (write a
/// temporary file, flush it to disk, move the current file to the backup, move the new one in), so a
/// crash at any moment leaves either the new file or the backup of the last completed save.
/// A file that cannot be read is set aside under a new name (never deleted), and the backup, or an
/// empty store, is used instead; the game only ever sees defaults, never an exception.
/// </summary>
public sealed class PreferenceStore
{
    public const int FormatVersion = 1;

    /// <summary>The store of the current world (<see cref="PreferenceSystem"/>), loaded on first use.</summary>
    public static PreferenceStore current => World.Current.GetSystem<PreferenceSystem>().store;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public readonly string path;
    public string backupPath => path + ".bak";
    public string temporaryPath => path + ".tmp";

    /// <summary>True when there are changes not yet saved.</summary>
    public bool isDirty { get; private set; }

    /// <summary>Where the values came from at load: "file", "backup" or "empty".</summary>
    public string loadedFrom { get; private set; } = "empty";

    /// <summary>The names the unreadable files were set aside under at load.</summary>
    public IReadOnlyList<string> setAside => _setAside;
    private readonly List<string> _setAside = new();

    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
        Load();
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

    /// <summary>Writes pending changes to disk. False (with a warning) when the disk refused; the changes stay pending.</summary>
    public bool Save()
    {
        if (!isDirty) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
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
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be saved to '{path}' ({e.Message}); they stay in memory and are tried again later.");
            return false;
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
        if (TryLoad(path))
        {
            loadedFrom = "file";
            return;
        }
        bool mainExisted = File.Exists(path);
        if (mainExisted) SetAside(path);
        if (TryLoad(backupPath))
        {
            loadedFrom = "backup";
            if (mainExisted) Log.Warning($"Preferences file '{path}' was unreadable; the backup was loaded.");
            return;
        }
        if (File.Exists(backupPath)) SetAside(backupPath);
        _values.Clear();
        loadedFrom = "empty";
        if (mainExisted) Log.Warning($"Preferences file '{path}' and its backup were unreadable; starting with empty preferences.");
    }

    private bool TryLoad(string file)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return false;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file '{file}' could not be read ({e.Message}).");
            return false;
        }
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int ver))
                throw new FormatException("no version");
            if (ver > FormatVersion) throw new FormatException($"version {ver} is newer than this game knows");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
                throw new FormatException("no entries");
            foreach (var e in entries.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an entry is not an object");
                string key = ReadText(e, "k") ?? throw new FormatException("an entry has no key");
                if (e.TryGetProperty("i", out var iv)) loaded[key] = iv.GetInt32();
                else if (e.TryGetProperty("f", out var fv))
                    loaded[key] = fv.ValueKind == JsonValueKind.String
                        ? float.Parse(fv.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
                        : fv.GetSingle();
                else loaded[key] = ReadText(e, "s") ?? throw new FormatException($"entry '{key}' has no value");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Preferences file '{file}' is corrupt ({e.Message}).");
            return false;
        }
        _values.Clear();
        foreach (var (k, v) in loaded) _values[k] = v;
        isDirty = false;
        return true;
    }

    private static string? ReadText(JsonElement e, string name)
    {
        if (e.TryGetProperty(name, out var plain)) return plain.GetString();
        if (e.TryGetProperty(name + "16", out var raw))
        {
            var bytes = Convert.FromBase64String(raw.GetString() ?? "");
            if (bytes.Length % 2 != 0) throw new FormatException("odd UTF-16 length");
            return new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes));
        }
        return null;
    }

    private void SetAside(string file)
    {
        try
        {
            string target;
            int n = 1;
            do target = $"{file}.corrupt-{n++}"; while (File.Exists(target));
            File.Move(file, target);
            _setAside.Add(target);
            Log.Warning($"Unreadable preferences file set aside as '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Unreadable preferences file '{file}' could not be set aside ({e.Message}).");
        }
    }
}
