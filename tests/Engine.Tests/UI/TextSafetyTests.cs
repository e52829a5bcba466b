/*
 * Tests that text is cut, broken, cleaned and edited in whole text elements, from the string
 * helpers through line layout to an input field. StrictMeasurer throws on ill-formed text, so in
 * the tests that use it half an emoji reaching measurement fails by exception. String indices and
 * caret positions count UTF-16 units, while limits and counts are in text elements: an emoji is
 * two units but one element. The field tests create the host first, then build the field on a new
 * canvas.
 */
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

/// <summary>
/// Measures like the real font does where it matters here: it refuses a lone surrogate with the font's own
/// complaint, and every text element (an emoji, a letter with its accent) is one 10-pixel glyph.
/// </summary>
internal sealed class StrictMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (!TextElements.IsWellFormed(text))
            throw new ArgumentException("Found a high surrogate char without a following low surrogate.");
        // Width depends only on the number of elements, so a 30-pixel line holds three glyphs
        // however many UTF-16 units each one takes.
        return new Vector2(new StringInfo(text).LengthInTextElements * 10f, fontSize * 1.2f);
    }
}

public class TextElementLayoutTests
{
    private const string Grin = "\U0001F600";

    private static List<UiTextLine> Lay(string text, float width)
    {
        var lines = new List<UiTextLine>();
        // The rectangle starts at the origin and wrapping is on, so the width is what forces the
        // breaks.
        UiTextLayout.Layout(new UiTextRun { text = text, rect = new Rect(0, 0, width, 200), fontSize = 20, wrap = true }, new StrictMeasurer(), lines);
        return lines;
    }

    public static TheoryData<string, string, float> LongWords => new()
    {
        // what, text, line width (three glyphs fit)
        { "eight emoji, as in a saved name", string.Concat(Enumerable.Repeat(Grin, 8)), 30f },
        { "letters with combining accents", "e\u0301a\u0300o\u0302u\u0308i\u0301", 30f },
        { "a flag and a skin-toned hand", "\U0001F1EB\U0001F1F7\U0001F44D\U0001F3FD\U0001F1EB\U0001F1F7\U0001F44D\U0001F3FD", 30f },
        { "emoji after ascii, odd width", "ab" + Grin + "cd" + Grin + Grin, 25f },
    };

    [Theory]
    [MemberData(nameof(LongWords))]
    public void AnOverlongWord_BreaksOnlyBetweenTextElements(string what, string text, float width)
    {
        var lines = Lay(text, width);

        Assert.True(lines.Count > 1, what);
        // The samples hold no spaces, so joining the lines must give back the text exactly; a
        // dropped or doubled unit shows here.
        Assert.Equal(text, string.Concat(lines.Select(l => l.text)));
        // ParseCombiningCharacters gives the start index of each text element. The text's length
        // is added because the last line ends there, where no element starts.
        var boundaries = new HashSet<int>(StringInfo.ParseCombiningCharacters(text)) { text.Length };
        int end = 0;
        foreach (var line in lines)
        {
            // Line lengths add up to an index into the original text, which is valid only because
            // the joined lines were shown to equal it.
            end += line.text.Length;
            Assert.True(boundaries.Contains(end), $"{what}: a line ends inside a character at {end}");
            // A line may be too wide only when it holds a single element, which cannot be split
            // further. At width 25 two glyphs fit, taking 20 pixels.
            Assert.True(line.width <= width || new StringInfo(line.text).LengthInTextElements == 1, what);
        }
    }

    [Fact]
    public void ALoneSurrogate_IsLaidOutAsTheReplacementCharacter_InsteadOfReachingTheFont()
    {
        // The space keeps the two halves from pairing up. At width 1000 the seven glyphs take 70
        // pixels, so nothing wraps and one line is expected.
        var lines = Lay("ab\uD83D cd\uDE00", 1000f);

        Assert.Equal("ab\uFFFD cd\uFFFD", Assert.Single(lines).text);
    }
}

public class TextElementsTests
{
    [Theory]
    [InlineData("plain name", "plain name")]
    [InlineData("tab\there\nnewline\r", "tabherenewline")]
    [InlineData("nul\0 and del\u007F and c1\u0085\u009B", "nul and del and c1")]
    [InlineData("evil\u202Eeman\u202C.exe", "evileman.exe")]
    [InlineData("isolates\u2066x\u2069 marks\u200E\u200F\u061C", "isolatesx marks")]
    [InlineData("kept: \U0001F600 e\u0301 \u05E9\u05DC\u05D5\u05DD 汉字", "kept: \U0001F600 e\u0301 \u05E9\u05DC\u05D5\u05DD 汉字")]
    public void Clean_DropsWhatAFieldMustNotKeep_AndKeepsEveryRealCharacter(string typed, string kept)
    {
        // Unwanted characters are removed without leaving a gap, so a tab between words joins
        // them. Direction controls go, while right-to-left letters themselves stay.
        Assert.Equal(kept, TextElements.Clean(typed));
        Assert.True(TextElements.IsWellFormed(TextElements.Clean(typed)));
    }

    [Fact]
    public void Clean_DropsLoneSurrogates()
    {
        // Not attribute data: attribute strings are stored as UTF-8, which cannot carry a lone surrogate.
        Assert.Equal("lone high , lone low ", TextElements.Clean("lone high \uD83D, lone low \uDE00"));
        // A stray low half before a pair and a stray high half after it must not disturb the valid
        // pair between them.
        Assert.Equal("\U0001F600", TextElements.Clean("\uDE00\U0001F600\uD83D"));
    }

    [Fact]
    public void TruncateAndCount_WorkInWholeTextElements()
    {
        // Four elements in nine UTF-16 units: the emoji takes 0–1, the accented e 2–3, x 4, and
        // the hand with its skin tone 5–8.
        var name = "\U0001F600e\u0301x\U0001F44D\U0001F3FD";
        Assert.Equal(4, TextElements.Count(name));
        Assert.Equal("\U0001F600e\u0301", TextElements.Truncate(name, 2));
        // A limit above the count of four returns the whole name; zero, below, gives an empty
        // string.
        Assert.Equal(name, TextElements.Truncate(name, 9));
        Assert.Equal("", TextElements.Truncate(name, 0));
        Assert.Equal(2, TextElements.NextBoundary(name, 0));
        Assert.Equal(2, TextElements.NextBoundary(name, 1)); // from inside the pair to its end
        Assert.Equal(0, TextElements.PreviousBoundary(name, 2));
        Assert.Equal(2, TextElements.SnapBack(name, 3)); // inside the accented letter: back to its start
    }
}

public class InputFieldTextElementTests
{
    private const string Grin = "\U0001F600";

    /// <summary>
    /// Builds a field whose label is a stretched child. A limit of 0 means no limit: the editing
    /// test types four elements into such a field and keeps them all.
    /// </summary>
    private static InputField Field(int limit = 0)
    {
        var canvas = Ui.Canvas();
        var so = Ui.Panel("Name", canvas.transform, new Vector2(500, 80));
        var label = new SceneObject("Text", so.transform, new RectTransform()).AddComponent<Text>();
        label.rectTransform.Stretch();
        return so.AddComponent<InputField>(f => { f.textComponent = label; f.characterLimit = limit; });
    }

    [Fact]
    public void TheLimit_CountsAnEmojiAsOneCharacter_AndNeverKeepsHalfOfOne()
    {
        using var host = Ui.Host();
        // Set before the first step, so text measured from then on goes through the strict
        // measurer and a split emoji would throw.
        host.world.GetSystem<UiSystem>().textMeasurer = new StrictMeasurer();
        var field = Field(limit: 16);
        host.Step();

        UiTestDriver.Type(field.sceneObject, string.Concat(Enumerable.Repeat(Grin, 20)));

        // Sixteen emoji are 32 UTF-16 units; a limit that counted units would have kept only
        // eight.
        Assert.Equal(string.Concat(Enumerable.Repeat(Grin, 16)), field.text);
        Assert.True(TextElements.IsWellFormed(field.text));
    }

    [Fact]
    public void EditingKeys_ActOnWholeTextElements()
    {
        using var host = Ui.Host();
        host.world.GetSystem<UiSystem>().textMeasurer = new StrictMeasurer();
        var field = Field();
        host.Step();
        // Leaves the caret at the end, index 7 (1 + 2 + 2 + 2), where the first Backspace starts.
        // Each later key depends on the caret left by the one before.
        UiTestDriver.Type(field.sceneObject, "a" + Grin + "e\u0301" + Grin);
        var input = host.InputDriver();

        input.PressKey(Key.Backspace);       // the last emoji, both halves
        Assert.Equal("a" + Grin + "e\u0301", field.text);
        input.PressKey(Key.LeftArrow);       // before the accented e
        input.PressKey(Key.Backspace);       // the emoji before it
        Assert.Equal("ae\u0301", field.text);
        input.PressKey(Key.Delete);          // the e with its accent
        Assert.Equal("a", field.text);
        // Home and one step right put the caret at index 1, after the a, so the emoji is inserted
        // there.
        input.PressKey(Key.Home);
        input.PressKey(Key.RightArrow);
        input.Type(Grin);
        host.Step();
        Assert.Equal("a" + Grin, field.text);
        // The caret is a UTF-16 index, not an element count: 1 for the a plus 2 for the emoji.
        Assert.Equal(3, field.caretPosition);
    }

    [Fact]
    public void TextSetFromCode_IsCleanedAndCutByTextElements()
    {
        using var host = Ui.Host();
        var field = Field(limit: 3);
        string? reported = null;
        field.onValueChanged.AddListener(s => reported = s);

        // Cleaning has to come before cutting. Cleaned, this is emoji, b, c, emoji, and the limit
        // of three drops the last; cut first, the override and the lone surrogate would use up two
        // of the three places.
        field.text = "\u202E" + Grin + "\uD800b\tc" + Grin;

        Assert.Equal(Grin + "bc", field.text);
        // The listener gets the text as kept, not as assigned. No host step has run, so the event
        // and the label's update both happen within the assignment.
        Assert.Equal(field.text, reported);
        Assert.Equal(Grin + "bc", field.textComponent!.text);
    }
}
