namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// The "auto" antialiasing level: starts at the most of 4×, 2× and off that the device offers, steps down when
/// frames stay over budget and back up when there is room for the level above. Frames are judged in windows
/// of half a second, never one by one, so a hitch (a level loading, a full-screen switch) changes nothing.
/// Stepping up uses what the level above was seen to cost (or a cautious guess before that) and, once a level
/// has had to be left, waits ever longer before trying it again: the picture never pumps between two levels.
/// </summary>
internal sealed class AntialiasingGovernor
{
    /// <summary>The levels auto moves between, highest first. 8× costs twice 4× for an edge hardly anyone sees.</summary>
    public static readonly int[] Ladder = [4, 2, 0];

    public const double DefaultBudgetSeconds = 1.0 / 60.0;

    /// <summary>Frames of one window; their mean is what a decision looks at.</summary>
    public const int WindowFrames = 30;

    /// <summary>
    /// A window this far over budget counts against the level; two in a row step down. Just above one: a level
    /// that runs under 60 frames a second is not kept for its smoother edges, while a display paced a little
    /// slower than 60 Hz (59.94) never counts as a miss.
    /// </summary>
    public const double OverBudget = 1.02;

    /// <summary>The level above must fit in this share of the budget, four windows running, to be tried.</summary>
    public const double RoomShare = 0.8;

    /// <summary>What a level costs against the one below, before it has been seen (software rendering measured 1.6–2).</summary>
    public const double GuessedStepCost = 2.0;

    /// <summary>The most a rung is taken to cost against the one below, whatever was seen.</summary>
    public const double MaxStepCost = 2.5;

    /// <summary>A frame longer than this is a hitch, not a measure of the level.</summary>
    public const double HitchSeconds = 0.25;

    public const double FirstBackOffSeconds = 5.0;
    public const double MaxBackOffSeconds = 300.0;

    private readonly int[] _ladder;
    private readonly double _budget;
    private readonly double[] _stepCost;     // each rung's frame time ÷ the rung below's, as seen when it was left
    private readonly double[] _leftCost;     // each rung's mean frame time when it was last left for being too slow
    private readonly double[] _backOff;      // seconds to wait before trying each rung again
    private readonly double[] _leftAt;       // clock when each rung was last left
    private readonly double[] _enteredAt;    // clock when each rung was last taken
    private int _rung;
    private bool _learnStep;                 // the next window at this rung tells what the rung above cost more
    private int _windowCount;
    private double _windowSum;
    private int _overWindows;
    private int _roomWindows;
    private bool _skipWindow;
    private double _clock;

    /// <param name="deviceMaxSamples">The most samples a pixel the device gives (0 when it has none).</param>
    public AntialiasingGovernor(int deviceMaxSamples, double budgetSeconds = DefaultBudgetSeconds)
    {
        _ladder = Ladder.Where(l => l <= Math.Max(0, deviceMaxSamples)).ToArray();
        if (_ladder.Length == 0) _ladder = [0];
        _budget = budgetSeconds > 0 ? budgetSeconds : DefaultBudgetSeconds;
        _stepCost = Enumerable.Repeat(GuessedStepCost, _ladder.Length).ToArray();
        _leftCost = new double[_ladder.Length];
        _backOff = Enumerable.Repeat(FirstBackOffSeconds, _ladder.Length).ToArray();
        _leftAt = Enumerable.Repeat(double.NegativeInfinity, _ladder.Length).ToArray();
        _enteredAt = new double[_ladder.Length];
    }

    /// <summary>Samples a pixel at the current level (0 = off).</summary>
    public int samples => _ladder[_rung];

    /// <summary>The levels this device lets auto use, highest first.</summary>
    public IReadOnlyList<int> levels => _ladder;

    /// <summary>The mean frame time of the window that last changed the level (for the log).</summary>
    public double lastWindowSeconds { get; private set; }

    /// <summary>Counts one drawn frame of <paramref name="seconds"/>; true when the level changed.</summary>
    public bool Frame(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return false;
        _clock += seconds;
        if (seconds > HitchSeconds) return false;
        _windowSum += seconds;
        if (++_windowCount < WindowFrames) return false;
        double mean = _windowSum / _windowCount;
        _windowSum = 0;
        _windowCount = 0;
        if (_skipWindow)
        {
            // The window straddled the change: part of it was drawn at the old level.
            _skipWindow = false;
            return false;
        }
        return Judge(mean);
    }

    private bool Judge(double mean)
    {
        if (_learnStep)
        {
            // The first clean window after stepping down: the rung above cost this much more, in this scene.
            _learnStep = false;
            // Capped, so that a scene that got much lighter still earns a try of the rung above.
            if (mean > 0) _stepCost[_rung - 1] = Math.Clamp(_leftCost[_rung - 1] / mean, 1.05, MaxStepCost);
        }
        if (mean > _budget * OverBudget)
        {
            _roomWindows = 0;
            if (++_overWindows < 2 || _rung == _ladder.Length - 1) return false;
            // Too slow here. Left soon after it was taken, it waits three times as long before the next try.
            if (_clock - _enteredAt[_rung] < 4 * _backOff[_rung]) _backOff[_rung] = Math.Min(MaxBackOffSeconds, 3 * _backOff[_rung]);
            _leftCost[_rung] = mean;
            _leftAt[_rung] = _clock;
            _learnStep = true;
            return Change(_rung + 1, mean);
        }
        _overWindows = 0;
        if (_rung == 0) return false;
        int above = _rung - 1;
        bool room = mean * _stepCost[above] <= _budget * RoomShare && _clock - _leftAt[above] >= _backOff[above];
        if (!room)
        {
            _roomWindows = 0;
            return false;
        }
        if (++_roomWindows < 4) return false;
        return Change(above, mean);
    }

    private bool Change(int rung, double mean)
    {
        _rung = rung;
        _enteredAt[rung] = _clock;
        _overWindows = 0;
        _roomWindows = 0;
        _skipWindow = true;
        lastWindowSeconds = mean;
        return true;
    }
}
