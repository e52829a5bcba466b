/*
 * Defines the command line, checks it and hands the result to the desktop host. Option parsers and
 * validators do their work during Parse; Invoke then either reports the errors or runs the action
 * set on the root command. The action packs the values into HostOptions, sets two static debug
 * switches and returns the result of DesktopHost.Run, which becomes the process exit code.
 */
using System.CommandLine;
using Sinkhole.Desktop.Host;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after this many frames (the game then steps a fixed 1/60 s a frame).",
            CustomParser = r => HostOptions.ParseWhole(r, "--frames", 1, HostOptions.MaxFrames),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG at this path." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, settings and logs." };
        // The option's type is not nullable, so a null from ParseWhole becomes 1, the same seed
        // used when the option is absent.
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the game's random source.",
            DefaultValueFactory = _ => 1,
            CustomParser = r => HostOptions.ParseWhole(r, "--seed", int.MinValue, int.MaxValue) ?? 1,
        };
        var level = new Option<int?>("--level")
        {
            Description = "Start a match on this level index (0 is the first level of the list).",
            CustomParser = r => HostOptions.ParseWhole(r, "--level", 0, int.MaxValue),
        };
        var record = new Option<string?>("--record") { Description = "Record the run's input to this file (written when the game closes)." };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded input file instead of the devices (fixed 1/60 s steps); the game quits at its end." };
        var scene = new Option<string?>("--scene") { Description = "Start in this registered scene." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen." };
        var size = new Option<string?>("--size") { Description = "Window size, WIDTHxHEIGHT (default 1280x720)." };
        // This check just accepts or rejects the text; the parsed numbers are discarded here and
        // read again in the action. An absent option gives null and passes.
        size.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text != null && !HostOptions.TryParseSize(text, out _, out _, out var error)) r.AddError(error);
        });
        var mute = new Option<bool>("--mute") { Description = "Play no sound." };
        var debugKeys = new Option<bool>("--debug-keys") { Description = "Development keys on (L draws a new point on each map-item spawn area) and the daily rewards' clock controls." };

        var root = new RootCommand("Sinkhole: steer a hole through the city and swallow everything that fits.")
        {
            frames, screenshot, dataDir, seed, scene, windowed, fullscreen, size, mute, level, record, replay, debugKeys,
        };
        // Holds the rules that span several options, which a single option's parser cannot see.
        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("Choose one of --windowed and --fullscreen.");
            // Whether a number option was given, not its value: a value that failed to parse has its own error.
            if (r.GetValue(screenshot) != null && r.GetResult(frames) == null && r.GetValue(replay) == null)
                r.AddError("--screenshot needs --frames N (or --replay FILE): the picture is taken of the last frame.");
            if (r.GetValue(record) != null && r.GetValue(replay) != null) r.AddError("Choose one of --record and --replay.");
            // Naming the Game scene along with a level is allowed: --level 2 --scene Game passes,
            // while --level 2 --scene Other is rejected. The comparison is case-sensitive, so a
            // lower-case game is rejected too.
            if (r.GetResult(level) != null && r.GetValue(scene) is { } named && named != "Game")
                r.AddError("--level starts a match; it cannot be combined with --scene " + named + ".");
        });
        root.SetAction(parsed =>
        {
            int w = 1280, h = 720;
            // The size validator has already accepted this text, so the result is not checked
            // again. Given 800x600, the out arguments replace the defaults; without the option
            // 1280 by 720 stands.
            if (parsed.GetValue(size) is { } s) HostOptions.TryParseSize(s, out w, out h, out _);
            // The fullscreen value has three outcomes: true, false, or null when neither switch
            // was given, which leaves the choice to the host. The validator above has ruled out
            // both together.
            var options = new HostOptions
            {
                frames = parsed.GetValue(frames),
                screenshotPath = parsed.GetValue(screenshot),
                dataDir = parsed.GetValue(dataDir),
                seed = parsed.GetValue(seed),
                scene = parsed.GetValue(scene),
                fullscreen = parsed.GetValue(fullscreen) ? true : parsed.GetValue(windowed) ? false : null,
                width = w,
                height = h,
                mute = parsed.GetValue(mute),
                level = parsed.GetValue(level),
                recordPath = parsed.GetValue(record),
                replayPath = parsed.GetValue(replay),
            };
            // Both statics follow --debug-keys and are set before Run, so they are in place when
            // the host starts.
            FindRandomPoint.debugRedrawKey = parsed.GetValue(debugKeys);
            DailyRewards.debugSetting = parsed.GetValue(debugKeys);
            return DesktopHost.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
