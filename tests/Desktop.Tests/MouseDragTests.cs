using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Sinkhole.Desktop.Tests;

/// <summary>
/// Drag steering through the real window: the X server is given a real pointer press, drag and release (XTest),
/// as a player's mouse would, and the hole must drive. Under Xvfb the desktop-wide pointer MonoGame reads does
/// not move while a button is held; the window's own motion events do.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed partial class MouseDragTests(VirtualDisplay display)
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [GeneratedRegex(@"window at \((-?\d+), (-?\d+)\)")]
    private static partial Regex WindowAt();

    [GeneratedRegex(@"The player's hole ended (\d+\.\d) m from its start")]
    private static partial Regex Travelled();

    [Fact]
    public void DraggingTheMouseInTheLowerWindow_SteersTheHole()
    {
        Assert.False(display.offscreen, "this test drives a real pointer and needs an X server (Xvfb)");
        var data = DesktopRunner.NewDataDir();
        using var game = DesktopRunner.Start(display, ["--level", "0", "--frames", "2400", "--data-dir", data]);
        Assert.True(game.WaitForOutput("Scene 'Level 0' loaded", 60), game.outputSoFar);
        var at = WindowAt().Match(game.outputSoFar);
        Assert.True(at.Success, game.outputSoFar);
        int wx = int.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), wy = int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture);
        Thread.Sleep(3000); // the opening places the holes

        var x = XOpenDisplay(display.display!);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            void Move(int px, int py) { XTestFakeMotionEvent(x, -1, wx + px, wy + py, 0); XFlush(x); Thread.Sleep(30); }
            void Button(bool down) { XTestFakeButtonEvent(x, 1, down ? 1 : 0, 0); XFlush(x); Thread.Sleep(60); }

            Move(640, 560);
            Button(true); // a tap starts the match
            Button(false);
            Thread.Sleep(500);
            Button(true); // the drag: press low in the window and pull up, then hold
            for (int i = 1; i <= 20; i++) Move(640, 560 - i * 6);
            Thread.Sleep(3000);
            Button(false);
        }
        finally
        {
            XCloseDisplay(x);
        }

        var run = game.Wait(120);
        Assert.True(run.exitCode == 0, run.output);
        var travelled = Travelled().Match(run.output);
        Assert.True(travelled.Success, run.output);
        Assert.True(double.Parse(travelled.Groups[1].Value, CultureInfo.InvariantCulture) > 3.0, $"the hole barely moved: {travelled.Value}");
    }
}
