using System.Text.Json;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Platform;

/// <summary>
/// Appends one JSON object per line to a file in the user's data folder. The folder and file are made
/// on the first line; a write that fails is reported once in the log and never stops the game.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly string _path;
    private bool _failed;

    public JsonLinesFile(string path) => _path = path;

    public string path => _path;

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        if (_failed) return;
        try
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                writeObject(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Warning($"Tracking file '{_path}' cannot be written ({e.Message}); tracking goes on without it.");
        }
    }

    public static void WriteParameters(Utf8JsonWriter w, string property, IReadOnlyList<EventParameter> parameters)
    {
        w.WriteStartObject(property);
        foreach (var p in parameters)
        {
            if (p.Number is double n) w.WriteNumber(p.Name, n);
            else w.WriteString(p.Name, p.Text);
        }
        w.WriteEndObject();
    }

    public static void WriteMap(Utf8JsonWriter w, string property, IReadOnlyDictionary<string, string> values)
    {
        w.WriteStartObject(property);
        foreach (var (k, v) in values) w.WriteString(k, v);
        w.WriteEndObject();
    }
}
