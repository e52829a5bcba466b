/*
 * Holds delayed calls and delayed destructions in one list, timed by the world's game clock.
 * Scheduling appends an entry, and Process runs those that are due. Cancelled or finished entries
 * are only marked dead, so indices stay valid while Process walks the list; it compacts at its
 * end. Each behaviour's _invokeCount tracks its live entries, letting Cancel and IsInvoking return
 * without a search.
 */
namespace Sinkhole.Engine.Runtime;

/// <summary>Delayed calls (Invoke) and delayed destruction, in game time.</summary>
internal sealed class TimerQueue
{
    private struct Entry
    {
        public Behaviour? owner;
        public Action? action;
        public EngineObject? destroyTarget;
        public double due;
        public float repeat;
        public bool dead;
    }

    private readonly World _world;
    // Room for a busy match's delayed calls from the start: props and cars schedule them all through play.
    private readonly List<Entry> _entries = new(64);
    private int _dead;

    public TimerQueue(World world) => _world = world;

    public void Invoke(Behaviour owner, Action action, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner._destroyed || !owner.sceneObject._activeInHierarchy) return;
        owner._invokeCount++;
        _entries.Add(new Entry { owner = owner, action = action, due = _world.clock.time + Math.Max(0f, delay), repeat = repeat });
    }

    public void ScheduleDestroy(EngineObject target, float delay)
        => _entries.Add(new Entry { destroyTarget = target, due = _world.clock.time + delay });

    public void Cancel(Behaviour owner, Action? action)
    {
        if (owner._invokeCount == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (!e.dead && ReferenceEquals(e.owner, owner) && (action == null || Equals(e.action, action))) Kill(ref e);
        }
    }

    public bool IsInvoking(Behaviour owner, Action? action)
    {
        if (owner._invokeCount == 0) return false;
        foreach (var e in _entries)
            if (!e.dead && ReferenceEquals(e.owner, owner) && (action == null || Equals(e.action, action))) return true;
        return false;
    }

    /// <summary>
    /// Expects a live entry, since a second call would lower the owner's count twice. Clearing the
    /// references stops a dead entry from keeping them alive until compaction.
    /// </summary>
    private void Kill(ref Entry e)
    {
        e.dead = true;
        if (e.owner != null) e.owner._invokeCount--;
        e.action = null;
        e.destroyTarget = null;
        _dead++;
    }

    public void Process()
    {
        double now = _world.clock.time;
        // Entries added by the calls below land past n and wait for the next Process, even with
        // zero delay.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.dead || now < e.due - 1e-6) continue;
            if (e.destroyTarget != null)
            {
                var target = e.destroyTarget;
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
                Kill(ref span[i]);
                EngineObject.Destroy(target);
                continue;
            }
            var action = e.action!;
            var owner = e.owner!;
            {
                // The span is taken afresh because an earlier action may have grown the list.
                // Updating before the call means a throwing one-shot is already dead.
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
                // Steps from the due time, not from now: due 1.0, repeat 0.5, run at 1.7 gives
                // 1.5, so it runs again next Process.
                if (e.repeat > 0f) span[i].due += e.repeat;
                else Kill(ref span[i]);
            }
            try
            {
                action();
            }
            catch (Exception ex)
            {
                _world.ReportException(ex, $"Delayed call on '{owner.name}'");
            }
        }
        // Compacts only when over half are dead: 5 of 8 does, 4 of 8 waits.
        if (_dead > 0 && _dead * 2 > _entries.Count)
        {
            _entries.RemoveAll(static e => e.dead);
            _dead = 0;
        }
    }
}
