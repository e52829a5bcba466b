/*
 * Runs the built desktop program through DesktopRunner and judges it by its exit code, its printed
 * output and the files left in its data folder. Runs that should end well must exit with 0, bad
 * options with 1 and damaged content with 5. Replay tests pull a state hash out of the output with
 * the two generated patterns and compare it with a headless replay or with the recorded run. Runs
 * ask for a new data folder, so that saved state from one does not steer the next, and the output
 * serves as the failure message.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Content;

namespace Sinkhole.Desktop.Tests;

/// <summary>The command line as a tester uses it: counted and replayed runs, bad options, signals, damaged content.</summary>
[Collection(DesktopCollection.Name)]
public sealed partial class RunOptionsTests(VirtualDisplay display)
{
    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file. Parent is
    /// null above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Sinkhole.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Sinkhole.sln not found above the test binaries.");
    }

    private static string GoldenInput => Path.Combine(RepoRoot(), "tests", "Game.Tests", "Arena", "golden-level0.input");

    /// <summary>
    /// Group 1 holds exactly sixteen upper-case hex digits. Callers assert Success before reading
    /// it, because the group of a failed match is just an empty string, and two of those would
    /// compare as equal.
    /// </summary>
    [GeneratedRegex(@"State hash after the replay: ([0-9A-F]{16})")]
    private static partial Regex ReplayHash();

    [GeneratedRegex(@"Recorded \d+ frames of input to '[^']*'; state hash ([0-9A-F]{16})")]
    private static partial Regex RecordedHash();

    [Fact]
    public void AReplayedDesktopRun_EndsInTheStateAHeadlessReplayOfTheSameFileEndsIn()
    {
        // The seed and scene must be the same as for the headless host below; a difference in
        // either would compare two different matches.
        var run = DesktopRunner.Run(display, ["--scene", "Game", "--seed", "7", "--replay", GoldenInput, "--data-dir", DesktopRunner.NewDataDir()]);
        Assert.True(run.exitCode == 0, run.output);
        var desktop = ReplayHash().Match(run.output);
        Assert.True(desktop.Success, run.output);

        var recording = InputRecording.Load(GoldenInput);
        string headless;
        // The hash is computed inside the block because Compute takes no world as an argument: it
        // has to run while this host is still alive.
        using (var host = new HeadlessHost(seed: 7, scenes: GameScenes.Register(new SceneRegistry())))
        {
            host.scenes.LoadScene(GameScene.Name);
            // The replay starts after the scene is loaded and before the first step, so the first
            // frame stepped already takes its input from the recording.
            host.world.GetSystem<InputSystem>().StartReplay(recording);
            // Stepping exactly as many frames as were recorded makes the headless state end where
            // the recording does.
            host.Step(recording.frameCount);
            headless = MatchStateHash.Compute();
        }
        Assert.Equal(headless, desktop.Groups[1].Value);
    }

    [Fact]
    public void ARecordedRun_WritesItsInput_AndEveryReplayOfItEndsInTheStateTheRecordedRunEndedIn()
    {
        var data = DesktopRunner.NewDataDir();
        var file = Path.Combine(data, "run.input");
        var recorded = DesktopRunner.Run(display, ["--level", "1", "--seed", "3", "--frames", "240", "--record", file, "--data-dir", data]);
        Assert.True(recorded.exitCode == 0, recorded.output);
        // One input frame is written for each frame run, so 240 counted frames give a recording of
        // 240.
        Assert.Equal(240, InputRecording.Load(file).frameCount);
        var original = RecordedHash().Match(recorded.output);
        Assert.True(original.Success, recorded.output);

        var hashes = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            // Level and seed are repeated from the recorded run, as the test passes them itself
            // each time. No frame count is given: the recording decides the length.
            var replayed = DesktopRunner.Run(display, ["--level", "1", "--seed", "3", "--replay", file, "--data-dir", DesktopRunner.NewDataDir()]);
            Assert.True(replayed.exitCode == 0, replayed.output);
            var hash = ReplayHash().Match(replayed.output);
            Assert.True(hash.Success, replayed.output);
            hashes.Add(hash.Groups[1].Value);
        }
        // Comparing the replays with each other first tells a replay that varies from run to run
        // apart from one that is steady but differs from the recorded run.
        Assert.Equal(hashes[0], hashes[1]);
        // Regression: the recorded run built its scenes in stages while the replay built them in one frame.
        Assert.Equal(original.Groups[1].Value, hashes[0]);
    }

    [Fact]
    public void TheSameSeedAndFrameCount_GiveTheSamePicture_AndLevelOpensTheLevelAsked()
    {
        var shots = new List<byte[]>();
        string output = "";
        for (int i = 0; i < 2; i++)
        {
            // A folder per pass keeps anything the first run saved from changing the second
            // picture.
            var data = DesktopRunner.NewDataDir();
            var shot = Path.Combine(data, "shot.png");
            var run = DesktopRunner.Run(display, ["--level", "3", "--seed", "5", "--frames", "150", "--screenshot", shot, "--data-dir", data]);
            Assert.True(run.exitCode == 0, run.output);
            shots.Add(File.ReadAllBytes(shot));
            output = run.output;
        }
        Assert.Contains("Scene 'Level 3' loaded", output);
        // This compares the bytes of the PNG files, not decoded pixels, so the encoding has to
        // repeat as well.
        Assert.Equal(shots[0], shots[1]);
    }

    /// <summary>
    /// Each case gives a label used in the failure text, the arguments, and a piece of the expected
    /// message. 99999999999 is above the int maximum of 2147483647, yet it must be answered with
    /// the range message, not the one for text that is no number.
    /// </summary>
    [Theory]
    [InlineData("not a number", new[] { "--frames", "abc" }, "--frames takes a whole number, not 'abc'")]
    [InlineData("beyond any int", new[] { "--frames", "99999999999" }, "--frames must be at least 1")]
    [InlineData("a seed that is no number", new[] { "--seed", "seven", "--frames", "1" }, "--seed takes a whole number")]
    [InlineData("a screenshot of no counted run", new[] { "--screenshot", "x.png" }, "--screenshot needs --frames")]
    [InlineData("a negative level", new[] { "--level", "-1", "--frames", "1" }, "--level must be at least 0")]
    [InlineData("a level past the list", new[] { "--level", "100000", "--frames", "1" }, "is past the last level")]
    [InlineData("a level with another scene", new[] { "--level", "1", "--scene", "RenderTest", "--frames", "1" }, "cannot be combined with --scene")]
    [InlineData("a replay that is not there", new[] { "--replay", "/nonexistent/run.input" }, "--replay:")]
    [InlineData("recording and replaying at once", new[] { "--record", "a.input", "--replay", "b.input" }, "Choose one of --record and --replay")]
    public void EveryBadOption_ExitsWithOne_AndItsMessage_WithoutATrace(string what, string[] args, string message)
    {
        var run = DesktopRunner.Run(display, [.. args, "--data-dir", DesktopRunner.NewDataDir()]);

        Assert.True(run.exitCode == 1, $"{what}: exit {run.exitCode}\n{run.output}");
        Assert.Contains(message, run.output);
        // Lines of a .NET stack trace begin with this text, so its absence shows the error was
        // told as a message.
        Assert.DoesNotContain("   at ", run.output);
        Assert.DoesNotContain("Unhandled exception", run.output);
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void ASignal_QuitsTheGameTheWayClosingTheWindowDoes_SavingFirst(string name, int number)
    {
        var data = DesktopRunner.NewDataDir();
        // The frame count is far more than should be drawn before the signal arrives, so the exit
        // comes from the signal and not from the count running out.
        using var game = DesktopRunner.Start(display, ["--frames", "100000", "--data-dir", data]);
        // The signal is held back until this line appears, so that it reaches a game that has
        // started and not a process still loading.
        Assert.True(game.WaitForOutput("HeartBeat initialized", 60), game.outputSoFar);

        // Passes the signal as a number, such as -15, and waits for the kill command itself; the
        // game's own exit is awaited below.
        using (var kill = Process.Start("kill", ["-" + number, game.processId.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        var run = game.Wait(60);

        Assert.True(run.exitCode == 0, run.output);
        Assert.Contains($"{name} received: saving and quitting.", run.output);
        Assert.Contains("Sinkhole closed.", run.output);
        // The first start hands out the heart refills; they reached the disk.
        var saved = File.ReadAllText(Path.Combine(data, "preferences.json"));
        Assert.Contains("\"HeartBeatAvalible\"", saved);
    }

    [Fact]
    public void DamagedContent_StopsTheStartWithExitFive_NamingFileAndField()
    {
        // A copy of the built game with its own content folder beside it, which it finds before the source tree's.
        var copy = Path.Combine(Path.GetTempPath(), "sinkhole-content-exe", Guid.NewGuid().ToString("N"));
        var built = Path.GetDirectoryName(DesktopRunner.ExecutablePath)!;
        // The build output goes first and the content second: CopyTree overwrites, so the
        // repository's content wins over any files of the same name.
        CopyTree(built, copy);
        CopyTree(Path.Combine(RepoRoot(), "content"), Path.Combine(copy, "content"));
        var recipe = Path.Combine(copy, "content", "levels", "level_00.json");
        // Replace changes nothing if the recipe no longer holds this exact text. The game would
        // then start normally and the exit code check below would fail, so a changed recipe needs
        // a changed test.
        File.WriteAllText(recipe, File.ReadAllText(recipe).Replace("\"count\": 14", "\"count\": 500"));

        var run = DesktopRunner.Run(display, ["--frames", "1", "--data-dir", DesktopRunner.NewDataDir()], executable: Path.Combine(copy, "Sinkhole.dll"));

        Assert.True(run.exitCode == 5, run.output);
        Assert.Contains("levels/level_00.json: groups[0].count: is 500", run.output);
        Assert.DoesNotContain("   at ", run.output);

        // The recipe is mended first, so that the next stop can only come from the power-up data.
        File.WriteAllText(recipe, File.ReadAllText(recipe).Replace("\"count\": 500", "\"count\": 14"));
        File.WriteAllText(Path.Combine(copy, "content", "data", "powerups.json"), "{ \"magnetData\": [ {\"secPowerUps\": \"six\"} ] }");
        run = DesktopRunner.Run(display, ["--frames", "1", "--data-dir", DesktopRunner.NewDataDir()], executable: Path.Combine(copy, "Sinkhole.dll"));
        Assert.True(run.exitCode == 5, run.output);
        Assert.Contains("powerups.json: magnetData[0].secPowerUps: should be a whole number", run.output);

        // A named scene is checked against the content before the window opens; the damage is told all the same.
        run = DesktopRunner.Run(display, ["--scene", "Menu", "--frames", "1", "--data-dir", DesktopRunner.NewDataDir()], executable: Path.Combine(copy, "Sinkhole.dll"));
        Assert.True(run.exitCode == 5, run.output);
        Assert.Contains("powerups.json: magnetData[0].secPowerUps: should be a whole number", run.output);
        Assert.DoesNotContain("Graphics:", run.output);
    }

    /// <summary>
    /// Copies a folder with everything below it, overwriting files that are already there. Folders
    /// are made first because File.Copy does not create them.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // The loop above makes this folder only as a parent of a subfolder; a source without
        // subfolders needs it made here.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
