using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Platform;

/// <summary>
/// The ad SDKs the build carries, per world. A desktop build installs the two local networks; a run
/// that installs none has networks that never answer, so every ad request ends in "not available"
/// and nothing waits on them. Also the real-time clock the local networks keep their timings on.
/// </summary>
public sealed class AdSdks : WorldSystem
{
    private struct Pending
    {
        public double due;
        public long order;
        public Action action;
    }

    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private long _order;

    public IMediationSdk? main;
    public ISecondAdSdk? second;

    public static AdSdks Current => World.Current.GetSystem<AdSdks>();

    /// <summary>Real seconds since the world started (ads run on real time: a paused match does not stop them).</summary>
    public double now => world.clock.unscaledTime;

    /// <summary>The build carries at least one ad SDK.</summary>
    public bool hasAny => main != null || second != null;

    public void Install(IMediationSdk? mainSdk, ISecondAdSdk? secondSdk)
    {
        main = mainSdk;
        second = secondSdk;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, at the start of a frame.</summary>
    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Add(new Pending { due = now + Math.Max(0f, seconds), order = ++_order, action = action });
    }

    public int pendingCount => _pending.Count;

    protected override void FrameStart()
    {
        if (_pending.Count == 0) return;
        double t = now;
        _due.Clear();
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].due > t + 1e-6) continue;
            _due.Add(_pending[i]);
            _pending.RemoveAt(i);
        }
        // Oldest first, as they were asked for.
        _due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        foreach (var p in _due)
        {
            try { p.action(); }
            catch (Exception e) { Log.Exception(e, "An ad network callback"); }
        }
        _due.Clear();
    }
}
