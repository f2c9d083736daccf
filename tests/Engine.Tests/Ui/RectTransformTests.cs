/*
 * Checks how anchors, pivot, position and size combine into a rectangle, and how the canvas factor
 * and local scale turn it into screen units. Tests place elements with UiFixture's Box, set the
 * properties and compare exact numbers. rect is in canvas units and leaves scaling out, while
 * screenRect includes it, so the two agree when nothing is scaled. Many of the reads come without
 * a step first, so they also depend on layout being worked out on demand.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Engine.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// The anchors span a part of the parent, sizeDelta is added to that span, and the pivot is the
    /// point of the rect that anchoredPosition places. In the last row the anchors span x 200 to
    /// 400 and y 50 to 150; adding (10, 0) gives 210 by 100, and the position (2, 3) moves the
    /// corner to (202, 53). In the fifth row the pivot lies on the far y edge: 250 - 4 - 30 gives
    /// 216.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect inside a 400x200 parent at (100, 50)
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(30, 40), new Rect(110, 70, 30, 40) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(250, 125, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-5, -5), new(20, 10), new Rect(475, 235, 20, 10) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(110, 55, 380, 190) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -4), new(0, 30), new Rect(100, 216, 400, 30) },
        { new(0.25f, 0), new(0.75f, 0.5f), new(0, 0), new(2, 3), new(10, 0), new Rect(202, 53, 210, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsPlaceTheRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        var ui = new UiFixture();
        var parent = ui.Box("parent", ui.canvas, 100, 50, 400, 200);
        var child = ui.Box("child", parent, 0, 0, 0, 0);
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.anchoredPosition = position;
        child.sizeDelta = sizeDelta;

        // rect is read before any frame has run and screenRect after one, so both the direct and
        // the laid-out path must give the expected value.
        Assert.Equal(expected, child.rect);
        ui.Step();
        Assert.Equal(expected, child.screenRect);
    }

    [Fact]
    public void OffsetsAreTheCornersAgainstTheAnchors()
    {
        var ui = new UiFixture();
        var parent = ui.Box("parent", ui.canvas, 0, 0, 200, 100);
        var child = ui.Box("child", parent, 0, 0, 0, 0);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        // An uneven pivot shows that offsets do not depend on it. The corners are (0 + 10, 0 + 5)
        // and (200 - 20, 100 - 15), which gives 170 by 80.
        child.pivot = new Vector2(0.3f, 0.8f);
        child.offsetMin = new Vector2(10, 5);
        child.offsetMax = new Vector2(-20, -15);

        Assert.Equal(new Rect(10, 5, 170, 80), child.rect);
        Assert.Equal(new Vector2(10, 5), child.offsetMin);
        Assert.Equal(new Vector2(-20, -15), child.offsetMax);
    }

    [Fact]
    public void StretchFillsTheParentAndSetSizeKeepsTheAnchors()
    {
        var ui = new UiFixture();
        var parent = ui.Box("parent", ui.canvas, 40, 30, 200, 100);
        var child = ui.Box("child", parent, 0, 0, 10, 10);
        child.pivot = new Vector2(0.5f, 0.5f);
        child.Stretch();
        Assert.Equal(new Rect(40, 30, 200, 100), child.rect);

        child.Stretch(inset: 10);
        Assert.Equal(new Rect(50, 40, 180, 80), child.rect);
        // The same inset must fill the same area from another pivot, so Stretch has to set a
        // position that suits the pivot.
        child.pivot = Vector2.Zero;
        child.Stretch(inset: 10);
        Assert.Equal(new Rect(50, 40, 180, 80), child.rect);
        child.pivot = new Vector2(0.5f, 0.5f);

        child.Stretch();
        // The size changes about the centred pivot at (140, 80), so the corner lands at (115, 70).
        // The anchors stay stretched, which means sizeDelta has to make up the difference to the
        // parent's size.
        child.SetSize(new Vector2(50, 20));
        Assert.Equal(new Rect(115, 70, 50, 20), child.rect);
        Assert.Equal(Vector2.Zero, child.anchorMin);
        Assert.Equal(Vector2.One, child.anchorMax);
    }

    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio. Halfway, 1600x300 has ratios 4
    /// and 1 and must give 2, their geometric mean; a plain average would give 2.5.
    /// </summary>
    public static TheoryData<int, int, float, float> Scalings => new()
    {
        // screen width, height, match -> scale factor against a 400x300 reference
        { 800, 600, 0f, 2f },
        { 800, 300, 0f, 2f },
        { 800, 300, 1f, 1f },
        { 1600, 300, 0.5f, 2f },
        { 400, 1200, 0.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(Scalings))]
    public void CanvasScalesWithTheScreenAgainstItsReference(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        var scaler = ui.canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(400, 300);
        scaler.matchWidthOrHeight = match;

        Assert.Equal(expected, ui.canvas.scaleFactor, 4);
        // The canvas measures the screen divided by the factor: 800x300 at factor 2 is 400 by 150
        // units.
        var full = ui.canvas.rectTransform.rect;
        Assert.Equal(width / expected, full.width, 3);
        Assert.Equal(height / expected, full.height, 3);
    }

    [Fact]
    public void ScreenRectIsCanvasUnitsTimesTheScaleFactor()
    {
        var ui = new UiFixture(1200, 900);
        var scaler = ui.canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(400, 300);
        var box = ui.Box("box", ui.canvas, 0, 0, 100, 50);
        box.anchorMin = box.anchorMax = box.pivot = Vector2.One;
        box.anchoredPosition = new Vector2(-10, -10);

        // The factor is 1200 / 400 = 3, so the canvas is 400 by 300 units. The box's far corner is
        // 10 inside the canvas corner, so it starts at 400 - 10 - 100 = 290 and 300 - 10 - 50 =
        // 240.
        Assert.Equal(new Rect(290, 240, 100, 50), box.rect);
        Assert.Equal(new Rect(870, 720, 300, 150), box.screenRect);
    }

    [Fact]
    public void ResizingTheScreenMovesAnchoredElements()
    {
        var ui = new UiFixture();
        var box = ui.Box("box", ui.canvas, 0, 0, 100, 50);
        // Anchor and pivot both sit on the right edge, so the box keeps touching it: x is the
        // screen width minus 100.
        box.anchorMin = box.anchorMax = box.pivot = new Vector2(1, 0);
        ui.Step();
        Assert.Equal(new Rect(700, 0, 100, 50), box.screenRect);

        ui.world.Screen.Resize(1000, 500);
        ui.Step();
        Assert.Equal(new Rect(900, 0, 100, 50), box.screenRect);
    }

    [Fact]
    public void LocalScaleScalesTheElementAndItsChildrenAboutThePivot()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", ui.canvas, 100, 100, 200, 100);
        panel.pivot = new Vector2(0.5f, 0.5f);
        panel.anchoredPosition = new Vector2(200, 150); // centre stays at (200, 150)
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var child = ui.Box("child", panel, 0, 0, 40, 20);

        // Halving about (200, 150) turns 200 by 100 into 100 by 50 starting at (150, 125). The
        // child starts at the panel's corner and shrinks with it, while its rect stays unscaled.
        // ScreenToLocal undoes the scale, so that screen corner maps back to (100, 100).
        Assert.Equal(new Rect(150, 125, 100, 50), panel.screenRect);
        Assert.Equal(new Rect(150, 125, 20, 10), child.screenRect);
        Assert.Equal(new Rect(100, 100, 40, 20), child.rect);
        Assert.Equal(new Vector2(100, 100), child.ScreenToLocal(new Vector2(150, 125)));
    }

    [Fact]
    public void ReadingARectInTheBuildingFrameGivesTheLaidOutPlace()
    {
        var ui = new UiFixture();
        Rect seen = default;
        var host = new GameObject("host").AddComponent<Probe>();
        host.OnUpdate = () =>
        {
            // Built and read in one Update, long before this frame's layout pass.
            var grid = ui.Box("grid", ui.canvas, 100, 100, 300, 300);
            var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
            layout.cellSize = new Vector2(50, 50);
            layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            layout.constraintCount = 3;
            RectTransform last = null!;
            for (int i = 0; i < 5; i++) last = ui.Box($"cell{i}", grid, 0, 0, 10, 10);
            seen = last.screenRect;
            // Clears the callback so that a later Update does not build a second grid.
            host.OnUpdate = null;
        };
        ui.Step();
        // The fifth cell falls in column 1 of row 1, one cell of 50 past the grid's corner at
        // (100, 100) on both axes.
        Assert.Equal(new Rect(150, 150, 50, 50), seen);
    }

    /// <summary>
    /// Runs test code inside a frame's Update, before that frame's layout pass. With no callback
    /// set, Update does nothing.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
