/*
 * Checks the short form of counts such as 1.5K and 2.5M, including rounding, limits and the
 * decimal separator. Both theories go through Format, which sets a culture, runs the string and
 * the span overloads on the same number and returns the text for comparison.
 */
using System.Globalization;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Progress;

[Collection(GameCollection.Name)]
public sealed class StringFormatNumberTests
{
    private static string Format(int n, string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            string text = StringFormatNumber.FormatNumberAbbreviated(n);
            // A label set in play gets the same characters, written without a string.
            Span<char> into = stackalloc char[StringFormatNumber.MaxLength];
            // The buffer is exactly MaxLength long, so each row also checks that its text fits in
            // that constant.
            Assert.Equal(text, StringFormatNumber.FormatNumberAbbreviated(into, n).ToString());
            return text;
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The unit is chosen before rounding: 999999 is below a million, so 999.999 rounds to "1000K"
    /// and not "1M". Negative numbers are not shortened.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(int.MaxValue, "2147.5M")]
    [InlineData(-5000, "-5000")]
    [InlineData(-1, "-1")]
    public void FormatNumberAbbreviated_UnderAFixedCulture(int number, string expected)
        => Assert.Equal(expected, Format(number, "en-US"));

    [Theory]
    [InlineData(1500, "1,5K")]
    [InlineData(2500000, "2,5M")]
    [InlineData(12345, "12,3K")]
    [InlineData(-5000, "-5000")]
    public void FormatNumberAbbreviated_UsesTheCulturesDecimalSeparator(int number, string expected)
        => Assert.Equal(expected, Format(number, "de-DE"));
}
