using System.Globalization;
using System.Text.Json;

namespace Sinkhole.Engine.Storage;

/// <summary>What one read of a preferences file found.</summary>
internal sealed class PreferenceFileContent
{
    /// <summary>Every entry that could be read, last one of a key winning.</summary>
    public readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>Why each unreadable entry was dropped, in words for the log.</summary>
    public readonly List<string> dropped = new();

    /// <summary>Null when the file's frame (object, version, entries) is sound; otherwise what is wrong with it.</summary>
    public string? damage;

    public bool isSound => damage == null;
}

/// <summary>
/// Reads the store's file format leniently: a byte-order mark, comments and trailing commas (a hand edit)
/// are accepted, and an entry that cannot be read (a number outside the int range, text where a number is
/// kept, no key) is dropped on its own while every other entry is kept. A file cut short keeps the entries
/// read before the cut, so a torn write loses as little as possible.
/// </summary>
internal static class PreferenceFileReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    public static PreferenceFileContent Read(ReadOnlySpan<byte> bytes, int formatVersion)
    {
        var result = new PreferenceFileContent();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, Options);
        int? version = null;
        bool sawEntries = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                result.damage = "it does not hold an object";
                return result;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.ValueTextEquals("version"u8) ? "version" : reader.ValueTextEquals("entries"u8) ? "entries" : "";
                reader.Read();
                if (name == "version")
                {
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v))
                    {
                        result.damage = "its version is not a whole number";
                        return result;
                    }
                    if (v > formatVersion)
                    {
                        result.damage = $"it was written in format {v}, newer than this game knows ({formatVersion})";
                        return result;
                    }
                    version = v;
                }
                else if (name == "entries")
                {
                    if (reader.TokenType != JsonTokenType.StartArray)
                    {
                        result.damage = "its entries are not a list";
                        return result;
                    }
                    sawEntries = true;
                    ReadEntries(ref reader, result);
                }
                else reader.Skip();
            }
        }
        catch (JsonException e)
        {
            result.damage = $"it is damaged near byte {reader.BytesConsumed} ({FirstSentence(e.Message)})";
            return result;
        }
        catch (InvalidOperationException e)
        {
            // A name that is not valid UTF-8 (bytes damaged on disk) cannot be turned into text.
            result.damage = $"it is damaged near byte {reader.BytesConsumed} ({FirstSentence(e.Message)})";
            return result;
        }
        if (version == null) result.damage = "it has no version";
        else if (!sawEntries) result.damage = "it has no entries";
        return result;
    }

    private static void ReadEntries(ref Utf8JsonReader reader, PreferenceFileContent into)
    {
        int index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                into.dropped.Add($"entry {index} is not an object");
                reader.Skip();
                index++;
                continue;
            }
            var entry = new EntryReader();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Field names are compared as bytes: a damaged name is one the entry does not know.
                string name = reader.ValueTextEquals("k"u8) ? "k" : reader.ValueTextEquals("k16"u8) ? "k16"
                    : reader.ValueTextEquals("i"u8) ? "i" : reader.ValueTextEquals("f"u8) ? "f"
                    : reader.ValueTextEquals("s"u8) ? "s" : reader.ValueTextEquals("s16"u8) ? "s16" : "";
                reader.Read();
                entry.Take(name, ref reader);
            }
            if (entry.Finish(out var key, out var value, out var problem)) into.values[key!] = value!;
            else into.dropped.Add(key != null ? $"entry \"{Printable(key)}\" {problem}" : $"entry {index} {problem}");
            index++;
        }
    }

    /// <summary>The fields of one entry as they come; the checks wait for the end, so field order does not matter.</summary>
    private struct EntryReader
    {
        private string? _key;
        private object? _value;
        private string? _problem;
        private int _values;

        public void Take(string name, ref Utf8JsonReader reader)
        {
            switch (name)
            {
                case "k": _key ??= PlainText(ref reader); break;
                case "k16": _key ??= Utf16Text(ref reader); break;
                case "i":
                    _values++;
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i)) _value = i;
                    else
                    {
                        _problem ??= reader.TokenType == JsonTokenType.Number ? "holds a number that is not a whole number in the range a count can take" : "holds something other than a whole number where one is kept";
                        reader.Skip();
                    }
                    break;
                case "f":
                    _values++;
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f)) _value = f;
                    else if (reader.TokenType == JsonTokenType.String && float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g)) _value = g;
                    else
                    {
                        _problem ??= "holds something other than a number where one is kept";
                        reader.Skip();
                    }
                    break;
                case "s":
                case "s16":
                    _values++;
                    var s = name == "s" ? PlainText(ref reader) : Utf16Text(ref reader);
                    if (s != null) _value = s;
                    else _problem ??= "holds something other than text where text is kept";
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        public readonly bool Finish(out string? key, out object? value, out string problem)
        {
            key = _key;
            value = _value;
            problem = _problem ?? "";
            if (_key == null) { problem = "has no key"; return false; }
            if (_problem != null) return false;
            if (_values == 0) { problem = "has no value"; return false; }
            if (_values > 1) { problem = "has more than one value"; return false; }
            return true;
        }

        private static string? PlainText(ref Utf8JsonReader reader)
        {
            if (reader.TokenType != JsonTokenType.String) { reader.Skip(); return null; }
            try { return reader.GetString(); }
            catch (InvalidOperationException) { return null; } // not valid UTF-8: the entry is dropped
        }

        // Text with lone surrogates is written as base64 of its UTF-16 code units.
        private static string? Utf16Text(ref Utf8JsonReader reader)
        {
            if (reader.TokenType != JsonTokenType.String) { reader.Skip(); return null; }
            byte[] bytes;
            try { bytes = Convert.FromBase64String(reader.GetString() ?? ""); }
            catch (Exception e) when (e is FormatException or InvalidOperationException) { return null; }
            if (bytes.Length % 2 != 0) return null;
            return new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes));
        }
    }

    /// <summary>A key as a log line can show it: short, and without control characters.</summary>
    internal static string Printable(string key)
    {
        var cut = key.Length > 40 ? key[..40] + "…" : key;
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) || char.IsSurrogate(s[i]) ? '?' : s[i];
        });
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }
}
