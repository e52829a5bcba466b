namespace Sinkhole.Engine.Storage;

/// <summary>
/// One stored value held as its own type, so setting a number in play does not box it. A value of one kind
/// reads as the default through the getters of the others, as the file keeps them apart.
/// </summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    public enum Kind : byte { Int, Float, String }

    public readonly Kind kind;
    public readonly int intValue;
    public readonly float floatValue;
    public readonly string? stringValue;

    private PreferenceValue(Kind kind, int i, float f, string? s)
    {
        this.kind = kind;
        intValue = i;
        floatValue = f;
        stringValue = s;
    }

    public static PreferenceValue Of(int value) => new(Kind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(Kind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(Kind.String, 0, 0f, value);

    /// <summary>A value as the file reader gives it (int, float or string); null for anything else.</summary>
    public static PreferenceValue? From(object value) => value switch
    {
        int i => Of(i),
        float f => Of(f),
        string s => Of(s),
        _ => null,
    };

    // Floats compare by bits: NaN equals the NaN it was set to, and -0 is a change from 0.
    public bool Equals(PreferenceValue other) => kind == other.kind && kind switch
    {
        Kind.Int => intValue == other.intValue,
        Kind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(stringValue, other.stringValue, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(kind, intValue, floatValue, stringValue);
}
