/*
 * Checks how pointer input reaches UI buttons: which object a press lands on, when a button
 * accepts it, and what happens to its listeners and colours. A test opens a host, builds a canvas
 * hierarchy and calls host.Step before it sends input. Whole clicks go through UiTestDriver, by
 * hierarchy path or by object, while tests that hold a finger down or move the mouse use
 * host.InputDriver and step between events. Menu builds the panel and button shared by most of the
 * first class; the second builds its trees with UiBuild, for template copies and two fingers at
 * once.
 */
using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class HitTestingAndButtonTests
{
    /// <summary>
    /// The object names matter: together with the canvas they form the path Canvas/Panel/Button
    /// that tests click by, so renaming one breaks those lookups. The panel is returned too, for
    /// tests that hide it or lock it through a CanvasGroup.
    /// </summary>
    private static (Button button, SceneObject panel) Menu(Transform canvas)
    {
        var panel = Ui.Panel("Panel", canvas, new Vector2(600, 400));
        var buttonObj = Ui.Panel("Button", panel.transform, new Vector2(200, 80));
        var button = buttonObj.AddComponent<Button>();
        var label = new SceneObject("Label", buttonObj.transform, new RectTransform());
        // The label is stretched over the button, so a press on the button also lies within its
        // text and must still count for the button.
        label.Rt().Stretch();
        label.AddComponent<Text>(t => t.text = "PLAY");
        return (button, panel);
    }

    [Fact]
    public void ButtonFoundByPath_RunsItsListeners_WhenClicked()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var (button, _) = Menu(canvas.transform);
        int clicks = 0;
        // A named local function, because RemoveListener needs a delegate equal to the one added;
        // a second lambda with the same body would not match.
        void Count() => clicks++;
        button.onClick.AddListener(Count);
        host.Step();

        Assert.True(UiTestDriver.Click("Canvas/Panel/Button"));
        Assert.Equal(1, clicks);

        // The count staying at 1 after this second click shows that removal took effect.
        button.onClick.RemoveListener(Count);
        UiTestDriver.Click("Canvas/Panel/Button");
        Assert.Equal(1, clicks);

        // A path that matches nothing throws instead of returning false, and the message carries
        // the path so a mistyped name is easy to find.
        var e = Assert.Throws<InvalidOperationException>(() => UiTestDriver.Click("Canvas/Panel/Missing"));
        Assert.Contains("Canvas/Panel/Missing", e.Message);
    }

    [Fact]
    public void GuardedButton_ActsOnce_UntilItsPanelIsShownAgainOrRearmed()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var (button, panel) = Menu(canvas.transform);
        button.guardOnce = true;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        // Five clicks give a count of 1: the first spends the button and the other four are
        // ignored.
        for (int i = 0; i < 5; i++) UiTestDriver.Click("Canvas/Panel/Button");
        Assert.Equal(1, clicks);
        Assert.True(button.isSpent);

        // Showing the panel again is a new offer.
        panel.SetActive(false);
        // Hiding and showing the parent panel is enough to rearm the button, though the button's
        // own active flag is not touched. Two more clicks then add just one, giving 2.
        panel.SetActive(true);
        host.Step();
        UiTestDriver.Click("Canvas/Panel/Button");
        UiTestDriver.Click("Canvas/Panel/Button");
        Assert.Equal(2, clicks);

        // Rearm does the same without hiding anything: the count goes from 2 to 3, and the button
        // is spent once more.
        button.Rearm();
        UiTestDriver.Click("Canvas/Panel/Button");
        Assert.Equal(3, clicks);

        // An unguarded button counts every click.
        button.guardOnce = false;
        // The button was spent by the third click, yet both of these count without a Rearm, taking
        // the total from 3 to 5.
        UiTestDriver.Click("Canvas/Panel/Button");
        UiTestDriver.Click("Canvas/Panel/Button");
        Assert.Equal(5, clicks);
    }

    /// <summary>
    /// The obstacles tried against the button: blockers in the same canvas, blockers in another
    /// canvas, and locks on the button or its parent group.
    /// </summary>
    public enum Cover { None, OpaquePanel, TransparentPanel, PanelNotBlocking, PanelNotInteractable, HigherCanvasPanel, LowerCanvasPanel, ButtonGroupLocked, ButtonNotInteractable }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.OpaquePanel, false)]
    [InlineData(Cover.TransparentPanel, false)]     // invisible blockers still catch touches
    [InlineData(Cover.PanelNotBlocking, true)]      // blocksRaycasts off: touches pass through
    [InlineData(Cover.PanelNotInteractable, false)] // locked but blocking: nothing behind is pressed
    [InlineData(Cover.HigherCanvasPanel, false)]
    [InlineData(Cover.LowerCanvasPanel, true)]
    [InlineData(Cover.ButtonGroupLocked, false)]
    [InlineData(Cover.ButtonNotInteractable, false)]
    public void Click_ReachesTheButton_OnlyWhenNothingInFrontBlocksIt(Cover cover, bool clicked)
    {
        using var host = Ui.Host();
        // Order 1 leaves room for a canvas above at 2 and one below at 0.
        var canvas = Ui.Canvas(sortingOrder: 1);
        var (button, panel) = Menu(canvas.transform);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        switch (cover)
        {
            case Cover.OpaquePanel:
                // Added to the canvas after the menu's panel, the blocker is a later sibling and
                // so lies in front of the button.
                Ui.Panel("Blocker", canvas.transform, stretch: true);
                break;
            case Cover.TransparentPanel:
                Ui.Panel("Blocker", canvas.transform, stretch: true, color: Color.clear);
                break;
            case Cover.PanelNotBlocking:
                // Alpha 0 alone would not let the touch through, as the transparent case shows;
                // blocksRaycasts is what decides here.
                Ui.Panel("Blocker", canvas.transform, stretch: true).AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.alpha = 0; });
                break;
            case Cover.PanelNotInteractable:
                Ui.Panel("Blocker", canvas.transform, stretch: true).AddComponent<CanvasGroup>(g => g.interactable = false);
                break;
            case Cover.HigherCanvasPanel:
                Ui.Panel("Blocker", Ui.Canvas("Overlay", sortingOrder: 2).transform, stretch: true);
                break;
            case Cover.LowerCanvasPanel:
                // This canvas is created last but has the lower sortingOrder, so the case also
                // shows that sorting order outranks creation order.
                Ui.Panel("Behind", Ui.Canvas("Back", sortingOrder: 0).transform, stretch: true);
                break;
            case Cover.ButtonGroupLocked:
                // The group sits on the button's parent, so the lock has to be inherited; the
                // button's own interactable flag stays as it was.
                panel.AddComponent<CanvasGroup>(g => g.interactable = false);
                break;
            case Cover.ButtonNotInteractable:
                button.interactable = false;
                break;
        }
        host.Step();
        // The result of Click is ignored, since the listener count is what tells whether the
        // button acted.
        UiTestDriver.Click(button.sceneObject);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void PressedButton_IsTinted_AndReleasingOffIt_GivesNoClick()
    {
        using var host = Ui.Host();
        var (button, _) = Menu(Ui.Canvas().transform);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        var input = host.InputDriver();
        var center = UiTestDriver.CenterOf(button.sceneObject);

        // The press and the release are sent apart, with a step after each event, so the held
        // state can be observed in between.
        input.FingerDown(1, center);
        host.Step();
        Assert.True(button.isPressed);
        var list = host.world.GetSystem<UiSystem>().BuildDrawList();
        // Index 1 is the button because the panel that contains it is drawn first, at index 0.
        // Another graphic added to Menu before the button would shift this.
        Assert.Equal(button.pressedColor, list.quads[1].color);

        // 400 units right of the centre is outside both the button, which reaches 100 from its
        // centre, and the panel, which reaches 300.
        input.FingerMove(1, center + new Vector2(400, 0));
        host.Step();
        input.FingerUp(1, center + new Vector2(400, 0));
        host.Step();
        Assert.False(button.isPressed);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void MouseOverButton_HighlightsIt_UntilItLeaves_AndLockedButtonsLookDisabled()
    {
        using var host = Ui.Host();
        var (button, _) = Menu(Ui.Canvas().transform);
        host.Step();
        var input = host.InputDriver();
        var image = button.GetComponent<Image>()!;
        input.MouseMove(UiTestDriver.CenterOf(button.sceneObject));
        host.Step();
        Assert.True(button.isHighlighted);
        Assert.Equal(button.highlightedColor, image.stateTint);

        // A point near the screen corner, far from the centred menu.
        input.MouseMove(new Vector2(5, 5));
        host.Step();
        Assert.False(button.isHighlighted);
        Assert.Equal(button.normalColor, image.stateTint);

        // Locking the button changes the tint on the next step, with no pointer event needed.
        button.interactable = false;
        host.Step();
        Assert.Equal(button.disabledColor, image.stateTint);
    }

    [Fact]
    public void ThrowingListener_IsReported_AndTheOthersStillRun()
    {
        using var host = Ui.Host();
        var (button, _) = Menu(Ui.Canvas().transform);
        int after = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        host.Step();
        // The listener's exception comes out of Click inside an AggregateException, after the
        // second listener has run, so one failure neither vanishes nor stops the rest.
        var e = Assert.Throws<AggregateException>(() => UiTestDriver.Click(button.sceneObject));
        Assert.Contains(e.InnerExceptions, x => x.Message == "boom");
        Assert.Equal(1, after);
    }

    [Fact]
    public void InstantiatedButton_HasItsOwnListeners()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var (button, _) = Menu(canvas.transform);
        int original = 0;
        button.onClick.AddListener(() => original++);
        var copy = EngineObject.Instantiate(button, canvas.transform);
        // The listener added to the source before copying is not carried over. The later check
        // covers the other direction: adding to the copy leaves the source at 1.
        Assert.Equal(0, copy.onClick.listenerCount);
        copy.onClick.AddListener(() => { });
        Assert.Equal(1, button.onClick.listenerCount);
    }

    [Fact]
    public void PointerOverUi_IsTrueOnPanels_AndForFingersThatPressedThere()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        Ui.Panel("Hud", canvas.transform, new Vector2(200, 200)); // centred
        host.Step();
        var input = host.InputDriver();
        // Finger 1 lands in the middle of the panel, which spans 860 to 1060 by 440 to 640; finger
        // 2 lands well outside it.
        input.FingerDown(1, new Vector2(960, 540));
        input.FingerDown(2, new Vector2(10, 10));
        host.Step();
        Assert.True(EventSystem.IsPointerOverUI(1));
        Assert.False(EventSystem.IsPointerOverUI(2));

        input.FingerMove(1, new Vector2(10, 500)); // dragged off the panel: still the UI's finger
        host.Step();
        Assert.True(EventSystem.IsPointerOverUI(1));
        input.FingerUp(1, new Vector2(10, 500));
        host.Step();
        Assert.True(EventSystem.IsPointerOverUI(1)); // its release is the UI's too
        // The finger belongs to the UI through the step that handles its release, and one further
        // step clears it.
        host.Step();
        Assert.False(EventSystem.IsPointerOverUI(1));
        Assert.False(EventSystem.IsPointerOverUI(77));
    }
}

/// <summary>
/// Covers copies made from an inactive template and two fingers working on different controls at
/// the same time.
/// </summary>
public class UiTemplateAndMultiTouchTests
{
    [Fact]
    public void TemplateTiles_CopiedIntoAGrid_AreEachPressableWithTheirOwnListeners()
    {
        using var host = Ui.Host();
        var canvas = UiBuild.Canvas();
        var grid = UiBuild.Stretched("Grid", canvas.transform);
        grid.sceneObject.AddComponent<GridLayoutGroup>(g => { g.cellSize = new Vector2(200, 200); g.constraintCount = 4; });
        var template = UiBuild.Template("Tile", new Vector2(200, 200));
        template.sceneObject.AddComponent<Image>();
        template.sceneObject.AddComponent<Button>();
        UiBuild.Element("Price", template, new Vector2(180, 40)).sceneObject.AddComponent<Text>(t => t.text = "500");

        var pressed = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // Each listener needs its own copy of the index. Capturing i would make them share one
            // variable, which is 6 once the loop ends.
            int index = i;
            var tile = EngineObject.Instantiate(template.sceneObject, grid);
            // The new name gives the copy a distinct path, such as Canvas/Grid/Tile5, for the
            // lookups below.
            tile.name = "Tile" + i;
            tile.GetComponent<Button>()!.onClick.AddListener(() => pressed.Add(index));
        }
        host.Step();
        UiTestDriver.Click("Canvas/Grid/Tile5");
        UiTestDriver.Click("Canvas/Grid/Tile2");
        Assert.Equal(new[] { 5, 2 }, pressed);
        Assert.Equal("500", UiTestDriver.Find("Canvas/Grid/Tile5/Price").GetComponent<Text>()!.text);
        Assert.False(template.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void ButtonTappedByASecondFinger_Clicks_WhileTheFirstHoldsTheJoystick()
    {
        using var host = Ui.Host();
        var canvas = UiBuild.Canvas();
        var area = UiBuild.Element("Joystick", canvas.transform, new Vector2(400, 400), new Vector2(-600, -200));
        // Invisible, but still a target for touches, so the joystick can be pressed across its
        // whole area.
        area.sceneObject.AddComponent<Image>(i => i.color = Color.clear);
        var bg = UiBuild.Element("Background", area, new Vector2(200, 200));
        var stick = area.sceneObject.AddComponent<Joystick>(j => j.background = bg);
        var pause = UiBuild.Element("Pause", canvas.transform, new Vector2(100, 100), new Vector2(800, 400));
        pause.sceneObject.AddComponent<Image>();
        int clicks = 0;
        pause.sceneObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.Step();

        var input = host.InputDriver();
        var centre = UiTestDriver.CenterOf(area.sceneObject);
        input.FingerDown(1, centre);
        host.Step();
        // A move of 100 equals half the background's width of 200, which should read as full
        // deflection, 1.
        input.FingerMove(1, centre + new Vector2(100, 0));
        host.Step();
        input.Tap(2, UiTestDriver.CenterOf(pause.sceneObject));
        Assert.Equal(1, clicks);
        // The stick still reads 1 after the other finger's tap, so the tap did not release or
        // recentre it.
        Assert.Equal(1f, stick.Horizontal, 3);
    }
}
