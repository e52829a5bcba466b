using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>How the built lobby reads, checked over every control rather than one screenshot.</summary>
[Collection(GameCollection.Name)]
public sealed class LobbyLookTests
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

    // White words on a gold face wash out (about 1.5 : 1); every caption on a solid face, on every screen and
    // popup, stands at least twice as bright or dark as the face under it.
    [Fact]
    public void EveryButtonCaption_StandsOutFromItsFace()
    {
        using var kit = new MenuKit();
        var faint = new List<string>();
        int checkedCaptions = 0;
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
        Assert.True(checkedCaptions > 20, $"only {checkedCaptions} captions found");
        Assert.True(faint.Count == 0, "faint captions: " + string.Join(", ", faint));
    }
}
