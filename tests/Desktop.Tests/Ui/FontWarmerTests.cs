using FontStashSharp;
using Sinkhole.Desktop.Ui;

namespace Sinkhole.Desktop.Tests.Ui;

public class FontWarmerTests
{
    private static FontSystem ShippedFonts()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Sinkhole.sln"))) dir = Path.GetDirectoryName(dir)!;
        var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(Path.Combine(dir, "content", "fonts", "Quicksand-Bold.ttf")));
        return fonts;
    }

    [Fact]
    public void StepsAFewSizesAtATime_AndATallerWindowAddsTheSizesItLacks()
    {
        using var fonts = ShippedFonts();
        var warmer = new FontWarmer(fonts);
        int all = FontWarmer.LastSize(720) - FontWarmer.FirstSize + 1;

        Assert.Equal(FontWarmer.SizesPerFrame, warmer.Step(720));
        Assert.Equal(all - FontWarmer.SizesPerFrame, warmer.remaining);
        Assert.Equal(all - FontWarmer.SizesPerFrame, warmer.Step(720, int.MaxValue));
        Assert.Equal(0, warmer.Step(720));

        // Full screen on a taller display: only the new sizes are left.
        Assert.Equal(FontWarmer.LastSize(1080) - FontWarmer.LastSize(720), warmer.Step(1080, int.MaxValue));
        Assert.Equal(0, warmer.remaining);
        Assert.Equal(0, warmer.Step(600));
    }

    [Theory]
    [InlineData("YOU", 27.4f)]
    [InlineData("LV12", 13.2f)]
    [InlineData("0/14", 31.6f)]
    [InlineData("1st - Alpha - 555pts", 22.67f)]
    [InlineData("India", 71.6f)]
    [InlineData("02:35", 41.33f)]
    public void OnceWarmed_ALabelAtAnySizeOfTheRange_IsMeasuredWithoutAllocating(string text, float size)
    {
        using var fonts = ShippedFonts();
        var measurer = new FontMeasurer(fonts);
        var expected = new FontMeasurer(ShippedFonts()).Measure(text, size, bold: false);
        new FontWarmer(fonts).Step(720, int.MaxValue);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var measured = measurer.Measure(text, size, bold: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Warming changes no size.
        Assert.Equal(expected, measured);
    }
}
