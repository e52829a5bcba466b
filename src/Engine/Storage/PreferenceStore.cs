using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Storage;

/// <summary>
/// The per-user key-value store: int, float and string values by case-sensitive key, each read with a
/// default. Writes stay in memory until <see cref="Save"/>, which replaces the file atomically (write a
/// temporary file, flush it to disk, move the current file to the backup, move the new one in), so a
/// crash at any moment leaves either the new file or the backup of the last completed save. Automatic
/// saves (<see cref="SaveInBackground"/>) do the same on a writer thread from a copy of the bytes taken on
/// the game thread; the store itself belongs to the game thread alone.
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

    private const int KeyHeadroom = 256;

    /// <summary>The store of the current world (<see cref="PreferenceSystem"/>), loaded on first use.</summary>
    public static PreferenceStore current => World.Current.GetSystem<PreferenceSystem>().store;

    private readonly Dictionary<string, PreferenceValue> _values = new(KeyHeadroom, StringComparer.Ordinal);

    // The keys in the file's order, kept sorted as keys come and go so that a save sorts nothing.
    private readonly List<string> _order = new(KeyHeadroom);

    private readonly PreferenceWriter _writer = new();

    public readonly string path;
    public string backupPath { get; }
    public string temporaryPath { get; }

    private readonly PreferenceSaveWorker _worker;

    // Every change counts up, so a write finishing on the worker knows whether it holds the newest state.
    private long _version;
    private long _savingVersion;
    private bool _writing;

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
        backupPath = this.path + ".bak";
        temporaryPath = this.path + ".tmp";
        _worker = new PreferenceSaveWorker(this, _writer);
        Load();
        ProbeWritable();
    }

    public int count => _values.Count;
    /// <summary>In ordinal order, as the file lists them.</summary>
    public IEnumerable<string> keys => _order;

    // ---- values ----

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key ?? "", out var v) && v.kind == PreferenceValue.Kind.Int ? v.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key ?? "", out var v) && v.kind == PreferenceValue.Kind.Float ? v.floatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key ?? "", out var v) && v.kind == PreferenceValue.Kind.String ? v.stringValue! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>NaN and infinities are kept (written as strings in the file).</summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>A null value is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key ?? "");

    public void DeleteKey(string key)
    {
        key ??= "";
        if (!_values.Remove(key)) return;
        _order.RemoveAt(_order.BinarySearch(key, StringComparer.Ordinal));
        Changed();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _order.Clear();
        Changed();
    }

    private void Set(string key, PreferenceValue value)
    {
        key ??= "";
        if (_values.TryGetValue(key, out var old))
        {
            if (old.Equals(value)) return;
        }
        else
        {
            int at = _order.BinarySearch(key, StringComparer.Ordinal);
            _order.Insert(~at, key);
        }
        _values[key] = value;
        Changed();
    }

    private void Changed()
    {
        isDirty = true;
        _version++;
    }

    // ---- saving ----

    /// <summary>
    /// Writes pending changes to disk. False when the disk refused; the changes stay pending and
    /// <see cref="saveProblem"/> says why. The warning is logged once per distinct problem, not at every retry.
    /// </summary>
    public bool Save()
    {
        // A write under way on the worker finishes first: both use the same temporary file and buffer.
        CompleteSave(wait: true);
        if (!isDirty) return true;
        try
        {
            _savingVersion = _version;
            PreferenceWriter.WriteFile(path, temporaryPath, backupPath, Serialize());
            Saved();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveProblem(e.Message);
            return false;
        }
    }

    /// <summary>True from <see cref="SaveInBackground"/> until <see cref="CompleteSave"/> has taken the write's result.</summary>
    public bool saving => _writing;

    /// <summary>
    /// Starts writing the pending changes on a worker thread: the values are serialized here, into the kept
    /// buffer, and the file calls run there. False when nothing is pending or a write is still under way.
    /// Changes made meanwhile keep <see cref="isDirty"/> set and go with the next save.
    /// </summary>
    public bool SaveInBackground()
    {
        if (!CompleteSave(wait: false) || !isDirty) return false;
        _savingVersion = _version;
        Serialize();
        _writing = true;
        _worker.Start();
        return true;
    }

    /// <summary>
    /// Takes the result of a background write once it has finished (waiting for it when asked): a refusal
    /// keeps the changes pending and sets <see cref="saveProblem"/>, as a refused <see cref="Save"/> does.
    /// True when no write is under way afterwards.
    /// </summary>
    public bool CompleteSave(bool wait)
    {
        if (!_writing) return true;
        if (!_worker.idle)
        {
            if (!wait) return false;
            _worker.Wait();
        }
        _writing = false;
        if (_worker.failure is { } reason) ReportSaveProblem(reason);
        else Saved();
        return true;
    }

    private void Saved()
    {
        if (_version == _savingVersion) isDirty = false;
        if (saveProblem != null) Log.Info($"Preferences are saved to '{path}' again.");
        saveProblem = null;
    }

    /// <summary>The file's bytes for the values as they are now, in the kept buffer (valid until the next call).</summary>
    internal ReadOnlySpan<byte> Serialize()
    {
        _writer.Serialize(_order, _values);
        return _writer.written;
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
        _order.Clear();
        foreach (var (k, v) in content.values)
            if (PreferenceValue.From(v) is { } value) _values[k] = value;
        _order.AddRange(_values.Keys);
        _order.Sort(StringComparer.Ordinal);
        // Room for the keys play adds (a level's first win, a new skin), so adding one grows nothing.
        _values.EnsureCapacity(_values.Count + KeyHeadroom);
        _order.EnsureCapacity(_order.Count + KeyHeadroom);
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
