using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

/// <summary>Button captions read against their faces, checked over every control of the built screens rather than one screenshot.</summary>
[Collection(GameCollection.Name)]
public sealed class ButtonInkTests
{
    // Relative luminance of a colour, as screens mix it.
    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // Captions on solid faces standing less than twice as bright or dark as the face under them.
    private static List<string> FaintCaptions(out int checkedCaptions)
    {
        var faint = new List<string>();
        checkedCaptions = 0;
        foreach (var button in EngineObject.FindObjectsOfType<Button>(includeInactive: true))
        {
            if (button.targetGraphic is not Image face || face.color.a < 0.95f) continue;
            for (int i = 0; i < button.transform.childCount; i++)
            {
                var caption = button.transform.GetChild(i).GetComponent<Text>();
                if (caption == null || caption.color.a < 0.95f || string.IsNullOrWhiteSpace(caption.text)) continue;
                checkedCaptions++;
                double ratio = Contrast(caption.color, face.color);
                if (ratio < 2.0) faint.Add($"{button.sceneObject.name} '{caption.text}' {ratio:0.0}:1");
            }
        }
        return faint;
    }

    // White words on a gold face wash out (about 1.5 : 1); every caption on a solid face, on every screen and
    // popup of the lobby and of a match, stands out from it.
    [Fact]
    public void EveryLobbyButtonCaption_StandsOutFromItsFace()
    {
        using var kit = new MenuKit();
        var faint = FaintCaptions(out int checkedCaptions);
        Assert.True(checkedCaptions > 20, $"only {checkedCaptions} captions found");
        Assert.True(faint.Count == 0, "faint captions: " + string.Join(", ", faint));
    }

    [Fact]
    public void EveryMatchButtonCaption_StandsOutFromItsFace()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
        var faint = FaintCaptions(out int checkedCaptions);
        Assert.True(checkedCaptions > 10, $"only {checkedCaptions} captions found");
        Assert.True(faint.Count == 0, "faint captions: " + string.Join(", ", faint));
    }
}
