using System.Diagnostics;
using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;

namespace Sinkhole.Desktop.Host;

/// <summary>
/// Times what the player waits for, from the frames actually drawn: the lobby's first interactive frame after the
/// process started, and each scene load from its request to the first frame of the new scene, with the longest
/// frame and how many frames showed the loading screen. One log line each; the launch benchmark reads them.
/// </summary>
internal sealed class LoadTimings
{
    public const string LobbyScene = "Menu";

    private readonly World _world;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SceneLoader? _watched;
    private double _lastFrameAt;
    private string? _loading;
    private double _startedAt, _longestFrame;
    private int _frames, _screenFrames;
    private string? _finished;
    private bool _lobbyLogged;

    public LoadTimings(World world) => _world = world;

    /// <summary>Called before each frame of the world, so a load that starts and ends between two drawn frames is seen.</summary>
    public void BeforeFrame() => Watch(SceneLoader.Instance);

    /// <summary>Called once a frame has been drawn.</summary>
    public void FrameDrawn()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        double previous = _lastFrameAt;
        _lastFrameAt = now;
        var loader = SceneLoader.Instance;
        Watch(loader);
        if (_loading != null)
        {
            _frames++;
            // The load's first frame counts from the request, not from a frame drawn before it.
            _longestFrame = Math.Max(_longestFrame, now - Math.Max(previous, _startedAt));
            if (loader?.screen != null) _screenFrames++;
        }
        if (_finished != null)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Load of '{_finished}': its first frame drawn {now - _startedAt:0} ms after the request, {_frames} frames (longest {_longestFrame:0} ms), the loading screen on {_screenFrames} of them."));
            _finished = null;
            _loading = null;
        }
        if (!_lobbyLogged && loader is { isLoading: false } && _world.scenes.IsLoaded(LobbyScene))
        {
            _lobbyLogged = true;
            double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Lobby ready: its first interactive frame drawn {sinceStart:0} ms after the process started."));
        }
    }

    private void Watch(SceneLoader? loader)
    {
        if (!ReferenceEquals(loader, _watched))
        {
            if (_watched != null)
            {
                _watched.loadStarted -= Started;
                _watched.loadFinished -= Finished;
            }
            _watched = loader;
            if (loader != null)
            {
                loader.loadStarted += Started;
                loader.loadFinished += Finished;
            }
        }
    }

    private void Started(string scene)
    {
        _loading = scene;
        _startedAt = _clock.Elapsed.TotalMilliseconds;
        _frames = _screenFrames = 0;
        _longestFrame = 0;
    }

    // The screen went in this frame's update; the frame being drawn now is the new scene's first.
    private void Finished(string scene) => _finished = scene;
}
