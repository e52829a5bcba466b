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
}
