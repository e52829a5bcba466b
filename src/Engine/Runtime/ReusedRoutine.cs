using System.Collections;

namespace Sinkhole.Engine.Runtime;

/// <summary>
/// A sequence a behaviour starts again and again in play (a break, a pickup): its routine object is made once and
/// started again from a pooled record, so a start allocates nothing. A start while the last still runs gets a fresh
/// routine of its own, and both go on.
/// </summary>
public sealed class ReusedRoutine<T> where T : class, IEnumerator
{
    private readonly Func<T> _make;
    private readonly T _kept;
    private CoroutineHandle _running;

    public ReusedRoutine(Func<T> make)
    {
        _make = make;
        _kept = make();
    }

    /// <summary>Starts the routine from its beginning (<see cref="IEnumerator.Reset"/>).</summary>
    public void Start(Behaviour owner) => Start(owner, 0, _reset);

    // Made with the first keeper of a kind (at load; the field below sets it up), not at its first start in play.
    private static readonly Action<T, int> s_reset = static (routine, _) => routine.Reset();
    private readonly Action<T, int> _reset = s_reset;

    /// <summary>Starts the routine once <paramref name="prepare"/> has set it up from <paramref name="arg"/> (and so from its beginning).</summary>
    public void Start<TArg>(Behaviour owner, TArg arg, Action<T, TArg> prepare)
    {
        if (!_running.isDone)
        {
            var fresh = _make();
            prepare(fresh, arg);
            owner.StartPooledCoroutine(fresh);
            return;
        }
        prepare(_kept, arg);
        _running = owner.StartPooledCoroutine(_kept);
    }
}
