/*
 * Checks the spare size power button by building a small canvas by hand, stepping a headless host
 * so the component starts, then clicking it through the UI driver. The stock lives in MyGamePrefs
 * rather than in the button, so it is seeded before the slot is built and read back after the tap.
 * Both the stored number and the text drawn from it are asserted, since either could drift from
 * the other.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

/// <summary>The spare size slot on its own: no director, no ad service, no refill panel.</summary>
[Collection(GameCollection.Name)]
public sealed class ShrinkButtonTests
{
    private static ShrinkButtonManager Slot(out SceneObject ring)
    {
        var canvas = UiBuild.Canvas("Canvas");
        var face = UiBuild.Element("Shrink", canvas.transform, new System.Numerics.Vector2(150, 150));
        face.sceneObject.AddComponent<Image>();
        var button = face.sceneObject.AddComponent<Button>(b => b.guardOnce = true);
        var text = UiBuild.Element("Amount", face, new System.Numerics.Vector2(60, 60)).sceneObject.AddComponent<Text>();
        var fill = UiBuild.Element("Ring", face, new System.Numerics.Vector2(140, 140)).sceneObject.AddComponent<Image>();
        ring = fill.sceneObject;
        return face.sceneObject.AddComponent<ShrinkButtonManager>(s =>
        {
            s.powerButton = button;
            s.amountText = text;
            s.fillerImage = fill;
        });
    }

    [Theory]
    [InlineData(2, "X2", 1)]
    [InlineData(-3, "X0", 2)] // an empty (or broken) stock reads 0, asks for the video, and the grant starts the power
    public void Tap_SpendsTheSharedSizeStock_OrWithNoneLeftAsksForAVideoStraightAway(int stock, string shown, int after)
    {
        using var host = new HeadlessHost(seed: 1);
        // Must be set before the slot is built and stepped: with -3 stored, the first step alone
        // has to turn the saved value into 0 and paint "X0" in red, before any tap.
        MyGamePrefs.setSizeIncreaseAmount = stock;
        var slot = Slot(out var ring);
        host.Step();
        Assert.Equal(shown, slot.amountText!.text);
        Assert.Equal(stock > 0 ? Color.white : new Color(1f, 0f, 0f), slot.amountText.color);
        Assert.Equal(System.Math.Max(stock, 0), MyGamePrefs.setSizeIncreaseAmount);
        // Remembered rather than assumed, so the later check says that the ring returns to its
        // state from before the tap, whichever that was.
        bool ringShown = ring.activeSelf;

        Assert.True(UiTestDriver.Click(slot.powerButton!.sceneObject, host));
        host.RunFor(1f);
        Assert.Equal(after, MyGamePrefs.setSizeIncreaseAmount);
        Assert.Equal("X" + after, slot.amountText.text);
        Assert.Equal(ringShown, ring.activeSelf);
        Assert.True(slot.powerButton.interactable, "no director: the cooldown is over at once");
    }
}
