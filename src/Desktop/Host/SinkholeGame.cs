using System.Runtime;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Sinkhole.Desktop.Audio;
using Sinkhole.Desktop.Input;
using Sinkhole.Desktop.Rendering;
using Sinkhole.Desktop.Ui;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Match;
using Color = Microsoft.Xna.Framework.Color;

namespace Sinkhole.Desktop.Host;

/// <summary>
/// The window: runs one frame of the world per MonoGame update and draws it into an off-screen frame
/// of the window's size (so screenshots and SDL's offscreen driver see exactly what the player sees).
/// </summary>
internal sealed class SinkholeGame : Microsoft.Xna.Framework.Game
{
    private static readonly Color Sky = new(142, 202, 240);

    /// <summary>White square (U+25A1), which the wide fallback face has.</summary>
    private const int MissingGlyph = 0x25A1;

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly DesktopSettings _settings;
    private readonly Task<SceneRegistry> _content;
    private readonly string _dataPath;
    private readonly RunControl _run;
    // Made once the window is open and the content loaded (see CreateWorld).
    private World _world = null!;
    private GameLoop _loop = null!;
    private string? _startScene;
    private LoadTimings _loadTimings = null!;

    private SpriteBatch _sprites = null!;
    private SceneRenderer _scene = null!;
    private IconRenderer _icons = null!;
    private UiRenderer _ui = null!;
    private MonoGameInputBridge _input = null!;
    private FontSystem? _fonts;
    // The same fonts again, their caches filled on a worker thread for play (see FontWarmer); taken when ready.
    private Task<(FontSystem? fonts, int lastSize, TimeSpan took)>? _fontsWarming;
    // The font files are read and parsed on a worker thread while the window opens (glyphs are drawn later, here).
    private readonly Task<FontSystem?> _fontsLoading = Task.Run(LoadFonts);
    private FrameTarget _target = null!;
    private RenderTarget2D? _frame;
    private KeyboardState _previousKeys;
    private int _framesDrawn;
    private readonly System.Diagnostics.Stopwatch _runClock = new();
    private TimeSpan _steadyFromTime;
    private long _steadyFromBytes;
    private int _steadyFromFrame;
    private TimeSpan _steadyToTime;
    private long _steadyToBytes;
    private double _steadyFromCpu, _steadyToCpu, _steadyFromThreadCpu, _steadyToThreadCpu;
    private readonly FrameAllocations _parts = new();
    private bool _focused = true;
    private bool _minimized;
    private bool _paused;
    private bool _quitSent;
    private bool _sceneOpened;

    public bool started { get; private set; }

    /// <summary>The check of the game's levels, running on worker threads from before the window opens.</summary>
    public Task? contentCheck { get; init; }
    private Task? _pendingCheck;
    public int exitCode { get; private set; } = DesktopHost.ExitOk;
    public World world => _world;

    /// <param name="content">The scene list, loading on a worker thread while the window opens.</param>
    public SinkholeGame(HostOptions options, DesktopSettings settings, string dataPath, Task<SceneRegistry> content, RunControl run)
    {
        _options = options;
        _run = run;
        _settings = settings;
        _dataPath = dataPath;
        _content = content;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.width,
            PreferredBackBufferHeight = options.height,
            IsFullScreen = options.fullscreen ?? settings.fullscreen,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = settings.vsync,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
        };
        // A full-screen window may be as tall as a large display; warmed for that, every window size is covered.
        int height = options.fullscreen ?? settings.fullscreen ? Math.Max(options.height, 1440) : options.height;
        _fontsWarming = Task.Run(async () =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Fonts that failed to load have said so once already.
            var fonts = await _fontsLoading != null ? LoadFonts() : null;
            int last = fonts != null ? FontWarmer.Warm(fonts, height) : 0;
            return (fonts, last, clock.Elapsed);
        });
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Sinkhole";
    }

    protected override void Initialize()
    {
        // The window and its GL context are up: the content loaded meanwhile builds the world.
        bool loaded = DesktopHost.TryGetContent(_content, out var registry);
        CreateWorld(registry);
        if (!loaded)
        {
            exitCode = DesktopHost.ExitBadContent;
            Exit();
        }
        base.Initialize();
        Log.Info($"Graphics: {GraphicsAdapter.DefaultAdapter.Description}, back buffer {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, window at ({Window.Position.X}, {Window.Position.Y}).");
        if (_options.mute) Log.Info("Audio: muted by the command line.");
        else if (MonoGameAudioBackend.TryCreate() is { } audio)
        {
            _world.GetSystem<AudioSystem>().SetBackend(audio);
            audio.PrepareAhead(static () => Sinkhole.Game.App.SoundLibrary.all.Values);
        }
        if (!loaded) return;
        // The start-up scene and the lobby show while the level check finishes (it takes a fraction of a second, too
        // little for a match to be started by hand); a scene named on the command line, which may be a match, waits.
        _pendingCheck = contentCheck;
        if ((_options.scene != null || _options.level != null) && !ContentChecked()) return;
        if (_startScene != null) _world.scenes.LoadScene(_startScene);
        _run.Begin(_world);
    }

    private void CreateWorld(SceneRegistry registry)
    {
        StaticReset.ResetAll();
        GameplayManager.startLevelIndex = _options.level;
        _world = new World(_options.seed, _dataPath, registry);
        World.MakeCurrent(_world);
        Platform.Use(new DesktopPlatform(ApplyFrameRate, Exit));
        // The desktop build's ad SDKs are the two local networks, drawn in this window.
        Sinkhole.Game.Ads.AdsSetup.InstallLocalNetworks();
        _loop = new GameLoop(_world);
        // A scene loaded behind the loading screen builds two of its stages a frame (each a few milliseconds), so
        // the screen keeps drawing. Counted in stages, not in milliseconds: the same run gives the same frames on
        // any machine. A recorded or replayed run builds each scene within one frame, as the headless replay it
        // must match does, so a recording replays to the state the run that made it ended in.
        if (_options.replayPath == null && _options.recordPath == null) _world.scenes.maxBuildStagesPerFrame = 2;
        _loadTimings = new LoadTimings(_world);
        _world.scenes.sceneLoaded += (_, mode) => _sceneOpened |= mode == LoadSceneMode.Single;
        // The game opens in the lobby (after start-up, once there is one); a match is started from there.
        _startScene = _options.scene ?? (_options.level != null ? "Game" : new[] { "Boot", "Menu", "Game" }.FirstOrDefault(registry.Contains));
    }

    /// <summary>Waits for the level check if it is still running; false (and the game quitting) when it failed.</summary>
    private bool ContentChecked()
    {
        var check = _pendingCheck;
        if (check == null) return true;
        _pendingCheck = null;
        try
        {
            check.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A damaged data file names itself and its field; the player sees that, not a trace.
            Log.Error($"The game's content could not be loaded: {e.Message}");
            exitCode = DesktopHost.ExitBadContent;
            Exit();
            return false;
        }
    }

    protected override void LoadContent()
    {
        _sprites = new SpriteBatch(GraphicsDevice);
        _target = new FrameTarget(GraphicsDevice, _settings.autoAntialiasing ? null : _settings.multiSampleCount);
        _scene = new SceneRenderer(GraphicsDevice);
        _icons = new IconRenderer(GraphicsDevice);
        // Pictures of models are painted when a scene asks for them, before any frame shows them.
        _world.GetSystem<IconRequests>().UsePainter(_icons);
        _ui = new UiRenderer(GraphicsDevice);
        _input = new MonoGameInputBridge(Window, _world.GetSystem<InputSystem>().feed);
        _fonts = _fontsLoading.GetAwaiter().GetResult();
    }

    private static FontSystem? LoadFonts()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        try
        {
            // A character neither face has is drawn as a box, so the player sees that something is there.
            var fonts = new FontSystem { DefaultCharacter = MissingGlyph };
            fonts.AddFont(File.ReadAllBytes(Path.Combine(folder, "Quicksand-Bold.ttf")));
            // Wider coverage for glyphs the rounded face lacks (accents, symbols).
            var fallback = Path.Combine(folder, "DejaVuSans-Bold.ttf");
            if (File.Exists(fallback)) fonts.AddFont(File.ReadAllBytes(fallback));
            return fonts;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Fonts in '{folder}' could not be loaded ({e.Message}); text is not drawn.");
            return null;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        started = true;
        if (_run.quitSignal is { } signal && !_quitSent)
        {
            Log.Info($"{signal} received: saving and quitting.");
            Exit();
            return;
        }
        if (_pendingCheck is { IsCompleted: true } && !ContentChecked()) return;
        HandleWindowKeys();
        bool minimized = NativeEnvironment.IsMinimized(Window.Handle);
        if (minimized != _minimized)
        {
            _minimized = minimized;
            UpdatePause();
        }
        // A counted run runs exactly its frames: MonoGame may update once more between asking to exit and exiting.
        if (!_paused && !_run.IsPastLimit(_world))
        {
            TakeWarmFonts();
            _parts.Begin();
            _input.Poll(_focused);
            _parts.End(FrameAllocations.Part.Input);
            // The UI lays text out with the font it is drawn with, from the first frame on.
            _ui.Attach(_world, _fonts);
            _sceneOpened = false;
            _loadTimings.BeforeFrame();
            _loop.Frame(_run.FrameDelta(gameTime.ElapsedGameTime.TotalSeconds));
            _parts.End(FrameAllocations.Part.World);
            // A scene that opened at the end of this frame has not started yet (its Start runs next frame, and the
            // loading screen still covers it): that picture is not drawn, so the next frame, the scene as it plays,
            // comes one frame sooner.
            if (_sceneOpened) SuppressDraw();
            // Pictures nothing shows yet are made one a frame once the first scene shows, never during a load.
            if (_framesDrawn >= 2 && Sinkhole.Game.App.SceneLoader.Instance is not { isLoading: true })
                _world.GetSystem<IconRequests>().PaintIdle(1);
        }
        base.Update(gameTime);
    }

    /// <summary>
    /// Takes the warmed fonts once they are ready, but not in the middle of play (the new fonts draw their glyphs
    /// afresh): before the first frame, in the lobby, or while a scene builds or loads.
    /// </summary>
    private void TakeWarmFonts()
    {
        if (_fontsWarming is not { IsCompleted: true } warming) return;
        bool loading = _world.scenes.isLoading || Sinkhole.Game.App.SceneLoader.Instance is { isLoading: true };
        if (GameplayManager.instance != null && !loading && _framesDrawn > 0) return;
        _fontsWarming = null;
        if (!warming.IsCompletedSuccessfully || warming.Result.fonts is not { } warm) return;
        var old = _fonts;
        _fonts = warm;
        _ui.Attach(_world, _fonts);
        old?.Dispose();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Fonts warmed up to {warming.Result.lastSize} px on a worker thread in {warming.Result.took.TotalMilliseconds:0} ms."));
    }

    private void HandleWindowKeys()
    {
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        bool toggle = Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter));
        _previousKeys = keys;
        if (!toggle) return;
        _graphics.IsFullScreen = !_graphics.IsFullScreen;
        _graphics.ApplyChanges();
        Log.Info(_graphics.IsFullScreen ? "Full screen." : "Windowed.");
        // The player's choice is remembered for the next start (a --fullscreen or --windowed run is not).
        _settings.fullscreen = _graphics.IsFullScreen;
        _settings.Save(_world.dataPath);
    }

    private bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !_previousKeys.IsKeyDown(key);

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        // Before Initialize there is no world to tell.
        if (_focused || _world is null) return;
        _focused = true;
        _world.SendApplicationFocus(true);
        UpdatePause();
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (!_focused || _world is null) return;
        _focused = false;
        _world.SendApplicationFocus(false);
        UpdatePause();
    }

    /// <summary>A minimised window always pauses; a window in the background pauses when the setting says so.</summary>
    private void UpdatePause()
    {
        // A counted or replayed run never pauses: its frames must be the same however the window is treated.
        bool paused = !_options.fixedStep && (_minimized || (!_focused && _settings.pauseWhenUnfocused));
        if (paused == _paused) return;
        _paused = paused;
        _world.SendApplicationPause(paused);
        // The time spent paused must not arrive as one long frame.
        if (!paused) ResetElapsedTime();
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        var pp = device.PresentationParameters;
        int width = Math.Max(1, pp.BackBufferWidth), height = Math.Max(1, pp.BackBufferHeight);
        // No frame target without antialiasing: the picture is drawn straight into the window's buffer.
        _frame = _target.Get(width, height);

        device.SetRenderTarget(_frame);
        bool hasUi = _world.FindSystem<Sinkhole.Engine.UI.UiSystem>()?.canvases.Count > 0;
        _parts.Begin();
        if (!_scene.Draw(_world, width, height))
        {
            // Nothing to look through yet: the title on the sky.
            device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, Sky, 1f, 0);
            if (!hasUi) DrawTitle(width, height);
        }
        _parts.End(FrameAllocations.Part.Scene);
        _ui.Draw(_world, _fonts, width, height);
        _parts.End(FrameAllocations.Part.Ui);

        if (_frame != null)
        {
            device.SetRenderTarget(null);
            _sprites.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            _sprites.Draw(_frame, new Rectangle(0, 0, width, height), Color.White);
            _sprites.End();
        }
        base.Draw(gameTime);

        _framesDrawn++;
        _loadTimings.FrameDrawn();
        if (_framesDrawn == 1)
        {
            _runClock.Start();
            // The start's allocations are over (see DesktopHost): collections run as usual from here.
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        if (!_paused) _target.FrameDrawn(gameTime.ElapsedGameTime.TotalSeconds);
        // The second half of a counted run is its steady state: batches baked, caches warm.
        if (_run.frameLimit is { } total && _framesDrawn == Math.Max(1, total / 2))
        {
            // The clocks are read before the mark (the first read of the thread's finds the system library), and
            // marked before the bytes are: the marker's own start-up is not the frames'.
            _steadyFromCpu = CpuClock.ProcessSeconds();
            _steadyFromThreadCpu = CpuClock.ThreadSeconds();
            SteadyPlayEvents.Log.Begin(-1);
            _steadyFromFrame = _framesDrawn;
            _steadyFromTime = _runClock.Elapsed;
            _steadyFromBytes = GC.GetAllocatedBytesForCurrentThread();
            _loop.timings.Reset();
            _parts.Reset();
        }
        if (_run.frameLimit is { } limit && _framesDrawn >= limit)
        {
            // Measured before the screenshot, whose copy of the frame is no part of a frame's cost.
            _steadyToTime = _runClock.Elapsed;
            _steadyToBytes = GC.GetAllocatedBytesForCurrentThread();
            SteadyPlayEvents.Log.End();
            _steadyToThreadCpu = CpuClock.ThreadSeconds();
            _steadyToCpu = CpuClock.ProcessSeconds();
            if (_options.screenshotPath != null) SaveScreenshot(_options.screenshotPath);
            Exit();
        }
    }

    /// <summary>A frame-rate cap the game asks for holds only where vertical sync does not already pace the frames.</summary>
    private void ApplyFrameRate(int framesPerSecond)
    {
        bool cap = framesPerSecond > 0 && !_graphics.SynchronizeWithVerticalRetrace && _run.frameLimit == null;
        IsFixedTimeStep = cap;
        if (cap) TargetElapsedTime = TimeSpan.FromSeconds(1.0 / framesPerSecond);
    }

    private void DrawTitle(int width, int height)
    {
        if (_fonts == null) return;
        var font = _fonts.GetFont(MathF.Max(12f, height * 0.16f));
        const string title = "Sinkhole";
        var size = font.MeasureString(title);
        var at = new Vector2((width - size.X) / 2f, (height - size.Y) / 2f);
        _sprites.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        font.DrawText(_sprites, title, at + new Vector2(0, height * 0.008f), new Color(20, 40, 70, 110));
        font.DrawText(_sprites, title, at, Color.White);
        _sprites.End();
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var pp = GraphicsDevice.PresentationParameters;
            int width = _frame?.Width ?? pp.BackBufferWidth, height = _frame?.Height ?? pp.BackBufferHeight;
            var pixels = new Color[width * height];
            // Without a frame target the picture is in the window's buffer, not yet presented.
            if (_frame != null) _frame.GetData(pixels);
            else GraphicsDevice.GetBackBufferData(pixels);
            // Blending leaves partial alpha in the frame; the picture on screen is opaque.
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var opaque = new Texture2D(GraphicsDevice, width, height);
            opaque.SetData(pixels);
            using var stream = File.Create(full);
            opaque.SaveAsPng(stream, width, height);
            Log.Info($"Screenshot saved to '{full}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be saved to '{path}': {e.Message}");
            exitCode = DesktopHost.ExitCrashed;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_quitSent && _world is not null)
        {
            // A run that ends before the level check does still reports a damaged level, and exits with its code.
            ContentChecked();
            _quitSent = true;
            _run.End();
            _world.SendApplicationQuit();
            LogFrameStats();
            Log.Info("Sinkhole closed.");
        }
        base.OnExiting(sender, args);
    }

    private void LogFrameStats()
    {
        double seconds = _runClock.Elapsed.TotalSeconds;
        if (_framesDrawn < 2 || seconds <= 0) return;
        Log.Info($"Drew {_framesDrawn} frames at {(_framesDrawn - 1) / seconds:0.0} per second; the last took {_scene.drawCalls} draw calls ({_scene.batchCount} baked batches).");
        int steady = _framesDrawn - _steadyFromFrame;
        if (_steadyFromFrame == 0 || steady < 2 || _steadyToTime <= _steadyFromTime) return;
        double steadySeconds = (_steadyToTime - _steadyFromTime).TotalSeconds;
        long bytes = _steadyToBytes - _steadyFromBytes;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Steady state: {steady} frames, {steady / steadySeconds:0.0} frames per second, {bytes / (double)steady:0} bytes allocated a frame, {_scene.drawCalls} draw calls, {_scene.triangles} triangles, processor {(_steadyToCpu - _steadyFromCpu) * 1000 / steady:0.00} ms a frame (drawing thread {(_steadyToThreadCpu - _steadyFromThreadCpu) * 1000 / steady:0.00}); game loop {_loop.timings.Report()}; {bytes} bytes allocated in all ({_parts.Report()}); antialiasing at the end {(_target.samples > 1 ? _target.samples + "x" : "off")}."));
    }

    protected override void UnloadContent()
    {
        _target?.Dispose();
        _frame = null;
        _scene?.Dispose();
        _icons?.Dispose();
        _ui?.Dispose();
        _input?.Dispose();
        var audio = _world?.FindSystem<AudioSystem>();
        if (audio?.backend is MonoGameAudioBackend device)
        {
            // Closing, not losing the device: nothing to tell the player.
            audio.SetBackend(null, announce: false);
            device.Dispose();
        }
        _fonts?.Dispose();
        if (_fontsWarming is { IsCompletedSuccessfully: true } warming) warming.Result.fonts?.Dispose();
        _sprites?.Dispose();
        base.UnloadContent();
    }
}
