using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class SkinPictureTests
{
    // The stand-in disc shows until the host draws the skin's picture; then the picture takes its place, drawn
    // larger by its scale once (not again every frame), and the disc's opening goes.
    [Fact]
    public void Picture_ReplacesTheStandIn_OnceDrawn_GrownOnce()
    {
        using var host = new HeadlessHost(seed: 2);
        var canvas = UiKit.Canvas("C");
        var skin = UiKit.Rect("Skin", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        var image = skin.AddComponent<Image>();
        var opening = UiKit.Rect("Opening", skin.transform, new Vector2(0.5f, 0.5f), new Vector2(78f, 78f));
        skin.AddComponent<SkinPicture>(s =>
        {
            s.spriteName = "skin:test";
            s.opening = opening;
            s.pictureScale = 1.6f;
        });
        var rect = (RectTransform)skin.transform;

        host.RunFor(0.1f);
        Assert.True(opening.activeSelf);
        Assert.Equal(new Vector2(100f, 100f), rect.sizeDelta);

        var drawn = host.world.GetSystem<SpriteRegistry>().RegisterSolid("skin:test", 4, 4, Color.white);
        host.RunFor(0.1f);
        Assert.Same(drawn, image.sprite);
        Assert.False(opening.activeSelf);
        Assert.Equal(160f, rect.sizeDelta.X, 3);
        host.RunFor(0.2f);
        Assert.Equal(160f, rect.sizeDelta.X, 3);
    }
}
