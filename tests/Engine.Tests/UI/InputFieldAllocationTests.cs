/*
 * Checks that a focused input field with its caret in the middle of the text runs frames without
 * allocating managed memory, and that the caret is still placed correctly afterwards. Typing, key
 * presses and two steps come first, so the measured frames hold only steady work.
 */
using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

/// <summary>
/// Test classes naming the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCounts.Name)]
public class InputFieldAllocationTests
{
    [Fact]
    public void AFocusedField_WithTheCaretInsideItsText_PlacesTheCaretEachFrameWithoutAllocating()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var so = Ui.Panel("Name", canvas.transform, new Vector2(500, 80));
        var label = new SceneObject("Text", so.transform, new RectTransform()).AddComponent<Text>();
        label.rectTransform.Stretch();
        var caret = new SceneObject("Caret", so.transform, new RectTransform()).AddComponent<Image>();
        var field = so.AddComponent<InputField>(f => { f.textComponent = label; f.caret = caret; });
        host.Step();
        UiTestDriver.Type(field.sceneObject, "Sinkhole");
        var input = host.InputDriver();
        // Home puts the caret at 0 and the two arrow presses bring it to 2, between "Si" and
        // "nkhole".
        input.PressKey(Key.Home);
        input.PressKey(Key.RightArrow);
        input.PressKey(Key.RightArrow);
        host.Step(2);
        Assert.True(field.isFocused);
        Assert.Equal(2, field.caretPosition);

        // The counter covers the current thread alone, so work done on other threads would go
        // unseen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Still placed after the two letters before it: past the start, short of the whole word.
        float x = ((RectTransform)caret.transform).anchoredPosition.X;
        var measurer = host.world.GetSystem<UiSystem>().textMeasurer;
        // The caret's offset must equal the measured width of "Si" to three decimals.
        Assert.Equal(measurer.Measure("Si", label.fontSize, label.bold).X, x, 3);
        Assert.InRange(x, 1f, measurer.Measure("Sinkhole", label.fontSize, label.bold).X - 1f);
    }
}
