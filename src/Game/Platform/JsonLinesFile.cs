using System.Buffers;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Platform;

/// <summary>
/// Appends one JSON object per line to a file in the user's data folder. The folder and file are made
/// on the first line (or by <see cref="Open"/>); a write that fails is reported once in the log and never stops the game.
/// Ad networks load and report during play, so a line is written without allocating: the writer and its buffer
/// are kept, and so is the file, open (shared with readers) and written at its end.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    private readonly string _path;
    private bool _failed;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter? _writer;
    private SafeFileHandle? _file;

    public JsonLinesFile(string path) => _path = path;

    /// <summary>
    /// Makes the folder, the file and the writer now rather than at the first line, which for a sink of ad events
    /// may come in play; a file that cannot be made is reported as a line that cannot be written is.
    /// </summary>
    public void Open()
    {
        if (_failed) return;
        try
        {
            _writer ??= new Utf8JsonWriter(_buffer);
            WriteAtEnd(ReadOnlySpan<byte>.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public string path => _path;

    public void Append(Action<Utf8JsonWriter> writeObject)
        => Append(writeObject, static (w, write) => write(w));

    /// <summary>Appends a line written by <paramref name="writeObject"/> from <paramref name="state"/> (a static callback makes nothing).</summary>
    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> writeObject)
    {
        if (_failed) return;
        try
        {
            _buffer.ResetWrittenCount();
            if (_writer == null) _writer = new Utf8JsonWriter(_buffer);
            else _writer.Reset(_buffer);
            _writer.WriteStartObject();
            writeObject(_writer, state);
            _writer.WriteEndObject();
            _writer.Flush();
            _buffer.GetSpan(1)[0] = (byte)'\n';
            _buffer.Advance(1);
            WriteAtEnd(_buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        _failed = true;
        Close();
        Log.Warning($"Tracking file '{_path}' cannot be written ({e.Message}); tracking goes on without it.");
    }

    private void WriteAtEnd(ReadOnlySpan<byte> line)
    {
        // A file deleted or moved while open would swallow the lines; it is made again instead.
        if (_file != null && !File.Exists(_path)) Close();
        if (_file == null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            _file = File.OpenHandle(_path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        if (!line.IsEmpty) RandomAccess.Write(_file, line, RandomAccess.GetLength(_file));
    }

    private void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    public void Dispose()
    {
        Close();
        _writer?.Dispose();
        _writer = null;
    }

    public static void WriteParameters(Utf8JsonWriter w, string property, IReadOnlyList<EventParameter> parameters)
    {
        w.WriteStartObject(property);
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p.Number is double n) w.WriteNumber(p.Name, n);
            else w.WriteString(p.Name, p.Text);
        }
        w.WriteEndObject();
    }

    public static void WriteMap(Utf8JsonWriter w, string property, IReadOnlyDictionary<string, string> values)
    {
        w.WriteStartObject(property);
        // A dictionary's own enumerator is a struct; through the interface it would be made on the heap.
        if (values is Dictionary<string, string> d)
            foreach (var (k, v) in d) w.WriteString(k, v);
        else
            foreach (var (k, v) in values) w.WriteString(k, v);
        w.WriteEndObject();
    }
}
