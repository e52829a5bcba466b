using System.Collections;

namespace Sinkhole.Engine.Runtime;

/// <summary>
/// A sequence a behaviour starts again and again in play (a break, a pickup): its routine objects are made once and
/// started again from a pooled record, so a start allocates nothing. A start while the others still run takes one
/// of them that is done, or a new one kept for later (two pickups in a row overlap), and all go on.
/// </summary>
public sealed class ReusedRoutine<T> where T : class, IEnumerator
{
    private readonly Func<T> _make;
    private readonly List<T> _kept;
    private readonly List<CoroutineHandle> _running;

    /// <param name="make">Makes one routine object.</param>
    /// <param name="ready">How many are made at once: as many as may run at the same time in play.</param>
    public ReusedRoutine(Func<T> make, int ready = 1)
    {
        _make = make;
        ready = Math.Max(1, ready);
        // Room to keep a few more than are made now.
        _kept = new List<T>(ready + 4);
        _running = new List<CoroutineHandle>(ready + 4);
        for (int i = 0; i < ready; i++)
        {
            _kept.Add(make());
            _running.Add(default);
        }
    }

    /// <summary>How many routine objects are kept.</summary>
    public int kept => _kept.Count;

    /// <summary>Starts the routine from its beginning (<see cref="IEnumerator.Reset"/>).</summary>
    public void Start(Behaviour owner) => Start(owner, 0, _reset);

    // Made with the first keeper of a kind (at load; the field below sets it up), not at its first start in play.
    private static readonly Action<T, int> s_reset = static (routine, _) => routine.Reset();
    private readonly Action<T, int> _reset = s_reset;

    /// <summary>Starts the routine once <paramref name="prepare"/> has set it up from <paramref name="arg"/> (and so from its beginning).</summary>
    public void Start<TArg>(Behaviour owner, TArg arg, Action<T, TArg> prepare)
    {
        int free = -1;
        for (int i = 0; i < _running.Count; i++)
        {
            if (!_running[i].isDone) continue;
            free = i;
            break;
        }
        if (free < 0)
        {
            // More at once than ever before: one more is kept from now on.
            free = _kept.Count;
            _kept.Add(_make());
            _running.Add(default);
        }
        var routine = _kept[free];
        prepare(routine, arg);
        _running[free] = owner.StartPooledCoroutine(routine);
    }
}
