namespace Sinkhole.Engine.Runtime;

/// <summary>Something a timed sequence yields to say how long it waits.</summary>
public abstract class WaitInstruction
{
    internal abstract WaitKind kind { get; }
}

internal enum WaitKind
{
    Frame,
    Seconds,
    RealSeconds,
    FixedStep,
    EndOfFrame,
    Until,
    While,
    Sequence,
}

/// <summary>
/// The waits of a timed sequence. <c>yield return null</c> is <see cref="Frame"/>; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a started
/// <see cref="Coroutine"/> waits for it. Waits are immutable and may be cached and reused.
/// </summary>
public static class Wait
{
    public static readonly WaitInstruction Frame = new Simple(WaitKind.Frame);

    /// <summary>Resumes after the next physics step (never while the time scale is 0).</summary>
    public static readonly WaitInstruction FixedStep = new Simple(WaitKind.FixedStep);

    /// <summary>Resumes at the end of this frame, after LateUpdate.</summary>
    public static readonly WaitInstruction EndOfFrame = new Simple(WaitKind.EndOfFrame);

    /// <summary>Game-time seconds: stops while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => Cached(ref t_seconds, WaitKind.Seconds, seconds);

    /// <summary>Real seconds: goes on whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => Cached(ref t_realSeconds, WaitKind.RealSeconds, seconds);

    // Waits are immutable, so a length a routine yields again and again (half a second before a panel shows) is
    // made once per thread, not at every yield in play. Lengths worked out at run time could be endless: only the
    // first few hundred are kept.
    [ThreadStatic] private static Dictionary<float, WaitInstruction>? t_seconds;
    [ThreadStatic] private static Dictionary<float, WaitInstruction>? t_realSeconds;
    private const int CachedLengths = 256;

    private static WaitInstruction Cached(ref Dictionary<float, WaitInstruction>? cache, WaitKind kind, float seconds)
    {
        cache ??= new Dictionary<float, WaitInstruction>(32);
        if (cache.TryGetValue(seconds, out var wait)) return wait;
        wait = new Timed(kind, seconds);
        if (cache.Count < CachedLengths) cache[seconds] = wait;
        return wait;
    }

    /// <summary>Resumes in the first frame in which the condition holds (checked once a frame).</summary>
    public static WaitInstruction Until(Func<bool> condition) => new Condition(WaitKind.Until, condition);

    /// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new Condition(WaitKind.While, condition);

    private sealed class Simple : WaitInstruction
    {
        private readonly WaitKind _kind;
        public Simple(WaitKind kind) => _kind = kind;
        internal override WaitKind kind => _kind;
    }

    internal sealed class Timed : WaitInstruction
    {
        private readonly WaitKind _kind;
        public readonly float seconds;
        public Timed(WaitKind kind, float seconds)
        {
            _kind = kind;
            this.seconds = seconds;
        }
        internal override WaitKind kind => _kind;
    }

    internal sealed class Condition : WaitInstruction
    {
        private readonly WaitKind _kind;
        public readonly Func<bool> predicate;
        public Condition(WaitKind kind, Func<bool> predicate)
        {
            _kind = kind;
            this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
        }
        internal override WaitKind kind => _kind;
    }
}
