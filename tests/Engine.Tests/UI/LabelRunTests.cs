/*
 * Checks the quick placement of a text run that fits on one line. The first class compares
 * UiTextLayout.TryOneLine with the full Layout for runs that qualify and runs that must be
 * declined; the second changes a label every frame, reads it back from the draw list and requires
 * that no managed memory is allocated.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

/// <summary>A label's run is placed from its characters when it is one line, exactly where the full layout puts it.</summary>
public class LabelRunTests
{
    /// <summary>
    /// Lower-right alignment in a rect away from the origin makes the position depend on text width
    /// and box size, so a wrong offset cannot pass by chance.
    /// </summary>
    private static UiTextRun Run(string text, float width = 200, bool wrap = true)
        => new() { text = text, rect = new Rect(40, 30, width, 60), fontSize = 20, alignment = TextAnchor.LowerRight, wrap = wrap };

    /// <summary>
    /// The flag is the expected answer of TryOneLine. The same long text appears twice: it is
    /// declined when wrapping in a width of 200 and accepted when wrapping is off.
    /// </summary>
    public static TheoryData<string, UiTextRun, bool> Runs => new()
    {
        { "one line", Run("1st - Ann - 19pts"), true },
        { "two lines", Run("Lv 3\nnext"), false },
        { "leading space when wrapping", Run(" 19pts"), false },
        { "wider than its box", Run("swallow every car and bus in town"), false },
        { "wider, not wrapping", Run("swallow every car and bus in town", wrap: false), true },
        { "lone surrogate", Run("19\uD800pts"), false },
        { "empty", Run(""), false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void OneLine_IsTakenExactlyWhenTheLayoutGivesOneLineOfTheSameText(string kind, UiTextRun run, bool oneLine)
    {
        var measurer = new ApproximateTextMeasurer();
        // The boolean form of the assertion lets kind serve as the failure message, naming the
        // case.
        Assert.True(oneLine == UiTextLayout.TryOneLine(run, measurer, out var at, out float width), kind);
        var lines = new List<UiTextLine>();
        // Layout also runs for declined cases, but its lines are compared only for accepted ones.
        UiTextLayout.Layout(run, measurer, lines);
        if (!oneLine) return;
        var line = Assert.Single(lines);
        Assert.Equal(run.text, line.text);
        // Position and width are compared without tolerance, so both routes must give identical
        // floats.
        Assert.Equal(line.position, at);
        Assert.Equal(line.width, width);
    }
}

[Collection(AllocationCounts.Name)]
public class LabelRunAllocationTests
{
    [Fact]
    public void ALabelChangingEveryFrame_IsListedAndPlacedFromItsCharacters_WithoutAString()
    {
        using var host = Ui.Host(1280, 720);
        var canvas = Ui.Canvas();
        var label = new SceneObject("Label", canvas.transform, new RectTransform()).AddComponent<Text>(t => t.text = "1st - Ann - 10pts");
        label.GetComponent<RectTransform>()!.sizeDelta = new Vector2(600, 80);
        var ui = host.world.GetSystem<UiSystem>();
        var measurer = new ApproximateTextMeasurer();
        // One buffer is reused for every frame; the longest text, such as "1st - Ann - 29pts",
        // takes 17 of its 32 characters.
        var line = new char[32];

        void Frame(int points)
        {
            // TryWrite formats the number straight into the buffer, avoiding a string. It returns
            // false if the text does not fit.
            Assert.True(line.AsSpan().TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"1st - Ann - {points}pts", out int n));
            label.SetText(line.AsSpan(0, n));
            var texts = ui.BuildDrawList().texts;
            // These checks run inside the measured frames, where anything they allocated would
            // count, so they are plain boolean assertions.
            Assert.True(texts.Count == 1);
            var run = texts[0];
            Assert.True(UiTextLayout.TryOneLine(run, measurer, out _, out float width));
            Assert.True(width > 0f);
            Assert.True(run.chars.SequenceEqual(line.AsSpan(0, n)));
        }

        // Two frames run before the baseline is read, keeping first-use allocations out of the
        // measured 20 frames, points 10 to 29.
        Frame(8);
        Frame(9);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int points = 10; points < 30; points++) Frame(points);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Read as a string, the run is the label's latest text.
        Assert.Equal("1st - Ann - 29pts", Assert.Single(ui.BuildDrawList().texts).text);
    }
}
