using System.Buffers;
using System.Globalization;
using System.Text;

namespace Sinkhole.Engine.UI;

/// <summary>
/// Text as a reader sees it: a string is cut, counted and stepped through by text elements (a letter with
/// its accents, an emoji with its modifiers, a surrogate pair), never between the UTF-16 units of one, so a
/// cut never leaves half a character for a font to choke on. Also cleans what a player types before it is
/// kept: no lone surrogates, no control characters, no bidirectional overrides that would reorder the
/// text around it.
/// </summary>
public static class TextElements
{
    /// <summary>The character drawn in place of a broken UTF-16 unit.</summary>
    public const char Replacement = '\uFFFD';

    /// <summary>True when every surrogate in <paramref name="text"/> is one half of a pair.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// The text with each lone surrogate replaced by <see cref="Replacement"/>; the same instance when there is
    /// none, so a label drawn every frame costs nothing.
    /// </summary>
    public static string ReplaceIllFormed(string text)
    {
        if (IsWellFormed(text)) return text;
        return string.Create(text.Length, text, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    span[i] = c;
                    span[i + 1] = s[i + 1];
                    i++;
                }
                else span[i] = char.IsSurrogate(c) ? Replacement : c;
            }
        });
    }

    /// <summary>
    /// Characters a one-line field never keeps: C0 and C1 controls (tab and newline among them), and the
    /// invisible marks, embeddings, overrides and isolates that change the direction of the text around them.
    /// </summary>
    public static bool IsRefused(Rune r)
    {
        int v = r.Value;
        if (v < 0x20 || (v >= 0x7F && v <= 0x9F)) return true;
        return v is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);
    }

    /// <summary>Typed or pasted text as a field keeps it: lone surrogates and refused characters removed.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool clean = true;
        for (int i = 0; i < text.Length && clean;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used) != OperationStatus.Done || IsRefused(r)) clean = false;
            i += Math.Max(1, used);
        }
        if (clean) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            var status = Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used);
            if (status == OperationStatus.Done && !IsRefused(r)) sb.Append(text, i, used);
            i += Math.Max(1, used);
        }
        return sb.ToString();
    }

    /// <summary>How many text elements the text holds.</summary>
    public static int Count(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i += StringInfo.GetNextTextElementLength(text, i)) n++;
        return n;
    }

    /// <summary>The first <paramref name="maxElements"/> text elements of the text (all of it when it has no more).</summary>
    public static string Truncate(string text, int maxElements)
    {
        if (maxElements <= 0) return "";
        int i = 0, n = 0;
        while (i < text.Length && n < maxElements)
        {
            i += StringInfo.GetNextTextElementLength(text, i);
            n++;
        }
        return i >= text.Length ? text : text[..i];
    }

    /// <summary>The start of the text element that ends at or spans <paramref name="index"/>; 0 at the start.</summary>
    public static int PreviousBoundary(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next >= index) return at;
            at = next;
        }
        return at;
    }

    /// <summary>The end of the text element that starts at or spans <paramref name="index"/>; the length at the end.</summary>
    public static int NextBoundary(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next > index) return next;
            at = next;
        }
        return text.Length;
    }

    /// <summary>The nearest text-element boundary at or before <paramref name="index"/>.</summary>
    public static int SnapBack(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next > index) return at;
            at = next;
        }
        return text.Length;
    }
}
