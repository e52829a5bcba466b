using System.Diagnostics.Tracing;

namespace Sinkhole.Bench;

/// <summary>
/// Hears the runtime compile methods and sorts what it compiles for the game, its engine and the physics library
/// (the framework's own are only counted): first compiles (code reached for the first time), loops swapped for
/// optimised code while they run, and promotions of methods already compiled to a higher tier. The runtime promotes
/// a method after about <see cref="CallsToPromote"/> calls, so the frames played since a method's last compile
/// bound how often it ran: code that runs every tenth frame or more often is what a frame's time is made of, and a
/// method promoted sooner than <see cref="HotWithinFrames"/> frames after its last compile may be such hot code
/// still being optimised; one promoted later ran less often than that and is cold (a level being built, a panel
/// shown at the end, a prop's rare event). A loop swapped for optimised code while it runs is judged alike. Only
/// compiles heard while a match's frames are timed are judged: a level's load, before the clock starts, may compile
/// its painting loops twice in one go, which tells nothing of the frames measured.
/// </summary>
internal sealed class CompilerWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    /// <summary>The runtime's default call count before a method moves up a tier.</summary>
    public const int CallsToPromote = 30;

    /// <summary>Promoted within this many frames of its last compile, a method may have run every tenth frame or more often.</summary>
    public const long HotWithinFrames = CallsToPromote * 10;

    // The tier a method-load event reports, in bits 7-9 of its MethodFlags.
    private const int TierShift = 7;
    private const uint TierMask = 7;

    private readonly object _gate = new();
    private readonly Dictionary<ulong, long> _lastCompiledAt = new();  // method id → the frame of its last compile
    private Window _window = Window.Empty;
    private long _frames;
    private bool _timing;

    /// <summary>What the compiler did for the game's, engine's and library's code since the last reset.</summary>
    public sealed record Window(
        int all,
        int ours,
        int firstCompiles,
        int coldPromotions,
        int hot,
        int outsideTiming,
        double mostCallsAMinute,
        string[] hotNames,
        string[] coldNames)
    {
        public static readonly Window Empty = new(0, 0, 0, 0, 0, 0, 0d, [], []);
    }

    /// <summary>Counts a frame played (by any match); the compiles heard are placed by it.</summary>
    public void Frame() => Volatile.Write(ref _frames, _frames + 1);

    /// <summary>
    /// Whether a match's timed frames are running. Compiles heard outside them (a level being loaded, its screens
    /// painted, before the clock starts) are counted apart: they cost the figures nothing, so they are neither hot
    /// nor cold, though their method's last compile is kept.
    /// </summary>
    public bool timing
    {
        get => Volatile.Read(ref _timing);
        set => Volatile.Write(ref _timing, value);
    }

    /// <summary>What was heard since the last reset.</summary>
    public Window window
    {
        get { lock (_gate) return _window; }
    }

    /// <summary>Forgets what was heard (the methods' last compiles are kept); returns it.</summary>
    public Window Reset()
    {
        lock (_gate)
        {
            var seen = _window;
            _window = Window.Empty;
            return seen;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.PayloadNames is not { } names || e.Payload is not { } payload) return;
        string? type = At(names, payload, "MethodNamespace") as string;
        bool ours = type != null && (type.StartsWith("Sinkhole.", StringComparison.Ordinal) || type.StartsWith("Jitter2.", StringComparison.Ordinal))
            && !type.StartsWith("Sinkhole.Bench.", StringComparison.Ordinal);
        if (!ours)
        {
            lock (_gate) _window = _window with { all = _window.all + 1 };
            return;
        }
        uint flags = At(names, payload, "MethodFlags") is { } f ? Convert.ToUInt32(f, System.Globalization.CultureInfo.InvariantCulture) : 0u;
        uint tier = (flags >> TierShift) & TierMask;
        ulong id = At(names, payload, "MethodID") is { } m ? Convert.ToUInt64(m, System.Globalization.CultureInfo.InvariantCulture) : 0ul;
        string method = type + "." + (At(names, payload, "MethodName") ?? "?");
        long now = Volatile.Read(ref _frames);
        lock (_gate)
        {
            var w = _window with { all = _window.all + 1, ours = _window.ours + 1 };
            bool known = _lastCompiledAt.TryGetValue(id, out long last);
            _lastCompiledAt[id] = now;
            if (!timing)
            {
                w = w with { outsideTiming = w.outsideTiming + 1 };
            }
            else if (!known && !IsPromotion(tier))
            {
                w = w with { firstCompiles = w.firstCompiles + 1 };
            }
            else
            {
                // Not heard before: compiled before the first frame, while the bench started.
                long played = now - (known ? last : 0L);
                if (played >= HotWithinFrames)
                {
                    // Calls a minute of play, at most, since its last compile.
                    double callsAMinute = CallsToPromote * 3600d / Math.Max(1L, played);
                    w = w with
                    {
                        coldPromotions = w.coldPromotions + 1,
                        mostCallsAMinute = Math.Max(w.mostCallsAMinute, callsAMinute),
                        coldNames = Add(w.coldNames, method),
                    };
                }
                else
                {
                    w = w with { hot = w.hot + 1, hotNames = Add(w.hotNames, method) };
                }
            }
            _window = w;
        }
    }

    // Quick (tier 0) and straight-to-optimised compiles are first compiles; the rest move a method up (a loop swapped
    // for optimised code while it runs among them: that too comes after a count, of the loop's turns).
    private static bool IsPromotion(uint tier) => tier >= 4;

    private static object? At(System.Collections.ObjectModel.ReadOnlyCollection<string> names, System.Collections.ObjectModel.ReadOnlyCollection<object?> payload, string field)
    {
        int at = names.IndexOf(field);
        return at >= 0 ? payload[at] : null;
    }

    private static string[] Add(string[] names, string name) => names.Length >= 3 ? names : [.. names, name];
}
