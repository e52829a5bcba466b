// The log is the one writer to the console, and stamps its lines with the wall clock.
#pragma warning disable RS0030

namespace Sinkhole.Engine.Runtime;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel level, string message, int frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The debug log. Lines go to the process-wide sinks (console, log file) and to the in-memory
/// buffer of the current world, which tests read. Logging never changes game state.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> s_sinks = new();
    private static readonly object s_lock = new();

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock) s_sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock) s_sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null)
        => Write(LogLevel.Error, context == null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var world = World.CurrentOrNull;
        var entry = new LogEntry(level, message, world?.clock.frameCount ?? 0);
        world?.logBuffer.Write(entry);
        lock (s_lock)
        {
            foreach (var sink in s_sinks)
            {
                try { sink.Write(entry); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
    }
}

/// <summary>Keeps the last lines in memory (bounded), for tests and the in-game console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly int _capacity;
    private readonly Queue<LogEntry> _entries;

    /// <summary>Room for <paramref name="initialCapacity"/> lines is made at once, so the first lines of play grow nothing.</summary>
    public MemoryLogSink(int capacity = 10_000, int initialCapacity = 16)
    {
        _capacity = Math.Max(1, capacity);
        _entries = new Queue<LogEntry>(Math.Clamp(initialCapacity, 0, _capacity));
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            if (_entries.Count == _capacity) _entries.Dequeue();
            _entries.Enqueue(entry);
        }
    }

    public IReadOnlyList<LogEntry> entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public bool Contains(string message, LogLevel? level = null)
    {
        lock (_entries)
            return _entries.Any(e => e.message == message && (level == null || e.level == level));
    }

    public int Count(string message)
    {
        lock (_entries) return _entries.Count(e => e.message == message);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel minimum = LogLevel.Info;

    // Named without formatting the enum, which boxes it in unoptimised code (a line logged now and then is not optimised).
    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Level " + (int)level,
    };

    // Lines are formatted into this kept buffer (grown for a longer one), so a line logged in play makes no string.
    private char[] _line = new char[256];

    public void Write(in LogEntry entry)
    {
        if (entry.level < minimum) return;
        var w = entry.level == LogLevel.Info ? Console.Out : Console.Error;
        int n;
        while (!_line.AsSpan().TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"[{LevelName(entry.level)}] {entry.message}", out n))
            _line = new char[_line.Length * 2];
        w.WriteLine(_line, 0, n);
    }
}

/// <summary>Appends to a log file; the file is replaced at each start so it stays small.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file '{path}' could not be opened ({e.Message}); logging to the console only.");
        }
    }

    // As the console's: a kept buffer, so a line logged in play makes no string.
    private char[] _line = new char[256];

    public void Write(in LogEntry entry)
    {
        if (_writer == null) return;
        // The time and frame go in as text: formatting a value in the line boxes it in unoptimised code.
        Span<char> time = stackalloc char[40], frame = stackalloc char[12];
        DateTime.UtcNow.TryFormat(time, out int t, "O", System.Globalization.CultureInfo.InvariantCulture);
        entry.frame.TryFormat(frame, out int f, default, System.Globalization.CultureInfo.InvariantCulture);
        ReadOnlySpan<char> at = time[..t], number = frame[..f];
        int n;
        while (!_line.AsSpan().TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{at} [{ConsoleLogSink.LevelName(entry.level)}] f{number} {entry.message}", out n))
            _line = new char[_line.Length * 2];
        _writer.WriteLine(_line, 0, n);
    }

    public void Dispose() => _writer?.Dispose();
}
