/*
 * Runs the lobby's small scene helpers on a headless host: a board that faces the camera, a road
 * decal, a row layout, event callers, a scrolling material and a title that needs room. Each test
 * builds the few objects its helper needs, steps the host by frames or seconds, then reads
 * transforms, flags or counters. xUnit creates a new instance for each test, so a test gets its
 * own host and Dispose ends it afterwards. Time.timeScale is static and outlives a host, so the
 * test that changes it also restores it.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>The small scene utilities of the lobby, each on a fixture of its own.</summary>
[Collection(GameCollection.Name)]
public sealed class SceneUtilityTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.01 s, so RunFor(0.5f) is about fifty frames; the tolerance in AssertOffset
    /// depends on this length.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.01f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Billboard_TurnsToTheCamera_AndFollowsANewMainCameraWhenItsOwnIsGone()
    {
        var first = new SceneObject("Cam A") { tag = "MainCamera" }.AddComponent<Camera>();
        first.transform.position = new Vector3(0f, 0f, -10f);
        var board = new SceneObject("Board").AddComponent<alwaysFaceCamera>();
        _host.Step(2);
        // For unit vectors, a dot product above 0.99 means the board points within about 8 degrees
        // of the camera.
        Assert.True(Vector3.Dot(board.transform.forward, -Vector3.UnitZ) > 0.99f, "faces the first camera");

        // The first camera is only switched off, not destroyed, so the board must let go of a
        // camera that still exists but is inactive.
        first.sceneObject.SetActive(false);
        var second = new SceneObject("Cam B") { tag = "MainCamera" }.AddComponent<Camera>();
        second.transform.position = new Vector3(10f, 0f, 0f);
        _host.Step(3);
        Assert.True(Vector3.Dot(board.transform.forward, Vector3.UnitX) > 0.99f, "faces the camera that took over");
    }

    [Fact]
    public void Decal_ShowsOnlyOverTheRoad()
    {
        var road = new SceneObject("Road") { layer = LayerMask.Ground };
        // The box is 4 units wide around the origin and so covers X from -2 to 2. The decal starts
        // above its middle and later moves to X = 10, well past the edge.
        road.AddComponent<BoxCollider>(b => b.size = new Vector3(4f, 0.2f, 4f));
        var decal = new SceneObject("Decal");
        decal.transform.position = new Vector3(0f, 1f, 0f);
        var look = decal.AddComponent<MeshRenderer>(r => r.mesh = MeshBuilder.Plane(1f, 1f));
        decal.AddComponent<SpriteVisibility>(s => s.sprite = look);
        _host.Step(2);
        Assert.True(look.enabled);
        decal.transform.position = new Vector3(10f, 1f, 0f);
        _host.Step(2);
        Assert.False(look.enabled);
    }

    [Fact]
    public void FlipManager_SlidesTheShownChildrenToTheMiddle_AndLeavesHiddenOnes()
    {
        var row = new SceneObject("Row").AddComponent<FlipManager>();
        var shown = new SceneObject("Shown", row.transform);
        var hidden = new SceneObject("Hidden", row.transform);
        // Both children start from the same place, so the hidden one serves as the control. Y is 1
        // to show that the layout changes X and keeps the height.
        shown.transform.localPosition = hidden.transform.localPosition = new Vector3(5f, 1f, 0f);
        hidden.SetActive(false);
        _host.Step();
        row.UpdateLayout();
        _host.RunFor(0.6f);
        Assert.Equal(new Vector3(0f, 1f, 0f), shown.transform.localPosition);
        Assert.Equal(5f, hidden.transform.localPosition.X);
    }

    [Fact]
    public void EventObjects_FireOnEveryShowing_AndTheStartEventOnce()
    {
        int enabled = 0, started = 0, disabled = 0;
        var so = new SceneObject("Events");
        var caller = so.AddComponent<EventCaller>();
        // The listeners are attached after the component was added to an active object, so the two
        // enables counted below come from the two rounds of the loop.
        caller.onEnable.AddListener(() => enabled++);
        caller.onStart.AddListener(() => started++);
        var handler = so.AddComponent<HandlerObject>();
        handler.Disable.AddListener(() => disabled++);
        _host.Step();
        for (int i = 0; i < 2; i++)
        {
            so.SetActive(false);
            so.SetActive(true);
            _host.Step();
        }
        Assert.Equal((2, 1, 2), (enabled, started, disabled));
    }
    [Fact]
    public void ImageMaterialOffset_ScrollsOnRealTimeWithoutEnd_AndStartsOverAloneWhenShownAgain()
    {
        var so = new SceneObject("Pattern", null, new RectTransform());
        var material = new Material("Pattern");
        so.AddComponent<Image>(i => i.material = material);
        so.AddComponent<UIImageMaterialOffset>(m =>
        {
            // With speed 1 the offset grows by (1, 0.5) a second, which gives (0.5, 0.25) after
            // half a second.
            m.scrollSpeed = new Vector2(1f, 0.5f);
            m.speed = 1f;
        });
        try
        {
            // The game stands still behind a video or a pause; the pattern keeps moving.
            Time.timeScale = 0f;
            _host.RunFor(0.5f);
            AssertOffset(new Vector2(0.5f, 0.25f), material);
            // Past the end of a pass it starts again from the beginning, pass after pass.
            _host.RunFor(0.75f);
            AssertOffset(new Vector2(0.25f, 0.125f), material);
            _host.RunFor(10f);
            AssertOffset(new Vector2(0.25f, 0.125f), material);

            // Another tween on the same material is stopped, and the scroll starts over from no offset.
            material.DOOffset(new Vector2(50f, 50f), 100f).SetUpdate(true);
            so.SetActive(false);
            so.SetActive(true);
            // Read before any frame has run, so the reset has to happen while the object is being
            // enabled.
            Assert.Equal(Vector2.Zero, material.mainTextureOffset);
            _host.RunFor(0.3f);
            AssertOffset(new Vector2(0.3f, 0.15f), material);
            // DOKill returns how many tweens it stopped; one means only the scroll was left on the
            // material.
            Assert.Equal(1, material.DOKill());
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    // A title above a screen laid out for a wide window: in a 4:3 window it fits under the header and shows, the
    // screen moving down to make room; back in a wide window it would sit under the header, so it goes again.
    [Fact]
    public void ShowWhenClear_ShowsTheTitleOnlyWhereItFits_AndMovesTheScreenWithIt()
    {
        var canvas = UiKit.Canvas("Lobby", 10);
        var header = UiKit.Rect("Header", canvas.transform, new Vector2(0.5f, 1f), new Vector2(1920f, 150f), Vector2.Zero, new Vector2(0.5f, 1f));
        var screen = (RectTransform)UiKit.Rect("Screen", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(1760f, 740f)).transform;
        // The title is a child of the screen, 170 units up from its top edge, so shifting the
        // screen carries the title down too.
        var title = (RectTransform)UiKit.Rect("Title", screen, new Vector2(0.5f, 1f), new Vector2(1100f, 150f), new Vector2(0f, 170f), new Vector2(0.5f, 1f)).transform;
        var moves = new List<bool>();
        screen.sceneObject.AddComponent<ShowWhenClear>(w =>
        {
            w.element = title;
            w.clearOf = (RectTransform)header.transform;
            w.shift = screen;
            w.shiftBy = 85f;
            w.shifted = moves.Add;
        });
        var window = _host.InputDriver();

        window.WindowSize(1280, 720);
        _host.Step(3);
        Assert.False(title.sceneObject.activeSelf);
        Assert.Equal(0f, screen.anchoredPosition.Y);

        window.WindowSize(800, 600);
        // The frames give the new window size time to reach the layout and the component time to
        // react to it.
        _host.Step(3);
        Assert.True(title.sceneObject.activeSelf);
        Assert.Equal(-85f, screen.anchoredPosition.Y);
        Assert.False(title.screenRect.Overlaps(((RectTransform)header.transform).screenRect));

        window.WindowSize(1280, 720);
        _host.Step(3);
        Assert.False(title.sceneObject.activeSelf);
        Assert.Equal(0f, screen.anchoredPosition.Y);
        // The callback reports changes only: the first wide layout adds nothing, the 4:3 window
        // adds true and the return to wide adds false.
        Assert.Equal(new[] { true, false }, moves);
    }

    private static void AssertOffset(Vector2 expected, Material material)
    {
        var at = material.mainTextureOffset;
        // At about 1.12 units a second the scroll moves roughly 0.011 a frame, so 0.03 forgives
        // two frames of timing difference but not a missed restart.
        Assert.True(Vector2.Distance(expected, at) < 0.03f, $"offset {at}, expected about {expected}");
    }
}
