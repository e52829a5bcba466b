using System.Runtime.InteropServices;
using Sinkhole.Dev;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Desktop.Host;

/// <summary>
/// What a counted, recorded or replayed run asks of the window, and quitting on a signal. A counted or
/// replayed run steps the world a fixed 1/60 s a frame, whatever the wall clock does, so a seed and an input
/// give the same frames on any machine; a replay quits after its last frame and logs the match's state hash,
/// which a headless replay of the same file reproduces. SIGTERM and SIGINT (Ctrl+C) quit the way closing the
/// window does, so progress is saved first.
/// </summary>
internal sealed class RunControl : IDisposable
{
    public const float FixedStep = 1f / 60f;

    private readonly HostOptions _options;
    private readonly InputRecording? _replay;
    private readonly List<PosixSignalRegistration> _signals = new();
    private volatile string? _signal;
    private InputSystem? _input;

    public RunControl(HostOptions options, InputRecording? replay)
    {
        _options = options;
        _replay = replay;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Not here (another thread): the window's next frame quits on the main thread.
                    context.Cancel = true;
                    _signal = context.Signal.ToString();
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"Quitting on {signal} is not available here ({e.Message}).");
            }
        }
    }

    /// <summary>The signal that asked the game to quit, or null.</summary>
    public string? quitSignal => _signal;

    /// <summary>The last frame to run, when the run is counted or replayed.</summary>
    public int? frameLimit => _options.frames ?? _replay?.frameCount;

    public float FrameDelta(double wallSeconds) => _options.fixedStep ? FixedStep : (float)wallSeconds;

    /// <summary>True once the world has run every frame of a counted or replayed run.</summary>
    public bool IsPastLimit(World world) => frameLimit is { } limit && world.clock.frameCount >= limit;

    /// <summary>Starts recording or replaying; called once the start scene is queued, before the first frame.</summary>
    public void Begin(World world)
    {
        _input = world.GetSystem<InputSystem>();
        if (_replay != null)
        {
            _input.StartReplay(_replay);
            Log.Info($"Replaying {_replay.frameCount} frames of input from '{_options.replayPath}'.");
        }
        else if (_options.recordPath != null)
        {
            _input.StartRecording();
            Log.Info($"Recording input to '{_options.recordPath}'.");
        }
    }

    /// <summary>At quit, before the world is told: the recording is written, a replay's end state logged.</summary>
    public void End()
    {
        if (_input == null) return;
        if (_replay != null) Log.Info($"State hash after the replay: {MatchStateHash.Compute()}.");
        // Where the player's hole got to, for a counted run driven from outside (a test steering by mouse).
        if (frameLimit != null && PlayersManager.instance?.player is { } hole && LevelBehaviour.instance?.startPosBehaviour is { } start)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The player's hole ended {System.Numerics.Vector3.Distance(start.position, hole.transform.position):0.0} m from its start."));
        if (_options.recordPath == null) return;
        var recording = _input.StopRecording();
        if (recording == null) return;
        try
        {
            recording.Save(_options.recordPath);
            Log.Info($"Recorded {recording.frameCount} frames of input to '{Path.GetFullPath(_options.recordPath)}'; state hash {MatchStateHash.Compute()}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The input recording could not be written to '{_options.recordPath}': {e.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
    }
}
