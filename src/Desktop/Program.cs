using System.CommandLine;
using Sinkhole.Desktop.Host;

namespace Sinkhole.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1.");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG at this path." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, settings and logs." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var scene = new Option<string?>("--scene") { Description = "Start in this registered scene." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen." };
        var size = new Option<string?>("--size") { Description = "Window size, WIDTHxHEIGHT (default 1280x720)." };
        size.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text != null && !HostOptions.TryParseSize(text, out _, out _, out var error)) r.AddError(error);
        });
        var mute = new Option<bool>("--mute") { Description = "Play no sound." };

        var root = new RootCommand("Sinkhole: steer a hole through the city and swallow everything that fits.")
        {
            frames, screenshot, dataDir, seed, scene, windowed, fullscreen, size, mute,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("Choose one of --windowed and --fullscreen.");
        });
        root.SetAction(parsed =>
        {
            int w = 1280, h = 720;
            if (parsed.GetValue(size) is { } s) HostOptions.TryParseSize(s, out w, out h, out _);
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
            };
            return DesktopHost.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
