using System.Globalization;
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Regression;

/// <summary>A saved name of eight emoji stopped every match at its start: the layout split a surrogate pair for the font.</summary>
[Collection(GameCollection.Name)]
public sealed class EmojiNameTests
{
    /// <summary>
    /// Refuses what the window's font refuses (half a surrogate pair). An emoji is as wide as the box drawn for a
    /// glyph the fonts lack, wider than a letter, which is what made the name wrap over the hole.
    /// </summary>
    private sealed class FontLikeMeasurer : ITextMeasurer
    {
        public int measured;

        public Vector2 Measure(string text, float fontSize, bool bold)
        {
            if (!TextElements.IsWellFormed(text)) throw new ArgumentException("Found a high surrogate char without a following low surrogate.");
            measured++;
            float width = 0f;
            foreach (var rune in text.EnumerateRunes()) width += rune.Value > 0xFFFF ? fontSize * 1.5f : fontSize * 0.55f;
            return new Vector2(width, fontSize * 1.2f);
        }
    }

    [Fact]
    public void AMatch_StartsAndDrawsItsLabels_WithAnEmojiNameInTheSave()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        PreferenceStore.current.SetString(MyGamePrefs.setInputFieldPlayerNameKey, string.Concat(Enumerable.Repeat("\U0001F600", 8)));
        var ui = host.world.GetSystem<UiSystem>();
        var measurer = new FontLikeMeasurer();
        ui.textMeasurer = measurer;

        host.scenes.LoadScene(GameScene.Name);
        MatchStart.TapToStart(host);
        host.RunFor(1f);

        // What the window does each frame: every text of the draw list laid out with the font.
        var lines = new List<UiTextLine>();
        foreach (var run in ui.BuildDrawList().texts) UiTextLayout.Layout(run, measurer, lines);
        Assert.True(measurer.measured > 0);
        Assert.Contains(ui.BuildDrawList().texts, t => t.text.Contains("\U0001F600"));
    }
}
