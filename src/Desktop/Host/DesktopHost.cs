using System.Runtime;
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.App;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Menu;

namespace Sinkhole.Desktop.Host;

/// <summary>Prepares the process (data folder, logs, audio device, display) and runs the window.</summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitBadOption = 1;
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitCrashed = 4;
    public const int ExitBadContent = 5;

    public static int Run(HostOptions options)
    {
        string dataPath;
        try
        {
            dataPath = Path.GetFullPath(options.dataDir ?? DataFolders.Default());
            Directory.CreateDirectory(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder '{options.dataDir}' cannot be used: {e.Message}");
            return ExitBadArguments;
        }

        var console = new ConsoleLogSink();
        using var file = new FileLogSink(Path.Combine(dataPath, "logs", "sinkhole.log"));
        Log.AddSink(console);
        Log.AddSink(file);
        try
        {
            return RunLogged(options, dataPath);
        }
        finally
        {
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }

    /// <summary>What the start may allocate before its first frame without a collection (it allocates about 80 MB).</summary>
    private const long StartupAllocationBudget = 160L << 20;

    private static int RunLogged(HostOptions options, string dataPath)
    {
        // Nearly everything the start allocates (parsed content, generated levels, synthesised sounds) is garbage by
        // the first frame, and collections meanwhile only paused the main thread: none runs until the window has
        // drawn that frame (a start that allocates more than the budget ends the region early with a collection).
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            try { GC.TryStartNoGCRegion(StartupAllocationBudget); }
            catch (ArgumentOutOfRangeException) { }
        }
        // What needs neither the window nor the world starts on worker threads first, so it runs while SDL opens the
        // window and its GL context (a sixth of a second of waiting here): the content with the scene list, the
        // checks of every level, the lobby street's models, the sounds, the scan of the statics a host start clears.
        var content = Task.Run(CreateRegistry);
        // Every level is generated before the first scene: a recipe that parses but cannot be built stops the
        // start, named, rather than leaving a match without its level.
        var levelCheck = Task.Run(async () =>
        {
            await content;
            GameContent.Shipped.CheckLevels();
        });
        ShowcaseStreet.WarmUp();
        SoundLibrary.WarmUp();
        _ = Task.Run(() =>
        {
            foreach (var assembly in new[] { typeof(World).Assembly, typeof(GameContent).Assembly, typeof(DevScenes).Assembly, typeof(SinkholeGame).Assembly })
                StaticReset.FieldsOf(assembly);
        });

        // A scene or level named on the command line is checked before any window opens; the player's start (none
        // named) opens the window at once and takes its scenes from the finished load.
        if (options.scene != null || options.level != null)
        {
            if (!TryGetContent(content, out var registry)) return ExitBadContent;
            if (options.scene != null && !registry.Contains(options.scene))
            {
                var known = string.Join(", ", registry.names.OrderBy(n => n, StringComparer.Ordinal));
                Log.Error($"No scene named '{options.scene}' is registered. Known scenes: {known}.");
                return ExitBadArguments;
            }
            if (options.level is { } level && level >= GameContent.Shipped.levelNumberManager.levels.Count)
            {
                int count = GameContent.Shipped.levelNumberManager.levels.Count;
                Log.Error($"--level {level} is past the last level: level indexes run from 0 to {count - 1}.");
                return ExitBadOption;
            }
        }
        InputRecording? replay = null;
        if (options.replayPath != null && !InputRecording.TryLoad(options.replayPath, out replay, out var replayError))
        {
            Log.Error($"--replay: {replayError}");
            return ExitBadOption;
        }
        if (NativeEnvironment.LacksDisplay())
        {
            Log.Error("No display found. Run Sinkhole on a desktop, under a virtual display (xvfb-run -a), or set SDL_VIDEODRIVER=offscreen.");
            return ExitNoDisplay;
        }

        // OpenAL reads its driver list from the C environment once, at its first call: without a sound
        // card (or when muted) point it at its silent device before MonoGame starts.
        if ((options.mute || NativeEnvironment.LacksSoundCard()) && Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == null)
            NativeEnvironment.SetNative("ALSOFT_DRIVERS", "null");

        var settings = DesktopSettings.Load(dataPath);
        using var run = new RunControl(options, replay);
        Log.Info($"Sinkhole starting: data folder '{dataPath}', seed {options.seed}.");
        SinkholeGame game;
        try
        {
            game = new SinkholeGame(options, settings, dataPath, content, run) { contentCheck = levelCheck };
        }
        catch (Exception e)
        {
            Log.Error($"The window could not be created: {e.Message}");
            return ExitNoDisplay;
        }
        using (game)
        {
            try
            {
                game.Run();
            }
            catch (Exception e) when (!game.started)
            {
                Log.Error($"The graphics device could not be started ({e.GetType().Name}): {e.Message}");
                return ExitNoDisplay;
            }
            catch (Exception e)
            {
                Log.Exception(e, "The game stopped on an error");
                return ExitCrashed;
            }
        }
        return game.exitCode;
    }

    public static SceneRegistry CreateRegistry() => DevScenes.RegisterAll(new SceneRegistry());

    /// <summary>Waits for the content's load; false, with the reason logged, when a data file is damaged.</summary>
    public static bool TryGetContent(Task<SceneRegistry> content, out SceneRegistry registry)
    {
        try
        {
            registry = content.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A damaged data file names itself and its field; the player sees that, not a trace.
            Log.Error($"The game's content could not be loaded: {e.Message}");
            registry = new SceneRegistry();
            return false;
        }
    }
}
