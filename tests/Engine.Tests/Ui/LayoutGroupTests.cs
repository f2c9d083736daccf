/*
 * Checks where layout groups and fitters put their children, by comparing screen rectangles with
 * positions worked out by hand. Each test sets up a container, adds children and usually runs
 * ui.Step() so that the layout is applied before rectangles are read. Most children start at a
 * size of 1 by 1 where the layout is meant to set their size, so a rectangle that matches cannot
 * be left over from the setup. The grid tests share the Grid helper and change its settings
 * afterwards.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

public class LayoutGroupTests
{
    /// <summary>
    /// With the container at (100, 50) and padding of 10 and 20, the first cell starts at (110,
    /// 70). Cell size plus spacing gives a pitch of 45 across and 37 down, from which the expected
    /// positions below follow.
    /// </summary>
    private static (UiFixture Ui, RectTransform Grid, GridLayoutGroup Layout, List<RectTransform> Cells) Grid(int cells, int columns)
    {
        var ui = new UiFixture();
        var grid = ui.Box("grid", ui.canvas, 100, 50, 400, 400);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(40, 30);
        layout.spacing = new Vector2(5, 7);
        layout.padding = new RectOffset(left: 10, right: 0, top: 20, bottom: 0);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = columns;
        var list = new List<RectTransform>();
        for (int i = 0; i < cells; i++) list.Add(ui.Box($"cell{i}", grid, 0, 0, 1, 1));
        return (ui, grid, layout, list);
    }

    [Fact]
    public void GridFillsRowsFromTheUpperLeftWithAFixedColumnCount()
    {
        var (ui, _, _, cells) = Grid(cells: 7, columns: 3);
        ui.Step();
        // Cell i sits at column i % 3, row i / 3, each 45 across and 37 down from the last.
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(new Rect(110 + i % 3 * 45, 70 + i / 3 * 37, 40, 30), cells[i].screenRect);
    }

    [Fact]
    public void GridSkipsInactiveChildren()
    {
        var (ui, _, _, cells) = Grid(cells: 4, columns: 2);
        // The hidden cell gives up its slot: cell 2 moves to column 1 at 110 + 45 = 155, and cell
        // 3 starts the second row at 70 + 37 = 107.
        cells[1].gameObject.SetActive(false);
        ui.Step();
        Assert.Equal(new Rect(155, 70, 40, 30), cells[2].screenRect);
        Assert.Equal(new Rect(110, 107, 40, 30), cells[3].screenRect);
    }

    [Fact]
    public void GridAlignsTheBlockAndCanStartFromAnotherCorner()
    {
        var (ui, _, layout, cells) = Grid(cells: 3, columns: 3);
        layout.padding = new RectOffset();
        layout.childAlignment = TextAlign.MiddleCenter;
        ui.Step();
        // The block is 130 x 30 inside 400 x 400: centred at (300, 250).
        Assert.Equal(new Rect(235, 235, 40, 30), cells[0].screenRect);

        layout.childAlignment = TextAlign.UpperLeft;
        // Changes only the order inside the block, which stays at the left edge and spans x 100 to
        // 230. The first cell takes the right-hand slot at 100 + 2 * 45 = 190, and the third ends
        // up at 100.
        layout.startCorner = GridLayoutGroup.Corner.UpperRight;
        ui.Step();
        Assert.Equal(new Rect(190, 50, 40, 30), cells[0].screenRect);
        Assert.Equal(new Rect(100, 50, 40, 30), cells[2].screenRect);
    }

    [Fact]
    public void FlexibleGridFitsAsManyColumnsAsTheWidthAllows()
    {
        var (ui, grid, layout, cells) = Grid(cells: 5, columns: 1);
        // The column count of 1 passed to the helper no longer applies in this mode; the width
        // decides.
        layout.constraint = GridLayoutGroup.Constraint.Flexible;
        layout.padding = new RectOffset();
        grid.sizeDelta = new Vector2(130, 400); // 40 + 5 + 40 + 5 + 40 = 130: three columns, no more
        ui.Step();
        Assert.Equal(new Rect(190, 50, 40, 30), cells[2].screenRect);
        // The fourth cell wraps to the second row at 50 + 37 = 87.
        Assert.Equal(new Rect(100, 87, 40, 30), cells[3].screenRect);
    }

    [Fact]
    public void ContentSizeFitterGrowsTheGridToItsRows()
    {
        var (ui, grid, _, _) = Grid(cells: 7, columns: 3);
        // No step runs here: reading the grid's rect must already give the fitted size. Seven
        // cells in three columns need three rows, the last one partly empty, and it counts at full
        // height.
        var fitter = grid.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // 10 + 3 * 40 + 2 * 5 across; 20 + 3 * 30 + 2 * 7 down.
        Assert.Equal(new Vector2(140, 124), grid.rect.size);
    }

    [Fact]
    public void VerticalGroupStacksChildrenWithSpacingAndAlignment()
    {
        var ui = new UiFixture();
        var column = ui.Box("column", ui.canvas, 0, 0, 200, 300);
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.padding = new RectOffset(left: 5, right: 5, top: 8, bottom: 0);
        layout.childAlignment = TextAlign.UpperCenter;
        var a = ui.Box("a", column, 0, 0, 100, 40);
        var hidden = ui.Box("hidden", column, 0, 0, 100, 40);
        hidden.gameObject.SetActive(false);
        var b = ui.Box("b", column, 0, 0, 50, 20);
        ui.Step();

        // The padding leaves x 5 to 195, centred at 100, so widths of 100 and 50 start at 50 and
        // 75. Down the column, b starts at 8 + 40 + 10 = 58: the hidden child takes neither height
        // nor spacing. The children keep their own sizes, since nothing here asks the group to
        // control them.
        Assert.Equal(new Rect(50, 8, 100, 40), a.screenRect);
        Assert.Equal(new Rect(75, 58, 50, 20), b.screenRect);
    }

    [Fact]
    public void HorizontalGroupControllingSizeSharesTheWidth()
    {
        var ui = new UiFixture();
        var row = ui.Box("row", ui.canvas, 0, 0, 310, 50);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = true;
        var fixedOne = ui.Box("fixed", row, 0, 0, 1, 1);
        var element = fixedOne.gameObject.AddComponent<LayoutElement>();
        // Only this child has a preferred width. The other two start from 0, so what they receive
        // is their share of the free space.
        element.preferredWidth = 100;
        var a = ui.Box("a", row, 0, 0, 1, 1);
        var b = ui.Box("b", row, 0, 0, 1, 1);
        ui.Step();

        // 310 - 20 spacing - 100 preferred = 190 shared equally by three expanding children.
        Assert.Equal(new Rect(0, 0, 100 + 190 / 3f, 50), fixedOne.screenRect);
        Assert.Equal(190 / 3f, a.screenRect.width, 3);
        // The widths 163.33, 63.33 and 63.33 with two gaps of 10 fill the row exactly. Comparing
        // to three decimals allows for the rounding of thirds.
        Assert.Equal(310, b.screenRect.xMax, 3);
        Assert.Equal(50, b.screenRect.height);
    }

    /// <summary>
    /// The parent is 600 by 300, a ratio of 2, centred at (300, 200). Fitting at ratio 3 is limited
    /// by width, giving 600 by 200; at 0.5 by height, giving 150 by 300. Enveloping picks the
    /// opposite side, so the child overflows: ratio 4 gives 1200 by 300, starting at x 300 - 600 =
    /// -300. In the last case the width stays 100 and the height becomes 100 / 4 = 25.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 3f, 0, 100, 600, 200)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 0.5f, 225, 50, 150, 300)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 4f, -300, 50, 1200, 300)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 1f, 0, -100, 600, 600)]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 4f, 250, 187.5f, 100, 25)]
    public void AspectRatioFitterKeepsTheRatio(AspectRatioFitter.AspectMode mode, float ratio, float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        var parent = ui.Box("parent", ui.canvas, 0, 50, 600, 300);
        var child = ui.Box("child", parent, 0, 0, 100, 100);
        // Centred anchors and pivot keep the child on the parent's centre whatever size the fitter
        // chooses, so x and y follow from w and h.
        child.anchorMin = child.anchorMax = child.pivot = new Vector2(0.5f, 0.5f);
        child.anchoredPosition = Vector2.Zero;
        var fitter = child.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = mode;
        fitter.aspectRatio = ratio;
        ui.Step();
        Assert.Equal(new Rect(x, y, w, h), child.screenRect);
    }
}
