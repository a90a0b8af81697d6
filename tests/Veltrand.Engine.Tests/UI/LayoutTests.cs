/*
 * Checks where elements land on screen after layout, covering anchors, pivots, offsets, scale,
 * rotation, a changed screen size and the layout group components. The tests build a UiStage, add
 * elements, run a frame and then read bounds, because positions are computed during the frame.
 * Sizes and offsets are given in canvas units, expected bounds in pixels with y upwards; a unit is
 * screen width / 2400 pixels.
 */
using System.Numerics;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Attribute arguments must be constants and can't hold vectors, so the InlineData rows refer
    /// to these cases by key. Where the anchors differ, Size is added to the span between them:
    /// (-100, -50) leaves margins of 50 units left and right and 25 above and below.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector2 Scale)> Cases = new()
    {
        ["centred"] = (new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), Vector2.One),
        ["stretched with margins"] = (Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-100, -50), Vector2.One),
        ["bottom-left corner"] = (Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), Vector2.One),
        ["top-right corner"] = (Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 100), Vector2.One),
        ["top band"] = (new(0, 1), Vector2.One, new(0.5f, 1), new(0, -40), new(-80, 200), Vector2.One),
        ["scaled about its pivot"] = (new(0.5f), new(0.5f), Vector2.Zero, Vector2.Zero, new(100, 100), new(2, 2)),
    };

    /// <summary>
    /// Expected edges are left, bottom, right, top. For the top band at 1280x720 the scale is
    /// 0.5333: the top edge is 720 - 40 * 0.5333 = 698.667, the bottom lies 200 * 0.5333 lower at
    /// 592, and half of the 80 units taken off the width gives the left edge, 21.333.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "centred", 586.667f, 333.333f, 693.333f, 386.667f)]
    [InlineData(1280, 720, "stretched with margins", 26.667f, 13.333f, 1253.333f, 706.667f)]
    [InlineData(1280, 720, "bottom-left corner", 5.333f, 10.667f, 58.667f, 37.333f)]
    [InlineData(1280, 720, "top-right corner", 1221.333f, 661.333f, 1274.667f, 714.667f)]
    [InlineData(1280, 720, "top band", 21.333f, 592.000f, 1258.667f, 698.667f)]
    [InlineData(1280, 720, "scaled about its pivot", 640.000f, 360.000f, 746.667f, 466.667f)]
    [InlineData(3440, 1440, "centred", 1576.667f, 648.333f, 1863.333f, 791.667f)]
    [InlineData(3440, 1440, "stretched with margins", 71.667f, 35.833f, 3368.333f, 1404.167f)]
    [InlineData(3440, 1440, "bottom-left corner", 14.333f, 28.667f, 157.667f, 100.333f)]
    [InlineData(3440, 1440, "top-right corner", 3282.333f, 1282.333f, 3425.667f, 1425.667f)]
    [InlineData(3440, 1440, "top band", 57.333f, 1096.000f, 3382.667f, 1382.667f)]
    [InlineData(3440, 1440, "scaled about its pivot", 1720.000f, 720.000f, 2006.667f, 1006.667f)]
    public void ElementsLandWhereTheirAnchorsPivotAndOffsetsPutThemOnTheWidthMatchedCanvas(int width, int height, string name, float x0, float y0, float x1, float y1)
    {
        using var stage = new UiStage(width, height);
        var c = Cases[name];
        var rect = UiStage.Element(stage.Root, name, c.Size, c.Position, c.AnchorMin, c.AnchorMax, c.Pivot);
        rect.Scale = c.Scale;

        stage.Frame();

        var bounds = rect.ScreenBounds();
        Assert.Equal(width / 2400f, stage.Canvas.ScaleFactor, 5);
        Assert.Equal(new[] { x0, y0, x1, y1 }, new[] { bounds.X, bounds.Y, bounds.XMax, bounds.YMax }, new Tolerance(0.01f));
    }

    [Fact]
    public void AResizeReflowsTheLayoutInTheNextPass()
    {
        using var stage = new UiStage(1280, 720);
        var band = UiStage.Element(stage.Root, "band", new Vector2(0, 100), anchorMin: new Vector2(0, 1), anchorMax: Vector2.One, pivot: new Vector2(0.5f, 1));
        stage.Frame();
        Assert.Equal(new UiRect(0, 720 - (100 * 1280 / 2400f), 1280, 100 * 1280 / 2400f), band.ScreenBounds(), new RectTolerance());

        // The new size shows in bounds only once a frame has laid the canvas out again. The scale
        // drops to 800 / 2400, so the band shrinks from 53.333 to 33.333 pixels high.
        stage.Ui.ScreenSize = new Vector2(800, 600);
        stage.Frame();

        Assert.Equal(new UiRect(0, 600 - (100 * 800 / 2400f), 800, 100 * 800 / 2400f), band.ScreenBounds(), new RectTolerance());
    }

    [Fact]
    public void ATurnedElementsCornersTurnAboutItsPivotAndScreenPointsMapBack()
    {
        // At a width of 2400 the scale is 1, so units and pixels coincide below.
        using var stage = new UiStage(2400, 1080);
        var rect = UiStage.Element(stage.Root, "turned", new Vector2(200, 100));
        rect.Rotation = 90;
        stage.Frame();

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // The pivot is at (1200, 540). A quarter turn anticlockwise takes an offset (x, y) to (-y,
        // x), so the bottom-left corner (-100, -50) moves to (50, -100) and the top-right (100,
        // 50) to (-50, 100).
        Assert.Equal(new Vector2(1250, 440), corners[0], new VectorTolerance());
        Assert.Equal(new Vector2(1150, 640), corners[2], new VectorTolerance());
        Assert.True(rect.ScreenPointToLocal(new Vector2(1200, 620), out var local));
        Assert.Equal(new Vector2(80, 0), local, new VectorTolerance());
        // The point is 90 pixels right of the pivot, inside the element if it were not turned, but
        // it maps to local (0, -90), beyond the half height of 50.
        Assert.False(rect.ContainsScreenPoint(new Vector2(1290, 540)));
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenInRowsColumnsAndCells()
    {
        using var stage = new UiStage(2400, 1080);
        var row = UiStage.Element(stage.Root, "row", new Vector2(1000, 100), anchorMin: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var h = UiStage.With<HorizontalLayoutGroup>(row);
        h.Padding = new Vector4(10, 10, 5, 5);
        h.Spacing = 20;
        h.ChildAlignment = UiAlignment.MiddleLeft;
        var a = UiStage.Element(row.SceneObject, "a", new Vector2(100, 50));
        var b = UiStage.Element(row.SceneObject, "b", new Vector2(200, 50));

        var column = UiStage.Element(stage.Root, "column", new Vector2(300, 400), anchorMin: Vector2.Zero, pivot: Vector2.Zero);
        var v = UiStage.With<VerticalLayoutGroup>(column);
        // The group now sets the children's sizes, so they can start at zero: each gets (400 -
        // 100) / 2 = 150 of the height and the full width of 300.
        v.ChildControlWidth = v.ChildControlHeight = v.ChildForceExpandWidth = v.ChildForceExpandHeight = true;
        v.Spacing = 100;
        var top = UiStage.Element(column.SceneObject, "top", Vector2.Zero);
        var bottom = UiStage.Element(column.SceneObject, "bottom", Vector2.Zero);

        var grid = UiStage.Element(stage.Root, "grid", new Vector2(250, 500), anchorMin: Vector2.One, pivot: Vector2.One);
        var g = UiStage.With<GridLayoutGroup>(grid);
        g.CellSize = new Vector2(100, 100);
        g.Spacing = new Vector2(10, 10);
        // The fitter replaces the height of 500. Two cells and a gap need 210 of the 250 units of
        // width and a third would need 320, so three cells make two rows, 100 + 10 + 100 = 210
        // high.
        UiStage.With<ContentSizeFitter>(grid).VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 3).Select(i => UiStage.Element(grid.SceneObject, $"cell{i}", Vector2.One)).ToList();

        stage.Frame();

        // Padding leaves 90 of the row's 100 units, so a centred child 50 high has 20 above it.
        // The second child starts at 10 + 100 + 20 = 130.
        Assert.Equal(new UiRect(10, 1080 - 5 - 20 - 50, 100, 50), a.ScreenBounds(), new RectTolerance());
        Assert.Equal(new UiRect(130, 1080 - 5 - 20 - 50, 200, 50), b.ScreenBounds(), new RectTolerance());
        Assert.Equal(new UiRect(0, 250, 300, 150), top.ScreenBounds(), new RectTolerance());
        Assert.Equal(new UiRect(0, 0, 300, 150), bottom.ScreenBounds(), new RectTolerance());
        Assert.Equal(210, grid.Rect.Height, 3);
        Assert.Equal(new UiRect(2400 - 250, 1080 - 100, 100, 100), cells[0].ScreenBounds(), new RectTolerance());
        Assert.Equal(new UiRect(2400 - 140, 1080 - 100, 100, 100), cells[1].ScreenBounds(), new RectTolerance());
        Assert.Equal(new UiRect(2400 - 250, 1080 - 210, 100, 100), cells[2].ScreenBounds(), new RectTolerance());
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= epsilon;

        /// <summary>
        /// Values within the tolerance count as equal without being identical, so they must share a
        /// hash code; a constant keeps that rule for any pair.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    private sealed class VectorTolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 0.01f;

        public int GetHashCode(Vector2 obj) => 0;
    }

    internal sealed class RectTolerance : IEqualityComparer<UiRect>
    {
        public bool Equals(UiRect x, UiRect y) =>
            MathF.Abs(x.X - y.X) < 0.01f && MathF.Abs(x.Y - y.Y) < 0.01f && MathF.Abs(x.Width - y.Width) < 0.01f && MathF.Abs(x.Height - y.Height) < 0.01f;

        public int GetHashCode(UiRect obj) => 0;
    }
}
