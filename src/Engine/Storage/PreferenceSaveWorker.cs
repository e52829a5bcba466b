namespace Sinkhole.Engine.Storage;

/// <summary>
/// Puts one serialized save on disk away from the game thread, so an automatic save in play costs the frame
/// neither the file calls nor their garbage. One write at a time per store: the store hands over its kept
/// buffer and does not touch it again until it has taken the result.
/// </summary>
/// <remarks>
/// The writes run on one thread of their own, made when the first store is, rather than on the thread pool:
/// a pool busy with other work could hold a save back for seconds, and a new thread per save would be garbage.
/// </remarks>
internal sealed class PreferenceSaveWorker
{
    private static readonly object Gate = new();
    private static readonly Queue<PreferenceSaveWorker> Jobs = new(16);
    private static Thread? _thread;

    private readonly PreferenceStore _store;
    private readonly PreferenceWriter _writer;
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private volatile string? _failure;

    public PreferenceSaveWorker(PreferenceStore store, PreferenceWriter writer)
    {
        _store = store;
        _writer = writer;
        lock (Gate)
        {
            if (_thread != null) return;
            _thread = new Thread(Run) { IsBackground = true, Name = "Preference writer" };
            _thread.Start();
        }
    }

    /// <summary>False from <see cref="Start"/> until the write has finished, whether it worked or not.</summary>
    public bool idle => _idle.IsSet;

    /// <summary>Why the last write was refused; null when it landed. Read only once <see cref="idle"/>.</summary>
    public string? failure => _failure;

    public void Start()
    {
        _failure = null;
        _idle.Reset();
        lock (Gate)
        {
            Jobs.Enqueue(this);
            Monitor.Pulse(Gate);
        }
    }

    public void Wait() => _idle.Wait();

    private static void Run()
    {
        while (true)
        {
            PreferenceSaveWorker job;
            lock (Gate)
            {
                while (Jobs.Count == 0) Monitor.Wait(Gate);
                job = Jobs.Dequeue();
            }
            job.Write();
        }
    }

    private void Write()
    {
        try
        {
            PreferenceWriter.WriteFile(_store.path, _store.temporaryPath, _store.backupPath, _writer.written);
        }
        catch (Exception e)
        {
            // Whatever stopped the write, the changes stay pending on the game thread and are tried again.
            _failure = e.Message;
        }
        finally
        {
            _idle.Set();
        }
    }
}
