using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class HoleLabelTests
{
    // A hole turns to face where it drives; its label must stay beyond the far rim (north, up the screen)
    // in every heading, never swing round over the mouth or onto the near side.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void Label_StandsBeyondTheFarRim_WhicheverWayTheHoleFaces(float yaw)
    {
        using var kit = new ArenaKit(ArenaKit.Growth((5, 2f), (0, 3f)), floor: false);
        var hole = kit.Hole(new Vector3(4f, 0f, -3f), labelCanvas: kit.LabelCanvas());
        kit.Run(0.2f);
        hole.transform.rotation = Rotation.Euler(0f, yaw, 0f);

        var point = hole.canvas!.GetComponent<HoleLabel>()!.Point();
        float radius = hole.GetSize() / 2f;
        Assert.Equal(4f, point.X, 3);
        Assert.True(point.Z > -3f + radius, $"label at z {point.Z} for a hole of radius {radius} at z -3 facing {yaw}");
    }
    // High up the view (a large hole under a camera that looks down on it), the player's label would run into
    // the cards along the top; held below its line it stays readable, while a rival's label goes where it stands.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(400f, false)]
    public void Label_KeepsBelowItsLine_OnlyWhenItWouldCrossIt(float line, bool free)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>(c => c.fieldOfView = 50f);
        cam.transform.position = new Vector3(0f, 20f, -12f);
        cam.transform.LookAt(Vector3.Zero);
        var canvas = Engine.UI.UiBuild.Canvas("Labels").transform;
        var hole = new SceneObject("Hole");
        hole.transform.position = new Vector3(0f, 0f, 9f); // far up the view
        var anchor = new SceneObject("Label", hole.transform);
        var panel = (Engine.UI.RectTransform)UiKit.Rect("Panel", canvas, new Vector2(0.5f, 0.5f), new Vector2(220f, 96f), default, new Vector2(0.5f, 0f)).transform;
        anchor.AddComponent<HoleLabel>(l =>
        {
            l.panel = panel;
            l.keepBelowTop = line;
        });
        host.Step(2);

        var canvasRect = ((Engine.UI.RectTransform)canvas).screenRect;
        float scale = canvasRect.height / ((Engine.UI.RectTransform)canvas).rect.height;
        float top = (panel.screenRect.yMin - canvasRect.yMin) / scale;
        if (free) Assert.True(top < 400f, $"the label stands where its hole is, its top {top} units down");
        else Assert.True(top >= line - 0.5f, $"the label's top {top} stays under {line}");
    }
}
