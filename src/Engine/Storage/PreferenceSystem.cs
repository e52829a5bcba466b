using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Storage;

/// <summary>
/// Owns the world's preference store (one file in the data folder) and commits it: within a few real
/// seconds of a change, when the application pauses, and at quit.
/// </summary>
public sealed class PreferenceSystem : WorldSystem
{
    public const string FileName = "preferences.json";

    /// <summary>Real seconds between automatic commits of pending changes.</summary>
    public float autosaveSeconds = 3f;

    /// <summary>Longest wait between attempts while the disk keeps refusing.</summary>
    public float maxRetrySeconds = 60f;

    private PreferenceStore? _store;
    private double _dirtySince = -1;
    private double _wait = -1;

    public PreferenceStore store => _store ??= new PreferenceStore(Path.Combine(world.dataPath, FileName));

    /// <summary>Commits pending changes now; false when the disk refused (they stay pending).</summary>
    public bool Flush() => _store == null || _store.Save();

    protected internal override void EndFrame()
    {
        if (_store == null || !_store.isDirty)
        {
            _dirtySince = -1;
            return;
        }
        // A change waits at most the interval, and a run of changes costs one write per interval.
        double now = world.clock.realtimeSinceStartup;
        if (_dirtySince < 0) _dirtySince = now;
        if (_wait < 0) _wait = autosaveSeconds;
        if (now - _dirtySince < _wait) return;
        if (_store.Save())
        {
            _dirtySince = -1;
            _wait = -1;
            return;
        }
        // The disk refused: try again later, each time a little later, so a folder that stays read-only
        // costs a write attempt a minute rather than one every few seconds.
        _dirtySince = now;
        _wait = Math.Min(maxRetrySeconds, Math.Max(autosaveSeconds, _wait * 2));
    }

    protected internal override void ApplicationPause(bool paused)
    {
        if (paused) Flush();
    }

    protected internal override void ApplicationQuit() => Flush();
}
