using System.Globalization;

namespace Sinkhole.Game.Progress;

/// <summary>The one formatter of coin, gem and price displays: 1.5K, 2.5M.</summary>
public static class StringFormatNumber
{
    /// <summary>Millions as "M", thousands as "K", with at most one decimal in the current culture; smaller (and negative) numbers plainly.</summary>
    public static string FormatNumberAbbreviated(int number)
    {
        var culture = CultureInfo.CurrentCulture;
        if (number >= 1_000_000) return (number / 1_000_000f).ToString("0.#", culture) + "M";
        if (number >= 1_000) return (number / 1_000f).ToString("0.#", culture) + "K";
        return number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The longest text <see cref="FormatNumberAbbreviated(Span{char}, int)"/> writes.</summary>
    public const int MaxLength = 32;

    /// <summary>
    /// <see cref="FormatNumberAbbreviated(int)"/> written into <paramref name="into"/> (at least <see cref="MaxLength"/>
    /// long), for a label set in play from characters.
    /// </summary>
    public static ReadOnlySpan<char> FormatNumberAbbreviated(Span<char> into, int number)
    {
        var culture = CultureInfo.CurrentCulture;
        int n;
        if (number >= 1_000_000)
        {
            (number / 1_000_000f).TryFormat(into, out n, "0.#", culture);
            into[n++] = 'M';
        }
        else if (number >= 1_000)
        {
            (number / 1_000f).TryFormat(into, out n, "0.#", culture);
            into[n++] = 'K';
        }
        else number.TryFormat(into, out n, provider: CultureInfo.InvariantCulture);
        return into[..n];
    }
}
