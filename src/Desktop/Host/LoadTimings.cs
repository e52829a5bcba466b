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

    /// <summary>Called once a frame has been drawn.</summary>
    public void FrameDrawn()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        double frame = now - _lastFrameAt;
        _lastFrameAt = now;
        var loader = SceneLoader.Instance;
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
        if (_loading != null)
        {
            _frames++;
            _longestFrame = Math.Max(_longestFrame, frame);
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
