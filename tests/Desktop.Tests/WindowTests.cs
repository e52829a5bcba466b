/*
 * Starts the desktop program on a virtual display, or on none, and checks what it leaves behind:
 * exit code, output, screenshot, log and settings. Normal runs are given a frame count so that
 * they end by themselves, and refused ones must explain themselves without a stack trace.
 * Screenshots are judged by size, number of prominent colours and share of matching pixels, not
 * against a stored picture.
 */
namespace Sinkhole.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class WindowTests(VirtualDisplay display)
{
    [Fact]
    public void Window_SavesTitleScreenshotAndLog_WhenTheSceneHasNothingToShow()
    {
        var data = DesktopRunner.NewDataDir();
        var shot = Path.Combine(data, "title.png");

        var run = DesktopRunner.Run(display, ["--scene", "Empty", "--frames", "30", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.output);
        var png = Png.Read(shot);
        // No size was asked for, so this is the default window size.
        Assert.Equal((1280, 720), (png.width, png.height));
        // The sky fills most of the picture and the white title sits in the middle.
        Assert.True(png.ProminentColours(0.002) >= 2, "The screenshot is a single flat colour.");
        // The box runs from (400, 330) to (880, 420), centred on x = 640, and over 15% of it must
        // be nearly white.
        Assert.True(png.Share(400, 330, 880, 420, (r, g, b) => r > 235 && g > 235 && b > 235) > 0.15, "No white title in the middle.");
        // The corner must hold no such pixel; without this, an all-white picture would pass the
        // title check.
        Assert.Equal(0, png.Share(0, 0, 300, 200, (r, g, b) => r > 235 && g > 235 && b > 235));
        var log = File.ReadAllText(Path.Combine(data, "logs", "sinkhole.log"));
        Assert.Contains("Screenshot saved", log);
    }

    [Fact]
    public void Window_StartsTheGameWithoutErrors_WhenNoSceneIsNamed()
    {
        var data = DesktopRunner.NewDataDir();
        var shot = Path.Combine(data, "start.png");

        var run = DesktopRunner.Run(display, ["--frames", "60", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.output);
        Assert.DoesNotContain("[Error]", run.output);
        // No sound card here: the silent device (or muting) must be chosen without a fault.
        Assert.Matches("Audio: (device ready|no usable device|no sound card)", run.output);
        // One account of the sound device, not "ready" and then "none" (closing the window is not losing it).
        Assert.DoesNotContain("No sound device", run.output);
        Assert.True(Png.Read(shot).ProminentColours(0.002) >= 3, "The first screen is nearly blank.");
    }

    [Fact]
    public void Window_UsesRequestedSize_AndSurvivesCorruptSettings()
    {
        var data = DesktopRunner.NewDataDir();
        var settings = Path.Combine(data, "desktop-settings.json");
        // The text breaks off inside the word true, so it cannot be parsed as JSON.
        const string corrupt = "{ \"vsync\": tru";
        File.WriteAllText(settings, corrupt);
        var shot = Path.Combine(data, "small.png");

        var run = DesktopRunner.Run(display, ["--frames", "5", "--size", "800x600", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.output);
        Assert.Equal((800, 600), (Png.Read(shot).width, Png.Read(shot).height));
        Assert.Contains("could not be read", run.output);
        // The unreadable file must stay as it was, not be replaced by defaults, so a player can
        // still mend it.
        Assert.Equal(corrupt, File.ReadAllText(settings));
    }

    [Theory]
    [InlineData("--size", "12x", "not a size")]
    [InlineData("--size", "100x100", "out of range")]
    [InlineData("--frames", "0", "at least 1")]
    [InlineData("--scene", "NoSuchScene", "Known scenes")]
    public void Executable_RefusesBadArgument_WithMessageAndNoTrace(string option, string value, string message)
    {
        List<string> args = [option, value, "--data-dir", DesktopRunner.NewDataDir()];
        // One frame makes the run end soon even if the bad value were accepted. The --frames case
        // is left out so the option is not given twice.
        if (option != "--frames") args.AddRange(["--frames", "1"]);

        var run = DesktopRunner.Run(display, args);

        Assert.NotEqual(0, run.exitCode);
        Assert.Contains(message, run.output);
        Assert.DoesNotContain("   at ", run.output);
    }

    [Fact]
    public void Executable_ExplainsAndFails_WhenNoDisplayExists()
    {
        // No virtual display is passed and the three variables that could point to one are given
        // as null.
        var run = DesktopRunner.Run(null, ["--frames", "1", "--data-dir", DesktopRunner.NewDataDir()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });

        // The code is checked exactly, as it tells a missing display apart from a bad option.
        Assert.Equal(3, run.exitCode);
        Assert.Contains("No display found", run.output);
        Assert.DoesNotContain("   at ", run.output);
    }
}
