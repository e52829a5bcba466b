using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Sinkhole.Engine.Storage;

/// <summary>
/// Turns the store's values into the file's bytes and puts them on disk. The buffer and the JSON writer are
/// kept from one save to the next, so a save in play makes no garbage; the bytes stay in the buffer until the
/// next save is serialized.
/// </summary>
internal sealed class PreferenceWriter
{
    private static readonly JsonEncodedText Version = JsonEncodedText.Encode("version");
    private static readonly JsonEncodedText Entries = JsonEncodedText.Encode("entries");
    private static readonly JsonEncodedText Key = JsonEncodedText.Encode("k");
    private static readonly JsonEncodedText Key16 = JsonEncodedText.Encode("k16");
    private static readonly JsonEncodedText Int = JsonEncodedText.Encode("i");
    private static readonly JsonEncodedText Float = JsonEncodedText.Encode("f");
    private static readonly JsonEncodedText Text = JsonEncodedText.Encode("s");
    private static readonly JsonEncodedText Text16 = JsonEncodedText.Encode("s16");

    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;

    public PreferenceWriter() => _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });

    /// <summary>The bytes of the last <see cref="Serialize"/>.</summary>
    public ReadOnlySpan<byte> written => _buffer.WrittenSpan;

    /// <summary>Writes the entries in the order given (the store keeps its keys sorted, so the file is stable).</summary>
    public void Serialize(List<string> orderedKeys, Dictionary<string, PreferenceValue> values)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber(Version, PreferenceStore.FormatVersion);
        _json.WriteStartArray(Entries);
        foreach (var key in orderedKeys)
        {
            var value = values[key];
            _json.WriteStartObject();
            WriteText(Key, Key16, key);
            switch (value.kind)
            {
                case PreferenceValue.Kind.Int: _json.WriteNumber(Int, value.intValue); break;
                case PreferenceValue.Kind.Float when float.IsFinite(value.floatValue): _json.WriteNumber(Float, value.floatValue); break;
                case PreferenceValue.Kind.Float: WriteNonFinite(value.floatValue); break;
                case PreferenceValue.Kind.String: WriteText(Text, Text16, value.stringValue!); break;
            }
            _json.WriteEndObject();
        }
        _json.WriteEndArray();
        _json.WriteEndObject();
        _json.Flush();
    }

    // NaN and the infinities have no JSON number, so they are kept as text ("NaN", "Infinity", "-Infinity").
    private void WriteNonFinite(float f)
    {
        Span<char> text = stackalloc char[16];
        f.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        _json.WriteString(Float, text[..n]);
    }

    // JSON text cannot hold a lone surrogate, so such strings are kept as base64 of their UTF-16 units.
    private void WriteText(JsonEncodedText name, JsonEncodedText name16, string text)
    {
        if (IsWellFormed(text))
        {
            _json.WriteString(name, text);
            return;
        }
        // Raw code units: an encoder would replace the lone surrogates this exists to keep.
        var units = System.Runtime.InteropServices.MemoryMarshal.AsBytes(text.AsSpan());
        var chars = ArrayPool<char>.Shared.Rent((units.Length + 2) / 3 * 4);
        try
        {
            Convert.TryToBase64Chars(units, chars, out int n);
            _json.WriteString(name16, chars.AsSpan(0, n));
        }
        finally { ArrayPool<char>.Shared.Return(chars); }
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Replaces the file with the bytes: write a temporary file, flush it to disk, move the current file to
    /// the backup, move the new one in. Throws what the disk throws; nothing is replaced then.
    /// </summary>
    public static void WriteFile(string path, string temporaryPath, string backupPath, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (Directory.Exists(path)) throw new IOException("a folder stands where the file should be");
        using (var fs = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // Both moves are renames: each is all-or-nothing, and between them the backup holds the last save.
        if (File.Exists(path)) File.Move(path, backupPath, overwrite: true);
        File.Move(temporaryPath, path, overwrite: false);
    }
}
