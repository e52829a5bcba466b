using System.Collections;

namespace Sinkhole.Engine.Runtime;

/// <summary>A running timed sequence; yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    internal Behaviour owner;
    // The routine started, and the ones it yielded and is running inside, innermost last; most never nest.
    internal IEnumerator? root;
    internal List<IEnumerator>? nested;
    internal WaitKind waitKind;
    internal double deadline;
    internal Func<bool>? condition;
    internal Coroutine? waitingOn;
    internal bool done;
    internal List<Coroutine>? waiters;
    // Records started through a handle go back to the scheduler's pool once done; the generation tells handles apart.
    internal bool pooled;
    internal int generation;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        root = routine;
    }

    // A spare for the scheduler's pool, owned once started.
    internal Coroutine() => owner = null!;

    internal IEnumerator? rootRoutine => root;

    internal IEnumerator top => nested is { Count: > 0 } n ? n[^1] : root!;

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool isDone => done;
}

/// <summary>
/// A kept reference to a sequence started with <c>StartPooledCoroutine</c>: its record is reused once the sequence
/// ends, and the handle then reads as done and stops nothing, whatever runs in that record now.
/// </summary>
public readonly struct CoroutineHandle
{
    internal readonly Coroutine? record;
    private readonly int _generation;

    internal CoroutineHandle(Coroutine record)
    {
        this.record = record;
        _generation = record.generation;
    }

    /// <summary>True once the sequence ran to its end or was stopped (and for the default handle).</summary>
    public bool isDone => record == null || record.generation != _generation || record.done;
}

/// <summary>Runs the timed sequences of one world, phase by phase.</summary>
internal sealed class CoroutineScheduler
{
    private readonly World _world;
    // Every prop of a big level runs a short sequence as it starts: room for them all, so no later rush grows the list.
    private readonly List<Coroutine> _running = new(1024);
    private readonly Stack<Coroutine> _free;
    private int _doneCount;

    // Records for the sequences play starts through handles (pickups, boards, grows), so that more at once than
    // ever before still takes a kept one.
    private const int SpareRecords = 64;

    public CoroutineScheduler(World world)
    {
        _world = world;
        _free = new Stack<Coroutine>(SpareRecords);
        for (int i = 0; i < SpareRecords; i++) _free.Push(new Coroutine());
    }

    public int runningCount => _running.Count - _doneCount;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        Run(c);
        return c;
    }

    /// <summary>Like <see cref="Start"/>, in a record from the pool that goes back to it when the sequence is done.</summary>
    public CoroutineHandle StartPooled(Behaviour owner, IEnumerator routine)
    {
        Coroutine c;
        if (_free.Count > 0)
        {
            c = _free.Pop();
            c.owner = owner;
            c.root = routine;
            c.done = false;
            c.waitKind = WaitKind.Frame;
            c.deadline = 0;
        }
        else c = new Coroutine(owner, routine);
        c.pooled = true;
        var handle = new CoroutineHandle(c);
        Run(c);
        return handle;
    }

    private void Run(Coroutine c)
    {
        c.owner._coroutineCount++;
        _running.Add(c);
        Advance(c);
    }

    public void Stop(Coroutine c)
    {
        if (c.done) return;
        Finish(c);
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        if (owner._coroutineCount == 0) return;
        foreach (var c in _running)
            if (!c.done && c.owner == owner && ReferenceEquals(c.rootRoutine, routine)) Finish(c);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner._coroutineCount == 0) return;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (!c.done && ReferenceEquals(c.owner, owner)) Finish(c);
        }
    }

    private void Finish(Coroutine c)
    {
        c.done = true;
        c.owner._coroutineCount--;
        c.root = null;
        c.nested?.Clear();
        c.condition = null;
        c.waitingOn = null;
        _doneCount++;
    }

    /// <summary>Runs the sequence until it waits or ends.</summary>
    private void Advance(Coroutine c)
    {
        while (!c.done)
        {
            var top = c.top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _world.ReportException(e, $"Sequence on '{c.owner.name}'");
                Finish(c);
                return;
            }
            if (c.done) return; // stopped from inside itself
            if (!moved)
            {
                if (c.nested is { Count: > 0 } inner)
                {
                    inner.RemoveAt(inner.Count - 1);
                    continue;
                }
                Finish(c);
                ResumeWaiters(c);
                return;
            }
            switch (top.Current)
            {
                case null:
                    c.waitKind = WaitKind.Frame;
                    return;
                case WaitInstruction w:
                    c.waitKind = w.kind;
                    switch (w)
                    {
                        case Wait.Timed t when t.kind == WaitKind.Seconds:
                            c.deadline = (double)Time.time + t.seconds;
                            break;
                        case Wait.Timed t:
                            c.deadline = _world.clock.unscaledTime + t.seconds;
                            break;
                        case Wait.Condition cond:
                            c.condition = cond.predicate;
                            break;
                    }
                    return;
                case IEnumerator inner:
                    (c.nested ??= new List<IEnumerator>(2)).Add(inner);
                    continue;
                case Coroutine other:
                    if (other.done || ReferenceEquals(other, c)) continue;
                    c.waitKind = WaitKind.Sequence;
                    c.waitingOn = other;
                    (other.waiters ??= new List<Coroutine>(1)).Add(c);
                    return;
                default:
                    c.waitKind = WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>A sequence that waits for another goes on in the same frame the other ends.</summary>
    private void ResumeWaiters(Coroutine finished)
    {
        var waiters = finished.waiters;
        if (waiters == null) return;
        finished.waiters = null;
        foreach (var w in waiters)
        {
            if (w.done || !ReferenceEquals(w.waitingOn, finished)) continue;
            w.waitingOn = null;
            Advance(w);
        }
    }

    /// <summary>Resumes sequences waiting for a frame, game or real seconds, a condition or another sequence.</summary>
    public void ProcessFrame()
    {
        int n = _running.Count;
        float now = _world.clock.time;
        float unscaled = _world.clock.unscaledTime;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (c.done) continue;
            bool resume;
            switch (c.waitKind)
            {
                case WaitKind.Frame: resume = true; break;
                case WaitKind.Seconds: resume = now >= c.deadline - 1e-6; break;
                case WaitKind.RealSeconds: resume = unscaled >= c.deadline - 1e-6; break;
                case WaitKind.Until: resume = Evaluate(c, true); break;
                case WaitKind.While: resume = Evaluate(c, false); break;
                case WaitKind.Sequence: resume = c.waitingOn == null || c.waitingOn.done; break;
                default: resume = false; break;
            }
            if (resume && !c.done)
            {
                c.condition = null;
                c.waitingOn = null;
                Advance(c);
            }
        }
    }

    private bool Evaluate(Coroutine c, bool wanted)
    {
        try
        {
            return c.condition!() == wanted;
        }
        catch (Exception e)
        {
            _world.ReportException(e, $"Wait condition on '{c.owner.name}'");
            Finish(c);
            return false;
        }
    }

    public void ProcessFixedStep() => ProcessKind(WaitKind.FixedStep);

    public void ProcessEndOfFrame() => ProcessKind(WaitKind.EndOfFrame);

    private void ProcessKind(WaitKind kind)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _running[i];
            if (!c.done && c.waitKind == kind) Advance(c);
        }
    }

    /// <summary>Drops finished records, keeping start order; pooled ones go back to the pool.</summary>
    public void Compact()
    {
        if (_doneCount == 0) return;
        var list = _running;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (!c.done)
            {
                list[w++] = c;
                continue;
            }
            if (!c.pooled) continue;
            c.pooled = false;
            c.generation++;
            c.waiters = null;
            _free.Push(c);
        }
        list.RemoveRange(w, list.Count - w);
        _doneCount = 0;
    }
}
