/*
 * Checks how UI elements become rectangles on screen and then entries in a draw list, and covers
 * images, the sprite registry and text set from characters. A test opens a host, builds a canvas
 * with panels, then reads screenRect or asks UiSystem for BuildDrawList and compares quads, texts,
 * clips and their order. Anchored positions count y upwards while screen pixels count it
 * downwards, so expected screen values subtract the y offset. In the 1920×1080 window the canvas
 * scale is 1 and the centre is (960, 540), which the literal numbers rely on. The allocation tests
 * first do the work that may allocate and only then start counting bytes.
 */
using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class CanvasAndDrawListTests
{
    [Theory]
    // Expand: the whole 1920×1080 area fits; a 4:3 window gets a taller canvas.
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1024, 768, 1024f / 1920f)]
    [InlineData(2560, 1080, 1f)]
    public void CornerAnchoredImage_KeepsItsCornerAndScales_InEachWindowSize(int w, int h, float scale)
    {
        // The scale is the smaller of w / 1920 and h / 1080: for 1024×768 that is 0.533 against
        // 0.711. The badge is 200 wide and 20 in from the right, so its left edge is at w - 220 *
        // scale; for 1280×720 that is 1133.3.
        using var host = Ui.Host(w, h);
        var canvas = Ui.Canvas();
        var badge = Ui.Panel("Badge", canvas.transform, new Vector2(200, 100));
        badge.Rt().Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -20));

        Assert.Equal(scale, canvas.scaleFactor, 4);
        var list = host.world.GetSystem<UiSystem>().BuildDrawList();
        var quad = Assert.Single(list.quads);
        var expected = new Rect(w - 220 * scale, 20 * scale, 200 * scale, 100 * scale);
        Ui.AssertRect(expected, quad.rect);
        Ui.AssertRect(expected, badge.Rt().screenRect);
        Assert.Equal((w, h), (list.windowWidth, list.windowHeight));
    }

    /// <summary>
    /// An 800×800 window has another shape as well as another size, so the panel must be laid out
    /// again and not just rescaled. The step between lets the host take in the queued window event.
    /// </summary>
    [Fact]
    public void StretchedPanel_FillsTheWindow_AndFollowsAResize()
    {
        using var host = Ui.Host(1280, 720);
        var canvas = Ui.Canvas();
        var panel = Ui.Panel("Full", canvas.transform, stretch: true);
        Ui.AssertRect(new Rect(0, 0, 1280, 720), panel.Rt().screenRect);

        host.InputDriver().WindowSize(800, 800);
        host.Step();
        Ui.AssertRect(new Rect(0, 0, 800, 800), panel.Rt().screenRect);
    }

    // Small print grows toward a readable size in a small window, but by no more than a third so it stays in
    // its box; print that is readable already, and text shrinking to nothing with its element, draw as authored.
    [Theory]
    [InlineData(22, 800f / 1920f, 11.92f)] // a 22-unit label in an 800×600 window: 9.2 px, grown by the cap
    [InlineData(26, 800f / 1920f, 12f)]    // 10.8 px: up to the floor
    [InlineData(36, 800f / 1920f, 15f)]    // readable already
    [InlineData(22, 1280f / 1920f, 14.67f)] // a 1280×720 window: as authored
    [InlineData(40, 0.05f, 2.6f)]          // an element tweening in from nothing
    public void DrawnSize_GrowsSmallPrintTowardReadable_WithinItsCap(int fontSize, float scale, float expected)
        => Assert.Equal(expected, Text.DrawnSize(fontSize, scale), 2);

    /// <summary>
    /// The label's own scale brings 40 units down to 10 px. Growing by a third would allow 13.3, so
    /// the readable minimum is what decides the size.
    /// </summary>
    [Fact]
    public void DrawList_DrawsSmallPrintAtTheReadableSize()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas("C");
        var label = new SceneObject("Label", canvas.transform, new RectTransform()).AddComponent<Text>(t => { t.text = "Hi"; t.fontSize = 40; });
        label.transform.localScale = new System.Numerics.Vector3(0.25f, 0.25f, 1f);
        var list = host.world.GetSystem<UiSystem>().BuildDrawList();
        Assert.Equal(Text.MinReadablePixels, list.texts[0].fontSize);
    }

    /// <summary>
    /// The canvases are made in the opposite order to their sorting, so creation order would fail
    /// here. The parent's own quad comes before its clip, since the mask cuts the children and not
    /// the panel carrying it, while the group's alpha covers both. NoClip has to follow the last
    /// child, or the other canvas would be cut as well.
    /// </summary>
    [Fact]
    public void DrawList_IsInCanvasOrderThenHierarchyOrder_WithGroupAlphaAndClips()
    {
        using var host = Ui.Host();
        var top = Ui.Canvas("Top", sortingOrder: 5);
        var bottom = Ui.Canvas("Bottom", sortingOrder: 0);
        Ui.Panel("T", top.transform, color: Color.red);
        var parent = Ui.Panel("B", bottom.transform, new Vector2(400, 400), color: Color.green);
        parent.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        parent.AddComponent<RectMask>();
        // The child spans x = 130 to 230 from the parent's centre and the mask ends at 200, so it
        // is partly visible and stays in the list. "Outside" begins at 375 and gets no quad.
        var child = Ui.Panel("B/child", parent.transform, new Vector2(100, 100), new Vector2(180, 0), color: Color.blue); // sticks out of the mask
        var label = new SceneObject("Label", parent.transform, new RectTransform()).AddComponent<Text>(t => { t.text = "Hi"; t.fontSize = 40; });
        Ui.Panel("Outside", parent.transform, new Vector2(50, 50), new Vector2(400, 0)); // wholly outside: culled
        var hidden = Ui.Panel("Hidden", bottom.transform);
        hidden.SetActive(false);

        var list = host.world.GetSystem<UiSystem>().BuildDrawList();
        var kinds = list.commands.Select(c => c.kind).ToArray();
        Assert.Equal(new[] { UiDrawKind.Quad, UiDrawKind.Clip, UiDrawKind.Quad, UiDrawKind.Text, UiDrawKind.NoClip, UiDrawKind.Quad }, kinds);
        Assert.Equal(new[] { Color.green.WithAlpha(0.5f), Color.blue.WithAlpha(0.5f), Color.red }, list.quads.Select(q => q.color).ToArray());
        // The clip is the masked parent's rectangle: 400 units centred in a 1920×1080 window.
        Ui.AssertRect(new Rect(760, 340, 400, 400), list.commands[1].clip);
        Assert.Equal(40f, list.texts[0].fontSize);
        Assert.Equal("Hi", list.texts[0].text);
    }

    [Fact]
    public void RotatedAndScaledParent_CarriesItsChildOnScreen()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var arm = Ui.Panel("Arm", canvas.transform, new Vector2(10, 10));
        arm.transform.localRotation = Rotation.Euler(0, 0, 90); // counter-clockwise, y up
        arm.transform.localScale = new Vector3(2, 2, 1);
        var tip = Ui.Panel("Tip", arm.transform, new Vector2(20, 10), new Vector2(100, 0));

        var list = host.world.GetSystem<UiSystem>().BuildDrawList();
        // Quad 0 is the arm itself, because a parent is drawn before its children.
        var q = list.quads[1];
        // 100 units along the arm's x axis, which now points up on screen, doubled: 200 px above the centre.
        Assert.Equal(960f, q.rect.center.X, 2);
        Assert.Equal(540f - 200f, q.rect.center.Y, 2);
        // The quad's rectangle keeps the tip's own width and height, doubled from 20×10, and the
        // turn is given separately. The angle is negative because screen y points down.
        Assert.Equal((40f, 20f), (q.rect.width, q.rect.height));
        Assert.Equal(-MathF.PI / 2f, q.rotation, 3);
        Assert.True(tip.Rt().ContainsScreenPoint(new Vector2(960, 340)));
        // This is where the tip would be if the parent's rotation were left out.
        Assert.False(tip.Rt().ContainsScreenPoint(new Vector2(960 + 200, 540)));
    }

    /// <summary>
    /// Moving the transform by hand must feed back into the anchored position, or the next layout
    /// would undo the move: (30, 40) + (5, -10) = (35, 30).
    /// </summary>
    [Fact]
    public void MovingTheTransformDirectly_MovesTheAnchoredPosition()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var p = Ui.Panel("P", canvas.transform, new Vector2(10, 10), new Vector2(30, 40));
        _ = p.Rt().screenRect; // lays it out
        p.transform.localPosition += new Vector3(5, -10, 0);
        Assert.Equal(new Vector2(35, 30), p.Rt().anchoredPosition);
        // Half of the 10×10 size comes off the centre on both axes, and the anchored y of 30 is
        // subtracted because it points up.
        Ui.AssertRect(new Rect(960 + 35 - 5, 540 - 30 - 5, 10, 10), p.Rt().screenRect);
    }

    /// <summary>
    /// The copy goes under the same canvas with nothing moved, so both panels must cover the same
    /// pixels. Colour and alpha are compared as well, since they live on separate components.
    /// </summary>
    [Fact]
    public void InstantiatedPanel_KeepsItsRectangleAndLook()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var original = Ui.Panel("P", canvas.transform, new Vector2(50, 60), new Vector2(100, 0), Color.red);
        original.AddComponent<CanvasGroup>(g => g.alpha = 0.25f);
        var copy = EngineObject.Instantiate(original, canvas.transform);
        Ui.AssertRect(original.Rt().screenRect, copy.Rt().screenRect);
        Assert.Equal(Color.red, copy.GetComponent<Image>()!.color);
        Assert.Equal(0.25f, copy.GetComponent<CanvasGroup>()!.alpha);
    }
}

public class ImageTests
{
    /// <summary>
    /// The sprite is scaled by the smaller of the two ratios and centred. For 200×100 in 400×400
    /// the ratios are 2 and 4, so it is drawn at 400×200.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 400, 400, 400, 200)] // wide picture in a square: full width
    [InlineData(100, 200, 400, 400, 200, 400)] // tall picture: full height
    [InlineData(100, 100, 300, 150, 150, 150)]
    public void PreservedAspect_FitsTheSpriteInsideTheRectangle(int spriteW, int spriteH, float w, float h, float drawnW, float drawnH)
    {
        using var host = Ui.Host();
        var sprite = host.world.GetSystem<SpriteRegistry>().RegisterSolid("skin", spriteW, spriteH, Color.white);
        var image = Ui.Panel("Skin", Ui.Canvas().transform, new Vector2(w, h)).GetComponent<Image>()!;
        image.sprite = sprite;
        image.preserveAspect = true;
        var quad = Assert.Single(host.world.GetSystem<UiSystem>().BuildDrawList().quads);
        Ui.AssertRect(new Rect(960 - drawnW / 2, 540 - drawnH / 2, drawnW, drawnH), quad.rect);
        Assert.Equal(sprite.id, quad.spriteId);
    }

    /// <summary>
    /// A 2×2 picture needs 2 * 2 * 4 = 16 bytes, so 15 are refused. The zero-width case passes an
    /// array of matching length 0, so the size itself has to be checked too.
    /// </summary>
    [Fact]
    public void SpriteRegistry_RefusesPixelsThatDoNotMatchTheSize_AndReplacesByName()
    {
        using var host = Ui.Host();
        var reg = host.world.GetSystem<SpriteRegistry>();
        var e = Assert.Throws<ArgumentException>(() => reg.Register("bad", 2, 2, new byte[15]));
        Assert.Contains("16 bytes", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => reg.Register("zero", 0, 4, Array.Empty<byte>()));
        // Registering a name again changes the existing sprite object in place, so an image
        // holding it sees the new picture. The higher version is how a holder can tell that the
        // content changed.
        var first = reg.RegisterSolid("icon", 2, 2, Color.red);
        int version = first.version;
        var again = reg.RegisterSolid("icon", 4, 4, Color.blue);
        Assert.Same(first, again);
        Assert.Equal((4, 4), (again.width, again.height));
        Assert.True(again.version > version);
        Assert.Same(again, reg.Get(again.id));
        Assert.Null(reg.Get(0));
    }
}

/// <summary>
/// xunit runs the classes of one collection one after another. This class shares the collection
/// with SnapScrollViewTests, and both count allocated bytes.
/// </summary>
[Collection(AllocationCounts.Name)]
public class RectTransformMappingTests
{
    [Fact]
    public void RandomNestedRectangles_MapTheirCentreToScreenAndBack()
    {
        using var host = Ui.Host(1280, 720);
        // A fixed seed makes the same 40 nests on each run, so a failure can be repeated from the
        // run number in its message.
        var rng = new System.Random(99);
        var canvas = Ui.Canvas();
        for (int run = 0; run < 40; run++)
        {
            Transform parent = canvas.transform;
            RectTransform? leaf = null;
            for (int depth = 0; depth < 4; depth++)
            {
                var so = new SceneObject($"n{run}_{depth}", parent, new RectTransform());
                var rt = so.Rt();
                var a = new Vector2((float)rng.NextDouble(), (float)rng.NextDouble());
                rt.anchorMin = a;
                // Takes a random share of the room left above anchorMin, so anchorMax is never
                // below it and stays within the parent. For a.X = 0.6 and a draw of 0.5 it is 0.8.
                rt.anchorMax = a + new Vector2((float)rng.NextDouble() * (1 - a.X), (float)rng.NextDouble() * (1 - a.Y));
                rt.pivot = new Vector2((float)rng.NextDouble(), (float)rng.NextDouble());
                rt.sizeDelta = new Vector2(rng.Next(10, 300), rng.Next(10, 300));
                rt.anchoredPosition = new Vector2(rng.Next(-200, 200), rng.Next(-200, 200));
                rt.localRotation = Rotation.Euler(0, 0, rng.Next(0, 360));
                // The scale lies between 0.5 and 1.5. It must not reach 0, because a flattened
                // rectangle could not be mapped back from the screen.
                rt.localScale = new Vector3(0.5f + (float)rng.NextDouble(), 0.5f + (float)rng.NextDouble(), 1);
                parent = rt;
                leaf = rt;
            }
            var center = leaf!.screenCenter;
            Assert.True(leaf.ScreenToLocal(center, out var local));
            // With a random pivot the rectangle's centre is seldom the local origin, so the point
            // is compared with rect.center. The small tolerance takes up float error from four
            // nested rotations and scales.
            Assert.True(Vector2.Distance(local, leaf.rect.center) < 0.01f, $"run {run}: {local} vs {leaf.rect.center}");
            Assert.True(leaf.ContainsScreenPoint(center));
            Assert.True(leaf.screenRect.Contains(center));
        }
    }

    [Fact]
    public void TextSetFromCharacters_IsDrawnAndRead_AndMakesNoStringUntilThen()
    {
        using var host = Ui.Host(1280, 720);
        var canvas = Ui.Canvas();
        var label = new SceneObject("Label", canvas.transform, new RectTransform()).AddComponent<Text>(t => t.text = "1st - Ann - 10pts");
        // Lives on the stack, so writing into it adds nothing to the heap count.
        Span<char> line = stackalloc char[32];

        // Rewritten in play without anyone reading it: no strings made.
        "1st - Ann - 10pts".AsSpan().CopyTo(line);
        // These two calls come before the count starts, so whatever the label sets up on its first
        // use from characters is left out of it.
        label.SetText(line[..17]);
        label.SetText("2nd - Bob - 9pts");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int points = 10; points < 20; points++)
        {
            // Formats straight into the span, without building a string that would spoil the
            // count.
            Assert.True(line.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"1st - Ann - {points}pts", out int n));
            label.SetText(line[..n]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("1st - Ann - 19pts", Assert.Single(host.world.GetSystem<UiSystem>().BuildDrawList().texts).text);
        // Two reads must return the same object: the string is made on the first read and then
        // kept.
        Assert.Same(label.text, label.text);
        label.SetText("1st - Ann - 19pts");
        Assert.Equal("1st - Ann - 19pts", label.text);
        // Empty text must add no entry to the draw list, not an entry with an empty string.
        label.SetText("");
        Assert.Empty(host.world.GetSystem<UiSystem>().BuildDrawList().texts);
        label.text = "Lv 3";
        label.SetText("Lv 3");
        Assert.Equal("Lv 3", label.text);
    }

    /// <summary>
    /// Room is reserved ahead, so even the first SetText has to cost nothing; the test above allows
    /// itself two warm-up calls instead.
    /// </summary>
    [Fact]
    public void TextWithRoomReserved_IsFirstSetFromCharactersWithoutAllocating_AndKeepsWhatWasWaiting()
    {
        using var host = Ui.Host(1280, 720);
        var canvas = Ui.Canvas();
        var label = new SceneObject("Label", canvas.transform, new RectTransform()).AddComponent<Text>(t => t.text = "");
        label.ReserveChars(16);

        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText("12345pts");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Looking at chars does not count as reading the text: charsPending is still true further
        // down, and it is the read of text that makes the string.
        Assert.Equal("12345pts", label.chars.ToString());

        // Growing past the room keeps the characters still waiting to be read; a smaller reserve changes nothing.
        label.ReserveChars(200);
        label.ReserveChars(4);
        Assert.True(label.charsPending);
        Assert.Equal("12345pts", label.text);
        // Built before the count is taken again, as the string itself is an allocation.
        var longLine = new string('x', 200);
        before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(longLine);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(longLine, label.text);
    }
}
