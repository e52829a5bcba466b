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
    private bool _writing;
    private double _writeStarted;

    public PreferenceStore store => _store ??= new PreferenceStore(Path.Combine(world.dataPath, FileName));

    /// <summary>Commits pending changes now, after any automatic save under way; false when the disk refused (they stay pending).</summary>
    public bool Flush() => _store == null || _store.Save();

    protected internal override void EndFrame()
    {
        if (_store == null) return;
        double now = world.clock.realtimeSinceStartup;
        if (_writing)
        {
            // The next automatic save waits for the one in flight; changes made meanwhile stay pending.
            if (!_store.CompleteSave(wait: false)) return;
            _writing = false;
            if (_store.saveProblem == null)
            {
                _dirtySince = -1;
                _wait = -1;
            }
            else
            {
                // The disk refused: try again later, each time a little later, so a folder that stays read-only
                // costs a write attempt a minute rather than one every few seconds.
                _dirtySince = _writeStarted;
                _wait = Math.Min(maxRetrySeconds, Math.Max(autosaveSeconds, _wait * 2));
            }
        }
        if (!_store.isDirty)
        {
            _dirtySince = -1;
            return;
        }
        // A change waits at most the interval, and a run of changes costs one write per interval.
        if (_dirtySince < 0) _dirtySince = now;
        if (_wait < 0) _wait = autosaveSeconds;
        if (now - _dirtySince < _wait) return;
        // Serialized here into a kept buffer; the file is written on a worker, off the frame.
        _writing = _store.SaveInBackground();
        _writeStarted = now;
    }

    /// <summary>Waits for an automatic save under way and takes its result (for a caller that must know it landed).</summary>
    public void WaitForSave()
    {
        _store?.CompleteSave(wait: true);
    }

    protected internal override void ApplicationPause(bool paused)
    {
        if (paused) Flush();
    }

    protected internal override void ApplicationQuit() => Flush();
}
