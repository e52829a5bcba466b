/*
 * Runs the built game as a child process for tests and collects its exit code and output.
 * VirtualDisplay is shared through the xunit collection and supplies the display; DesktopRunner
 * builds the command line and environment and returns a RunningGame, which gathers both output
 * streams on background handlers until Wait or Dispose ends it. Run does start and wait in one
 * call, while Start lets a test watch the output or signal the process first and leaves disposal
 * to the caller.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Sinkhole.Desktop.Tests;

public sealed record RunResult(int exitCode, string stdout, string stderr)
{
    public string output => stdout + stderr;
}

/// <summary>
/// One virtual display for the whole test run: an Xvfb we start ourselves, or, where Xvfb is
/// missing, SDL's offscreen driver (the game then draws into its off-screen frame only).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public string? display { get; }
    public bool offscreen => display == null;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            // Without Xvfb an already set DISPLAY is used; _xvfb stays null, so Dispose leaves
            // that display alone.
            display = string.IsNullOrEmpty(existing) ? null : existing;
            return;
        }
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd picks a free display number and tells it: no race with other runs on the machine.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        // Stderr is redirected, so it must be drained; a full pipe would block Xvfb.
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        // Xvfb writes the number to descriptor 1, its stdout, so "99" becomes ":99". The wait ends
        // with a TimeoutException after 20 s rather than hanging the run.
        var line = _xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line)) throw new InvalidOperationException("Xvfb named no display.");
        display = ":" + line.Trim();
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DesktopCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Desktop window";
}

/// <summary>Starts the built executable with arguments, on the virtual display, and waits for it.</summary>
public static class DesktopRunner
{
    public static string ExecutablePath { get; } = LocateExecutable();

    private static string LocateExecutable()
    {
        // The configuration comes from metadata in the test assembly, so a value of Release picks
        // the build under bin/Release; without it Debug is assumed.
        var config = typeof(DesktopRunner).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "DesktopBuildConfiguration")?.Value ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The folder with the solution marks the root; a missing build there fails at once
            // instead of searching further up.
            if (!File.Exists(Path.Combine(dir.FullName, "Sinkhole.sln"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "Sinkhole.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"The desktop build is missing at {dll}; build src/Desktop first.");
        }
        throw new DirectoryNotFoundException("The repository root (Sinkhole.sln) was not found above the test folder.");
    }

    /// <summary>
    /// The GUID gives each call its own folder, so runs do not share files; nothing here deletes
    /// it.
    /// </summary>
    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sinkhole-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static RunResult Run(VirtualDisplay? display, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120, string? executable = null)
    {
        using var game = Start(display, args, env, executable);
        return game.Wait(timeoutSeconds);
    }

    /// <summary>Starts the game and returns at once; the caller waits for it (and may signal it first).</summary>
    public static RunningGame Start(VirtualDisplay? display, IEnumerable<string> args, IDictionary<string, string?>? env = null, string? executable = null)
    {
        // Prefers the dotnet host named by the environment when that file exists, otherwise the
        // one on PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(executable ?? ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Removed so that SDL cannot choose a Wayland session over the virtual display.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null)
        {
            // Sets one variable and clears the other, so a value inherited from the test process
            // cannot override the choice; a null display leaves both as inherited.
            if (display.offscreen) { psi.Environment.Remove("DISPLAY"); psi.Environment["SDL_VIDEODRIVER"] = "offscreen"; }
            else { psi.Environment["DISPLAY"] = display.display; psi.Environment.Remove("SDL_VIDEODRIVER"); }
        }
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Applied last, so a caller can override the settings above; a null value removes the
        // variable.
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        var p = Process.Start(psi) ?? throw new InvalidOperationException("The game did not start.");
        return new RunningGame(p);
    }
}

/// <summary>A started game: its output as it arrives, a way to signal it, and the wait for its end.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    internal RunningGame(Process p)
    {
        _p = p;
        p.StandardInput.Close();
        // Handlers run on other threads, hence the locks; null Data marks the end of the stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public int processId => _p.Id;

    public string outputSoFar
    {
        // Takes the locks in the order Wait uses, stdout then stderr, so the two cannot deadlock.
        get { lock (_stdout) lock (_stderr) return _stdout.ToString() + _stderr; }
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; false if the game ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, int timeoutSeconds)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < until)
        {
            if (outputSoFar.Contains(text, StringComparison.Ordinal)) return true;
            // Looks once more, as the text may have arrived between the check above and the exit.
            if (_p.HasExited) return outputSoFar.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public RunResult Wait(int timeoutSeconds)
    {
        if (!_p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
            throw new TimeoutException($"The game did not quit within {timeoutSeconds} s. Output:\n{outputSoFar}");
        }
        // The timed overload can return before the output handlers finish; this one waits for
        // them, so the result holds the complete output.
        _p.WaitForExit();
        lock (_stdout) lock (_stderr) return new RunResult(_p.ExitCode, _stdout.ToString(), _stderr.ToString());
    }

    public void Dispose()
    {
        // Ends a game still running, for instance after a failed assertion, along with its child
        // processes.
        try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _p.Dispose();
    }
}
