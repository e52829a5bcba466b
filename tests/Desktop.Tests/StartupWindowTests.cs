using Sinkhole.Engine.Input;

namespace Sinkhole.Desktop.Tests;

/// <summary>The real executable started as a player starts it: no scene named, through start-up to the lobby.</summary>
[Collection(DesktopCollection.Name)]
public sealed class StartupWindowTests(VirtualDisplay display)
{
    /// <summary>A replay file that presses Esc at the given frames and otherwise touches nothing.</summary>
    private static string EscAt(string folder, int frames, params int[] presses)
    {
        var recording = new InputRecording();
        for (int f = 0; f < frames; f++)
        {
            var events = new List<InputEvent>();
            if (presses.Contains(f)) events.Add(new InputEvent(InputEventType.KeyDown, (int)Key.Escape));
            if (presses.Contains(f - 1)) events.Add(new InputEvent(InputEventType.KeyUp, (int)Key.Escape));
            recording.AddFrame(events);
        }
        var path = Path.Combine(folder, "esc.input");
        recording.Save(path);
        return path;
    }

    [Fact]
    public void NoSceneNamed_GoesThroughStartUpAndTheLoaderToTheLobby_WhereEscOpensAndClosesTheQuitQuestion()
    {
        var data = DesktopRunner.NewDataDir();
        var shot = Path.Combine(data, "lobby.png");
        var input = EscAt(data, 150, 90, 120);

        var run = DesktopRunner.Run(display, ["--replay", input, "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.output);
        Assert.DoesNotContain("[Error]", run.output);
        int boot = run.output.IndexOf("Scene 'Boot' loaded", StringComparison.Ordinal);
        int menu = run.output.IndexOf("Scene 'Menu' loaded", StringComparison.Ordinal);
        Assert.True(boot >= 0 && menu > boot, "start-up came first, then the lobby:\n" + run.output);
        Assert.Contains("Load of 'Menu': its first frame drawn", run.output);
        Assert.Contains("Lobby ready: its first interactive frame drawn", run.output);
        // The first Esc has no panel to close on the lobby's main screen: it asks to quit. The second closes that question.
        int ask = run.output.IndexOf("Back key: 'QuitButton' takes it with no panel open.", StringComparison.Ordinal);
        int close = run.output.IndexOf("Back key: 'QuitPanel'.", StringComparison.Ordinal);
        Assert.True(ask >= 0 && close > ask, run.output);
        Assert.DoesNotContain("Quit from the lobby.", run.output);
        Assert.True(Png.Read(shot).ProminentColours(0.002) >= 3, "The lobby is nearly blank.");
    }
}
