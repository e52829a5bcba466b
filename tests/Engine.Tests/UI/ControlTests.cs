/*
 * Checks the interactive controls: slider, scroll view, toggle, snapping reel, joystick and input
 * field. Each class has a builder or a few lines that assemble the control from panels on a
 * canvas, centred in a 1920×1080 window so that one unit is one pixel. A test steps the host once
 * to lay the control out, sends finger or key events through the input driver, steps again where
 * needed, then reads the control's value and what its listeners were told. Tests that only set a
 * property skip the input. Screen y grows downwards, while anchored positions and stick axes grow
 * upwards.
 */
using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class SliderTests
{
    // A 400×40 slider centred in a 1920×1080 window (scale 1): its track runs from x = 760 to 1160.
    private static Slider Bar(float min = 0, float max = 100, bool whole = false)
    {
        // The fill and the handle share a stretched area, so both are placed against the full
        // width of the slider.
        var canvas = Ui.Canvas();
        var so = Ui.Panel("Slider", canvas.transform, new Vector2(400, 40));
        var area = new SceneObject("Fill Area", so.transform, new RectTransform());
        area.Rt().Stretch();
        var fill = Ui.Panel("Fill", area.transform);
        var handle = Ui.Panel("Handle", area.transform, new Vector2(20, 0));
        return so.AddComponent<Slider>(s =>
        {
            s.fillRect = fill.Rt();
            s.handleRect = handle.Rt();
            s.minValue = min;
            s.maxValue = max;
            s.wholeNumbers = whole;
        });
    }

    /// <summary>
    /// The press at x = 860 is 100 px into the 400 px track and gives 25, and the release at 1060
    /// gives 300 / 400 = 75. The fill is then 300 px wide, and the handle's centre sits under the
    /// finger.
    /// </summary>
    [Fact]
    public void Dragging_SetsTheValueFromTheFingersPlace_AndMovesFillAndHandle()
    {
        using var host = Ui.Host();
        var slider = Bar();
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        // Lays the slider out before the finger lands, since the press is turned into a value by
        // way of screen rectangles.
        host.Step();

        host.InputDriver().Drag(1, new Vector2(860, 540), new Vector2(1060, 540), moveFrames: 4);
        Assert.Equal(75f, slider.value, 3);
        Assert.Equal(25f, changes[0], 3); // the press itself set the value
        Ui.AssertRect(new Rect(760, 520, 300, 40), slider.fillRect!.screenRect);
        Assert.Equal(1060f, slider.handleRect!.screenCenter.X, 2);

        // Past the end: clamped to the maximum.
        host.InputDriver().Drag(1, new Vector2(1000, 540), new Vector2(1900, 540), moveFrames: 2);
        Assert.Equal(100f, slider.value);
    }

    /// <summary>
    /// NaN falls back to the minimum instead of sticking in the value. A range with equal ends has
    /// just one value, so 99 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, false, 250.4f, 250.4f)]
    [InlineData(0f, 500f, true, 250.6f, 251f)]
    [InlineData(0f, 500f, false, -3f, 0f)]
    [InlineData(0f, 500f, false, 9000f, 500f)]
    [InlineData(0f, 500f, false, float.NaN, 0f)]
    [InlineData(10f, 10f, false, 99f, 10f)]
    public void Value_IsClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        using var host = Ui.Host();
        var slider = Bar(min, max, whole);
        slider.value = set;
        Assert.Equal(expected, slider.value, 3);
    }

    /// <summary>
    /// The bar runs from y = 340 to 740 and the tap at 640 is 100 px above its lower end: 0.25 from
    /// the bottom, 0.75 from the top. For RightToLeft the tap is in the middle of the 40 px width.
    /// The slider has no fill or handle here and must work without them.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.BottomToTop, 540f + 100f, 0.25f)] // screen y down: a quarter up from the bottom
    [InlineData(SliderDirection.TopToBottom, 540f + 100f, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 540f, 0.5f)]
    public void TappedSlider_ReadsTheFingerAlongItsDirection(SliderDirection direction, float tapY, float expected)
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var so = Ui.Panel("Bar", canvas.transform, new Vector2(40, 400)); // y from 340 to 740
        var slider = so.AddComponent<Slider>(s => s.direction = direction);
        host.Step();
        host.InputDriver().Tap(1, new Vector2(960, tapY));
        Assert.Equal(expected, slider.normalizedValue, 3);
    }

    /// <summary>
    /// A quarter of 400 px is 100, measured up from the lower end at y = 740, so the fill's top
    /// edge is at 640. A fill growing from the top would start at 340.
    /// </summary>
    [Fact]
    public void VerticalFill_GrowsFromTheBottom()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var so = Ui.Panel("Bar", canvas.transform, new Vector2(40, 400));
        var fill = Ui.Panel("Fill", so.transform);
        var slider = so.AddComponent<Slider>(s => { s.direction = SliderDirection.BottomToTop; s.fillRect = fill.Rt(); });
        slider.normalizedValue = 0.25f;
        Ui.AssertRect(new Rect(940, 640, 40, 100), fill.Rt().screenRect);
    }

    /// <summary>
    /// The value must stay inside the range when the range changes, not only when the value is set:
    /// 400 is cut to 200, which is then the full slider.
    /// </summary>
    [Fact]
    public void LoweringTheMaximum_PullsTheValueDown()
    {
        using var host = Ui.Host();
        var slider = Bar(0, 500);
        slider.value = 400;
        slider.maxValue = 200;
        Assert.Equal(200f, slider.value);
        Assert.Equal(1f, slider.normalizedValue);
    }
}

public class ScrollViewTests
{
    // A 400×400 viewport centred in the window, with a 400×1200 content column anchored to its top.
    private static ScrollView List(ScrollMovement movement = ScrollMovement.Elastic, bool inertia = true)
    {
        // The content is 800 units taller than the viewport, so its anchored y runs from 0 at the
        // top to 800 at the end. Row i covers 200 units starting at 200 * i below the top of the
        // content.
        var canvas = Ui.Canvas();
        var so = Ui.Panel("Scroll", canvas.transform, new Vector2(400, 400));
        var content = new SceneObject("Content", so.transform, new RectTransform());
        content.Rt().Place(new Vector2(0.5f, 1f), new Vector2(400, 1200));
        for (int i = 0; i < 6; i++)
            Ui.Panel($"Row{i}", content.transform, new Vector2(400, 200), new Vector2(0, 500 - i * 200));
        return so.AddComponent<ScrollView>(s =>
        {
            s.content = content.Rt();
            s.horizontal = false;
            s.movementType = movement;
            s.inertia = inertia;
        });
    }

    /// <summary>
    /// The finger stays down at the end of the drag so that the content can be compared with it
    /// before any coasting: 300 px for 300 units. Letting go must then keep some speed, carry the
    /// list further and bring it to a full stop.
    /// </summary>
    [Fact]
    public void DragUp_MovesTheContent_ThenItCoastsAndStops()
    {
        using var host = Ui.Host();
        var scroll = List();
        host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Screen y grows downwards: moving the finger up by 300 px lifts the content by 300 units.
        var input = host.InputDriver();
        input.Drag(1, new Vector2(960, 640), new Vector2(960, 340), moveFrames: 5, release: false);
        Assert.Equal(300f, scroll.content!.anchoredPosition.Y, 2);
        input.FingerUp(1, new Vector2(960, 340));
        host.Step();
        float atRelease = scroll.content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 0f, "a quick flick leaves the list moving");

        Assert.True(host.RunUntil(() => scroll.velocity == Vector2.Zero, 10f));
        Assert.True(scroll.content.anchoredPosition.Y > atRelease, "it coasted on after the finger let go");
        // Half a unit is allowed beyond the end at 800.
        Assert.InRange(scroll.content.anchoredPosition.Y, 0f, 800.5f);
    }

    /// <summary>
    /// The finger pulls 300 px past the top and the content gives way by less. Inertia is off, so
    /// the way back to 0 comes from the spring and not from leftover speed.
    /// </summary>
    [Fact]
    public void OverPulledContent_SpringsBack_WhenElastic()
    {
        using var host = Ui.Host();
        var scroll = List(inertia: false);
        host.Step();
        // Pull down at the top: the content follows less than the finger and returns after release.
        host.InputDriver().Drag(1, new Vector2(960, 400), new Vector2(960, 700), moveFrames: 5);
        float stretched = scroll.content!.anchoredPosition.Y;
        Assert.InRange(stretched, -299f, -1f);
        host.RunFor(1f);
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 1);
    }

    /// <summary>
    /// The finger travels 935 px upwards, more than the 800 there are to scroll, so the content
    /// must stop at 800 even while the finger goes on past the window's edge.
    /// </summary>
    [Fact]
    public void ClampedContent_StopsAtItsEnd()
    {
        using var host = Ui.Host();
        var scroll = List(ScrollMovement.Clamped, inertia: false);
        host.Step();
        host.InputDriver().Drag(1, new Vector2(960, 735), new Vector2(960, -200), moveFrames: 5);
        Assert.Equal(800f, scroll.content!.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Speed is set directly, in place of a flick. At 20000 units per second the 800 units take
    /// about 0.04 s, and on reaching the end the speed must drop to zero, or the list would still
    /// count as moving.
    /// </summary>
    [Fact]
    public void ClampedList_StopsCoastingAtItsEnd()
    {
        using var host = Ui.Host();
        var scroll = List(ScrollMovement.Clamped);
        host.Step();
        scroll.velocity = new Vector2(0, 20000);
        host.Step(3);
        Assert.Equal(800f, scroll.content!.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    /// <summary>
    /// Half of the 800 units is 400, so the viewport shows the content from 400 to 800. Rows 1 and
    /// 4 only touch its edges and must not be drawn.
    /// </summary>
    [Fact]
    public void NormalizedPosition_MovesTheContent_AndRowsOutsideAreClipped()
    {
        using var host = Ui.Host();
        var scroll = List();
        host.Step();
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, scroll.content!.anchoredPosition.Y, 2);

        var list = host.world.GetSystem<UiSystem>().BuildDrawList();
        var clip = list.commands.First(c => c.kind == UiDrawKind.Clip).clip;
        Ui.AssertRect(new Rect(760, 340, 400, 400), clip);
        // The viewport's own image and the rows that reach into it: rows 2 and 3 (200 units each).
        Assert.Equal(3, list.quads.Count);
    }

    /// <summary>
    /// Pressing a row and moving up by 120 px must scroll the list and cancel the click. The plain
    /// click afterwards shows that the button still works and is found at its new place.
    /// </summary>
    [Fact]
    public void ButtonInAList_IsNotClicked_WhenTheFingerScrollsTheList()
    {
        using var host = Ui.Host();
        var scroll = List();
        var button = scroll.content!.Find("Row1")!.sceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        // Taken before the drag, since the button moves along with the content.
        var at = UiTestDriver.CenterOf(button.sceneObject);
        host.InputDriver().Drag(1, at, at - new Vector2(0, 120), moveFrames: 4);
        Assert.Equal(0, clicks);
        Assert.True(scroll.content.anchoredPosition.Y > 100f);

        UiTestDriver.Click(button.sceneObject);
        Assert.Equal(1, clicks);
    }
}

public class ToggleTests
{
    /// <summary>
    /// The first tap reports false, so the toggle starts switched on. Three taps leave it off with
    /// the check mark hidden.
    /// </summary>
    [Fact]
    public void Tap_FlipsTheToggle_ShowsItsCheckMark_AndTellsListeners()
    {
        using var host = Ui.Host();
        var so = Ui.Panel("Music", Ui.Canvas().transform);
        var check = Ui.Panel("Check", so.transform, new Vector2(40, 40)).GetComponent<Image>()!;
        var toggle = so.AddComponent<Toggle>(t => t.graphic = check);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        host.Step();
        UiTestDriver.Click(so);
        UiTestDriver.Click(so);
        UiTestDriver.Click(so);
        Assert.Equal(new[] { false, true, false }, seen);
        Assert.False(check.enabled);
        // Must update the check mark but not call the listeners, so the count of reports stays at
        // 3.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.enabled);
        Assert.Equal(3, seen.Count);
    }
}

/// <summary>
/// Shares its collection with the other class that counts allocated bytes, so xunit does not run
/// the two at the same time.
/// </summary>
[Collection(AllocationCounts.Name)]
public class SnapScrollViewTests
{
    // Five 400-wide panels side by side in a 400-wide viewport: panel i is centred when content x = −400·i.
    private static SnapScrollView Reel(List<int> settled)
    {
        var canvas = Ui.Canvas();
        var so = Ui.Panel("Reel", canvas.transform, new Vector2(400, 300));
        var content = new SceneObject("Content", so.transform, new RectTransform());
        // The anchor and the pivot are both at the left edge, so x = 0 shows panel 0 and scrolling
        // to later panels makes x negative.
        content.Rt().Place(new Vector2(0f, 0.5f), new Vector2(2000, 300), pivotAt: new Vector2(0f, 0.5f));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < 5; i++) Ui.Panel($"Offer{i}", content.transform, new Vector2(400, 300));
        var scroll = so.AddComponent<ScrollView>(s => { s.content = content.Rt(); s.vertical = false; s.movementType = ScrollMovement.Clamped; });
        // The snap component gets no reference to the scroll view; the tests reach it through
        // snap.scrollView, on the same scene object.
        var snap = so.AddComponent<SnapScrollView>();
        snap.onPanelSelected.AddListener(settled.Add);
        return snap;
    }

    /// <summary>
    /// A negative speed moves the content left, towards later panels. How far it coasts is left
    /// open: any panel from 1 to 4 will do, as long as the reported index, currentPanel and the
    /// resting position agree.
    /// </summary>
    [Fact]
    public void PushedReel_CoastsThenSettlesOnAPanelCentre_AndReportsItsIndex()
    {
        using var host = Ui.Host();
        var settled = new List<int>();
        var snap = Reel(settled);
        host.Step();
        var scroll = snap.scrollView;

        scroll.velocity = new Vector2(-2500, 0);
        Assert.True(host.RunUntil(() => settled.Count > 0, 10f), "the reel settles");
        Assert.Equal(Vector2.Zero, scroll.velocity);
        int index = Assert.Single(settled);
        Assert.InRange(index, 1, 4);
        Assert.Equal(index, snap.currentPanel);
        Assert.Equal(-400f * index, scroll.content!.anchoredPosition.X, 1);

        host.RunFor(0.5f);
        Assert.Single(settled); // reported once per settle
    }

    /// <summary>
    /// 260 px is past the middle between two panels: panel 1 is 140 px away and panel 0 is 260.
    /// Spreading the drag over 60 frames keeps the speed at release low, so distance decides and
    /// not a flick.
    /// </summary>
    [Fact]
    public void ReleasedBetweenPanels_GlidesToTheNearest()
    {
        using var host = Ui.Host();
        var settled = new List<int>();
        var snap = Reel(settled);
        host.Step();
        // Slow drag of 260 px to the left: nearer to panel 1 than panel 0.
        host.InputDriver().Drag(1, new Vector2(1100, 540), new Vector2(840, 540), moveFrames: 60);
        Assert.True(host.RunUntil(() => settled.Count > 0, 5f));
        Assert.Equal(1, settled[0]);
        Assert.Equal(-400f, snap.scrollView.content!.anchoredPosition.X, 1);
    }

    // The break's reel is built hidden at load and first shown in play: laying out and snapping its many
    // panels then must not grow anything. A first reel runs the code once, so the second's first showing is measured.
    [Fact]
    public void AReelOpenedInPlay_LaysOutSpinsAndSettles_WithoutAllocating()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        (SceneObject so, RectTransform content, ScrollView scroll, Func<int> settled) HiddenReel(string name)
        {
            var so = Ui.Panel(name, canvas.transform, new Vector2(400, 300));
            var content = new SceneObject("Content", so.transform, new RectTransform());
            content.Rt().Place(new Vector2(0f, 0.5f), new Vector2(400 * 48, 300), pivotAt: new Vector2(0f, 0.5f));
            content.AddComponent<HorizontalLayoutGroup>();
            for (int i = 0; i < 48; i++) Ui.Panel($"Offer{i}", content.transform, new Vector2(400, 300));
            var scroll = so.AddComponent<ScrollView>(s => { s.content = content.Rt(); s.vertical = false; s.movementType = ScrollMovement.Clamped; });
            // -1 means that no panel has been reported yet; OpenAndSpin loops until this changes.
            int settledOn = -1;
            so.AddComponent<SnapScrollView>().onPanelSelected.AddListener(i => settledOn = i);
            // Hidden before any frame runs, so the layout of the 48 panels is still to be done
            // when the reel is first shown.
            so.SetActive(false);
            return (so, content.Rt(), scroll, () => settledOn);
        }
        void OpenAndSpin((SceneObject so, RectTransform content, ScrollView scroll, Func<int> settled) reel)
        {
            reel.so.SetActive(true);
            // One step lays the panels out before the push, so the measured part covers the first
            // layout as well as the spin.
            host.Step();
            reel.scroll.velocity = new Vector2(-9000, 0);
            // The limit of 600 frames ends the loop if the reel never settles; the index then
            // stays at -1 and the range check below fails.
            for (int f = 0; f < 600 && reel.settled() < 0; f++) host.Step();
            reel.so.SetActive(false);
        }
        var first = HiddenReel("First");
        var second = HiddenReel("Second");
        host.Step(3);
        OpenAndSpin(first);

        long before = GC.GetAllocatedBytesForCurrentThread();
        OpenAndSpin(second);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The byte count is already taken, so what the checks allocate does not matter. The bytes
        // are compared last, which lets a reel that did not work fail on its position first.
        int settled = second.settled();
        Assert.InRange(settled, 1, 47);
        Assert.Equal(-400f * settled, second.content.anchoredPosition.X, 1);
        // The last panel's centre lies half a width, 200, beyond its left edge at 47 * 400 =
        // 18800. This shows that the layout reached the end of the row.
        Assert.Equal(47 * 400f, ((RectTransform)second.content.GetChild(47)).anchoredPosition.X - 200f, 1);
        Assert.Equal(0, bytes);
    }
}

public class JoystickTests
{
    // A 600×600 touch area at the window centre with a 200×200 base in its middle: radius 100 px.
    private static Joystick Stick(JoystickMode mode = JoystickMode.Fixed, float deadZone = 0.1f)
    {
        var canvas = Ui.Canvas();
        var area = Ui.Panel("Joystick", canvas.transform, new Vector2(600, 600), color: Color.clear);
        var bg = Ui.Panel("Background", area.transform, new Vector2(200, 200));
        var knob = Ui.Panel("Handle", bg.transform, new Vector2(60, 60));
        // With the base 200 px wide, a dead zone of 0.1 is 10 px around the centre.
        return area.AddComponent<Joystick>(j => { j.background = bg.Rt(); j.handle = knob.Rt(); j.mode = mode; j.deadZone = deadZone; });
    }

    /// <summary>
    /// An axis is the offset divided by the 100 px radius, with y turned over. The offset (5, 5) is
    /// 7.1 px long, inside the dead zone, and gives 0. Outside the zone the value is not rescaled,
    /// so 50 px reads 0.5; (-60, 80) is exactly 100 px long and reaches the rim.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]       // right, half way
    [InlineData(0, -100, 0f, 1f)]       // screen up is stick up
    [InlineData(300, 0, 1f, 0f)]        // beyond the rim: clamped to 1
    [InlineData(5, 5, 0f, 0f)]          // inside the dead zone
    [InlineData(-60, 80, -0.6f, -0.8f)]
    public void Axes_FollowTheFingersOffset(float dx, float dy, float h, float v)
    {
        using var host = Ui.Host();
        var stick = Stick();
        host.Step();
        var input = host.InputDriver();
        input.FingerDown(1, new Vector2(960, 540));
        host.Step();
        input.FingerMove(1, new Vector2(960 + dx, 540 + dy));
        host.Step();
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);

        // Letting go must clear both axes and bring the knob back to the middle, or the last
        // direction would stay held.
        input.FingerUp(1, new Vector2(960 + dx, 540 + dy));
        host.Step(2);
        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.Equal(Vector2.Zero, stick.handle!.anchoredPosition);
    }

    /// <summary>
    /// The base jumps to the finger, so a press away from its resting place still reads 0. A move
    /// of 300 px is more than the radius, so the base is dragged along until the finger is on its
    /// rim: 1100 - 100 = 1000. On release it returns to its resting place.
    /// </summary>
    [Fact]
    public void DynamicStick_StartsUnderTheFinger_AndIsPulledAlong()
    {
        using var host = Ui.Host();
        var stick = Stick(JoystickMode.Dynamic);
        host.Step();
        var input = host.InputDriver();
        input.FingerDown(1, new Vector2(800, 600)); // off the base, inside the area
        host.Step();
        Assert.Equal(new Vector2(800, 600), stick.background!.screenCenter);
        Assert.Equal(0f, stick.Horizontal, 3);

        input.FingerMove(1, new Vector2(1100, 600));
        host.Step();
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(1000f, stick.background.screenCenter.X, 1); // finger on the rim of the moved base

        input.FingerUp(1, new Vector2(1100, 600));
        host.Step(2);
        Assert.Equal(new Vector2(960, 540), stick.background.screenCenter);
    }

    /// <summary>
    /// The second finger lands 100 px below the centre, which would read as (0, -1) if it took the
    /// stick. The first finger's 50 px must still count.
    /// </summary>
    [Fact]
    public void SecondFinger_DoesNotTakeOverAHeldStick()
    {
        using var host = Ui.Host();
        var stick = Stick();
        host.Step();
        var input = host.InputDriver();
        input.FingerDown(1, new Vector2(960, 540));
        host.Step();
        input.FingerMove(1, new Vector2(1010, 540));
        input.FingerDown(2, new Vector2(960, 640));
        host.Step();
        Assert.Equal((0.5f, 0f), (stick.Horizontal, stick.Vertical));
    }
}

public class InputFieldTests
{
    /// <summary>
    /// The limit of 0 means no limit: tests that leave it out type four letters and keep them.
    /// </summary>
    private static InputField Field(int limit = 0)
    {
        var canvas = Ui.Canvas();
        var so = Ui.Panel("Name", canvas.transform, new Vector2(500, 80));
        var label = new SceneObject("Text", so.transform, new RectTransform()).AddComponent<Text>();
        label.rectTransform.Stretch();
        var hint = new SceneObject("Placeholder", so.transform, new RectTransform()).AddComponent<Text>(t => t.text = "Enter name");
        return so.AddComponent<InputField>(f => { f.textComponent = label; f.placeholder = hint; f.characterLimit = limit; });
    }

    /// <summary>
    /// "Hol" and "eyMoon" make nine letters, and the limit keeps the first five. Listeners hear
    /// once per batch of typed text, not once per letter, so there are two reports.
    /// </summary>
    [Fact]
    public void TappedField_TakesTypedText_UpToItsLimit_AndReportsEachChange()
    {
        using var host = Ui.Host();
        var field = Field(limit: 5);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        host.Step();

        UiTestDriver.Type(field.sceneObject, "Hol");
        Assert.True(field.isFocused);
        UiTestDriver.Type(field.sceneObject, "eyMoon");
        Assert.Equal("Holey", field.text);
        Assert.Equal("Holey", field.textComponent!.text);
        Assert.Equal(new[] { "Hol", "Holey" }, changes);
        Assert.False(field.placeholder!.enabled);
    }

    /// <summary>
    /// Follows the caret: after the backspace it stands behind "abc", Home takes it to the front,
    /// Delete removes "a", and one step right puts it between "b" and "c", where the X goes in.
    /// Moving about must not end the edit; only Enter reports the text, and letters typed after
    /// that are ignored.
    /// </summary>
    [Fact]
    public void EditingKeys_DeleteAndMoveTheCaret_AndEnterEndsTheEdit()
    {
        using var host = Ui.Host();
        var field = Field();
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);
        host.Step();
        UiTestDriver.Type(field.sceneObject, "abcd");
        var input = host.InputDriver();
        input.PressKey(Key.Backspace);      // abc
        input.PressKey(Key.Home);
        input.PressKey(Key.Delete);         // bc
        input.PressKey(Key.RightArrow);
        input.Type("X");                    // bXc
        host.Step();
        Assert.Equal("bXc", field.text);
        Assert.Null(ended);

        input.PressKey(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal("bXc", ended);
        input.Type("ignored");
        host.Step();
        Assert.Equal("bXc", field.text);
    }

    /// <summary>
    /// Escape ends the edit too, so listeners are told "YOU", the restored text. A new edit then
    /// starts from it, and the tap on empty screen keeps the change and reports "YOU!".
    /// </summary>
    [Fact]
    public void Escape_RestoresTheTextFromBeforeTheEdit_AndTappingElsewhereEndsIt()
    {
        using var host = Ui.Host();
        var field = Field();
        field.text = "YOU";
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        host.Step();
        UiTestDriver.Type(field.sceneObject, "RS");
        host.InputDriver().PressKey(Key.Escape);
        Assert.Equal("YOU", field.text);

        UiTestDriver.Type(field.sceneObject, "!");
        host.InputDriver().Tap(1, new Vector2(10, 10)); // empty screen
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "YOU", "YOU!" }, ends);
    }

    /// <summary>
    /// The key press removes "e" and the two repeat events remove "l" and "o". The last step has
    /// the key held but no event and must remove nothing, so the field follows the events and runs
    /// no repeat timer of its own.
    /// </summary>
    [Fact]
    public void HeldBackspace_KeepsDeleting_WithTheSystemsRepeats()
    {
        using var host = Ui.Host();
        var field = Field();
        host.Step();
        UiTestDriver.Type(field.sceneObject, "hole");
        var input = host.InputDriver();
        input.KeyDown(Key.Backspace);
        host.Step();
        input.KeyRepeat(Key.Backspace);
        host.Step();
        input.KeyRepeat(Key.Backspace);
        host.Step();
        host.Step(); // held, no repeat this frame
        Assert.Equal("h", field.text);
    }

    /// <summary>
    /// The limit holds for text set from code, and lowering it later cuts the text already there:
    /// "abc" becomes "ab".
    /// </summary>
    [Fact]
    public void TextSetFromCode_IsCutToTheLimit()
    {
        using var host = Ui.Host();
        var field = Field(limit: 3);
        field.text = "abcdef";
        Assert.Equal("abc", field.text);
        field.characterLimit = 2;
        Assert.Equal("ab", field.text);
    }
}
