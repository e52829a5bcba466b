/*
 * Checks where layout groups put their children in a 1920×1080 window. Each test builds a canvas,
 * a group and its panels with the Ui builders, then runs one host step before it reads any
 * rectangle. Expected rectangles are in screen pixels, with y growing downward.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void VerticalGroup_StacksActiveChildrenFromTheTop_AndGrowsToFitThem()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var list = new SceneObject("List", canvas.transform, new RectTransform());
        list.Rt().Place(new Vector2(0.5f, 1f), new Vector2(300, 10)); // hangs from the top edge of the window
        list.AddComponent<VerticalLayoutGroup>(g => { g.spacing = 10; g.padding = new Padding(5, 5, 20, 20); g.fitToChildren = true; g.controlChildWidth = true; });
        var a = Ui.Panel("A", list.transform, new Vector2(50, 100));
        var skipped = Ui.Panel("Hidden", list.transform, new Vector2(50, 999));
        // Neither its height of 999 nor a second gap of spacing may enter the sums below.
        skipped.SetActive(false);
        var b = Ui.Panel("B", list.transform, new Vector2(50, 60));
        host.Step();

        Assert.Equal(20 + 100 + 10 + 60 + 20, list.Rt().rect.height, 3);
        // The left edge is 960 − 150 plus 5 of padding, and the width is 300 − 5 − 5 = 290,
        // because controlChildWidth overrules the panel's own 50.
        Ui.AssertRect(new Rect(960 - 150 + 5, 20, 290, 100), a.Rt().screenRect);
        Ui.AssertRect(new Rect(960 - 150 + 5, 130, 290, 60), b.Rt().screenRect);
    }

    [Fact]
    public void GridGroup_WrapsRowsAtItsColumnCount()
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var grid = new SceneObject("Grid", canvas.transform, new RectTransform());
        grid.Rt().Stretch();
        grid.AddComponent<GridLayoutGroup>(g => { g.cellSize = new Vector2(100, 50); g.spacing = new Vector2(10, 5); g.constraintCount = 3; });
        var cells = Enumerable.Range(0, 5).Select(i => Ui.Panel($"C{i}", grid.transform)).ToArray();
        host.Step();
        Ui.AssertRect(new Rect(220, 0, 100, 50), cells[2].Rt().screenRect);
        // Index 4 in three columns is row 1, column 1: x = 100 + 10 and y = 50 + 5.
        Ui.AssertRect(new Rect(110, 55, 100, 50), cells[4].Rt().screenRect);
    }
}
