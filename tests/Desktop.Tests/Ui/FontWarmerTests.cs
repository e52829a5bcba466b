/*
 * Checks that once FontWarmer.Warm has gone through a font system for a window height, measuring a
 * label allocates nothing on the thread and gives the same size as a font system never warmed.
 */
using FontStashSharp;
using Sinkhole.Desktop.Ui;

namespace Sinkhole.Desktop.Tests.Ui;

[Collection(AllocationCounts.Name)]
public class FontWarmerTests
{
    private static FontSystem ShippedFonts()
    {
        // Climbs to the folder with the solution file. If none is found, dir becomes null at the
        // root and Path.Combine throws.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Sinkhole.sln"))) dir = Path.GetDirectoryName(dir)!;
        var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(Path.Combine(dir, "content", "fonts", "Quicksand-Bold.ttf")));
        return fonts;
    }

    [Theory]
    [InlineData("YOU", 27.4f, 720)]
    [InlineData("LV12", 13.2f, 720)]
    [InlineData("0/14", 31.6f, 720)]
    [InlineData("1st - Alpha - 555pts", 22.67f, 720)]
    [InlineData("India", 71.6f, 720)]
    [InlineData("02:35", 41.33f, 720)]
    [InlineData("Kilo (+3)", 3.2f, 720)]
    [InlineData("YOU", 101.7f, 1080)]
    public void OnceWarmed_ALabelAtAnySizeOfTheRange_IsMeasuredWithoutAllocating(string text, float size, int windowHeight)
    {
        using var fonts = ShippedFonts();
        var measurer = new FontMeasurer(fonts);
        // The expected size comes from a separate font system, since measuring on the first would
        // itself prepare the label being counted.
        using var cold = ShippedFonts();
        var expected = new FontMeasurer(cold).Measure(text, size, bold: false);
        Assert.Equal(FontWarmer.LastSize(windowHeight), FontWarmer.Warm(fonts, windowHeight));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var measured = measurer.Measure(text, size, bold: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Warming changes no size.
        Assert.Equal(expected, measured);
    }
}
