/*
 * Turns the text of a JSON data file into typed objects and checked values, and reports what it
 * rejects as a DataAssetException naming the file. ReadText fetches the text, Parse maps it onto a
 * class whose members may be null, and the remaining checks take such members one at a time,
 * returning the plain value or throwing. An instance holds just the file name, which Fail puts
 * into its exceptions. Checking stops at the first fault, so a file with two mistakes reports one
 * per load.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Sinkhole.Game.Content.Data;

/// <summary>Reads one data file and checks its values, failing with the file and field named.</summary>
internal sealed class DataCheck
{
    public readonly string file;

    public DataCheck(string file) => this.file = file;

    /// <summary>
    /// Returns the exception instead of throwing it, so a check can write "value ?? throw
    /// Fail(...)" as one expression. An empty field means the fault concerns the whole file.
    /// </summary>
    public DataAssetException Fail(string field, string problem) => new(file, field, problem);

    /// <summary>Parses JSON text into a DTO; syntax, type and unknown-field errors name the JSON path and line.</summary>
    public T Parse<T>(string text, JsonTypeInfo<T> info) where T : class
    {
        try
        {
            // The JSON text "null" is valid and deserializes to null. The exception thrown for it
            // is not a JsonException, so the catch below lets it pass unchanged.
            return JsonSerializer.Deserialize(text, info) ?? throw Fail("", "the file holds null instead of an object");
        }
        catch (JsonException e)
        {
            // Parser paths start at the root sign, so "$.levels[2]" is reported as "levels[2]",
            // and a fault at the root leaves the field empty.
            var path = string.IsNullOrEmpty(e.Path) ? "" : e.Path.TrimStart('$', '.');
            // The parser counts lines from zero, hence the added one.
            var line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw new DataAssetException(file, path, InWords(e) + line, e);
        }
    }

    /// <summary>
    /// Static because the text is read before a file has its checker. A missing file raises an
    /// IOException too, so it is reported the same way as a locked one.
    /// </summary>
    public static string ReadText(string path)
    {
        var name = Path.GetFileName(path);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(name, "", $"cannot be read ({e.Message})", e);
        }
    }

    /// <summary>The parser's complaint as a person reads it: what is wrong with the value, never a .NET type name.</summary>
    internal static string InWords(JsonException e)
    {
        var message = FirstSentence(e.Message);
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
            return "is not a field this file has (check its spelling)";
        int to = message.IndexOf("could not be converted to ", StringComparison.Ordinal);
        if (to >= 0)
        {
            // What follows the marker is the .NET type, such as "System.Int32[]". The list test
            // must come before the number tests because that text also contains "Int32", and its
            // EndsWith works only because FirstSentence has cut off the path.
            var type = message[(to + "could not be converted to ".Length)..];
            if (type.EndsWith("[]", StringComparison.Ordinal) || type.Contains("List", StringComparison.Ordinal)) return "should be a list in [ ]";
            if (type.Contains("Int32", StringComparison.Ordinal) || type.Contains("Int64", StringComparison.Ordinal)) return "should be a whole number";
            if (type.Contains("Single", StringComparison.Ordinal) || type.Contains("Double", StringComparison.Ordinal)) return "should be a number";
            if (type.Contains("Boolean", StringComparison.Ordinal)) return "should be true or false";
            if (type.Contains("String", StringComparison.Ordinal)) return "should be text in quotes";
            if (type.Contains("Dictionary", StringComparison.Ordinal)) return "should be an object in { }";
            return "holds the wrong kind of value";
        }
        if (message.Contains("is an invalid start of a value", StringComparison.Ordinal)
            || message.Contains("invalid", StringComparison.OrdinalIgnoreCase)
            || message.Contains("expected", StringComparison.OrdinalIgnoreCase))
            return "is not valid JSON here (" + message.TrimEnd('.') + ")";
        return message;
    }

    private static string FirstSentence(string message)
    {
        // Parser messages carry a tail of the form ". Path: $.speed | LineNumber: 3". It is
        // dropped because Parse reports the path and line itself.
        int cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// This overload unwraps a nullable number or flag. Only null counts as missing, so a written 0
    /// or false passes.
    /// </summary>
    public T Required<T>(T? value, string field) where T : struct
        => value ?? throw Fail(field, "is missing");

    public T Required<T>(T? value, string field) where T : class
        => value ?? throw Fail(field, "is missing");

    /// <summary>
    /// The length is measured on the text as written, and surrounding spaces stay in the result.
    /// </summary>
    public string Text(string? value, string field, int maxLength = 64)
    {
        if (string.IsNullOrWhiteSpace(value)) throw Fail(field, "is missing or empty");
        if (value.Length > maxLength) throw Fail(field, $"is longer than {maxLength} characters");
        return value;
    }

    public int Int(int? value, string field, int min, int max, int? fallback = null)
    {
        // The fallback replaces a missing value only, and it goes through the same range test.
        // With a min of 1, a written 0 fails instead of taking the fallback.
        int v = value ?? fallback ?? throw Fail(field, "is missing");
        if (v < min || v > max) throw Fail(field, $"is {v}, outside {min}..{max}");
        return v;
    }

    public float Float(float? value, string field, float min, float max, float? fallback = null)
    {
        float v = value ?? fallback ?? throw Fail(field, "is missing");
        // NaN compares false with both bounds, so the range test below would let it through.
        if (!float.IsFinite(v)) throw Fail(field, "is not a finite number");
        if (v < min || v > max)
            throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"is {v}, outside {min}..{max}"));
        return v;
    }

    public Vector3 Vec3(float[]? value, string field, float limit, Vector3? fallback = null)
    {
        // Unlike in Int and Float, the fallback is returned without a limit check.
        if (value == null) return fallback ?? throw Fail(field, "is missing");
        if (value.Length != 3) throw Fail(field, $"needs 3 numbers, has {value.Length}");
        // The limit bounds each component, not the vector's length: with a limit of 10, [10, -10,
        // 0] passes, while [0, 10.5, 0] fails and is reported at index 1.
        for (int i = 0; i < 3; i++)
            if (!float.IsFinite(value[i]) || MathF.Abs(value[i]) > limit)
                throw Fail($"{field}[{i}]", string.Create(CultureInfo.InvariantCulture, $"is {value[i]}, outside -{limit}..{limit}"));
        return new Vector3(value[0], value[1], value[2]);
    }

    public Vector2 Vec2(float[]? value, string field, float limit)
    {
        if (value == null) throw Fail(field, "is missing");
        if (value.Length != 2) throw Fail(field, $"needs 2 numbers, has {value.Length}");
        for (int i = 0; i < 2; i++)
            if (!float.IsFinite(value[i]) || MathF.Abs(value[i]) > limit)
                throw Fail($"{field}[{i}]", string.Create(CultureInfo.InvariantCulture, $"is {value[i]}, outside -{limit}..{limit}"));
        return new Vector2(value[0], value[1]);
    }

    public T Enum<T>(string? value, string field, T? fallback = null) where T : struct, System.Enum
    {
        if (value == null) return fallback ?? throw Fail(field, "is missing");
        // TryParse also accepts digits, so "1" would yield a defined member. The int test turns it
        // down, which keeps the files on names.
        if (System.Enum.TryParse<T>(value, ignoreCase: true, out var r) && System.Enum.IsDefined(r) && !int.TryParse(value, out _))
            return r;
        var names = string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
        throw Fail(field, $"is \"{value}\", expected one of {names}");
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" to linear 0..1 RGBA.</summary>
    public Vector4 Color(string? value, string field, Vector4? fallback = null)
    {
        if (value == null) return fallback ?? throw Fail(field, "is missing");
        var s = value.Trim();
        if (s.StartsWith('#') && (s.Length == 7 || s.Length == 9)
            && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgba))
        {
            // Six digits get an opaque alpha byte appended: FF8800 becomes FF8800FF, which gives
            // about (1, 0.533, 0, 1).
            if (s.Length == 7) rgba = (rgba << 8) | 0xFF;
            return new Vector4((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        }
        throw Fail(field, $"is \"{value}\", expected a colour like #FF8800");
    }

    public T[] List<T>(T[]? value, string field, int min, int max)
    {
        if (value == null) throw Fail(field, "is missing");
        if (value.Length < min || value.Length > max) throw Fail(field, $"has {value.Length} entries, expected {min}..{max}");
        // A JSON list may contain null whatever the element type declares, so callers can use the
        // entries without testing them again.
        for (int i = 0; i < value.Length; i++)
            if (value[i] == null) throw Fail($"{field}[{i}]", "is null");
        return value;
    }
}
