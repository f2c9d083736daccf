using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The play screen's surfaces: the camera, the board canvas below the world (background and board panel
/// with its cell grid), and the heads-up canvas above it.
/// </summary>
public static class GameSceneLayout
{
    /// <summary>The frame's width around the cells, in canvas units.</summary>
    public const float BoardBorder = 16f;

    /// <summary>What the layout hands to the controllers.</summary>
    public sealed record Parts(Camera Camera, Canvas BoardCanvas, RectTransform GameBoardPanel, Canvas HudCanvas, Text LevelText);

    public static Parts Build(World world)
    {
        var cameraObject = new GameObject(world, "Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Theme.Backdrop;
        camera.glowEnabled = true;

        var boardCanvas = UiKit.Canvas(world, "BoardCanvas", CanvasOrder.Board);
        var backdrop = UiKit.Panel(boardCanvas, "Backdrop", Theme.Backdrop);
        backdrop.raycastTarget = false;

        // The board area: the room the play controls leave the board, the left part of a landscape window. The
        // cells are square, so a board whose shape is not the room's leaves some of it over: the frame and the
        // cells' ground are drawn around the cells alone, and the backdrop shows in the rest.
        var area = UiKit.Element(boardCanvas, "BoardArea");
        area.offsetMin = new Vector2(Theme.ScreenMargin, Theme.TitleStripHeight);
        area.offsetMax = new Vector2(-400f, -Theme.ScreenMargin);
        var frame = UiKit.Panel(area, "BoardFrame", Theme.BoardPanel);
        frame.raycastTarget = false;
        var cellsBackground = UiKit.Panel(area, "CellsArea", Theme.CellsArea);
        cellsBackground.raycastTarget = false;

        // The cells area: the grid that lays the cells out, square cells edge to edge so tiles touch.
        var panel = UiKit.Element(area, "GameBoardPanel");
        panel.Stretch(BoardBorder);
        // For the keys the cells are one stop, the one they start on, its cursor first at the start cell in the
        // middle; Tab goes from the hand to the board to the play controls.
        var cursor = panel.gameObject.AddComponent<FocusGroup>();
        (cursor.tabOrder, cursor.isDefault, cursor.startsAtCentre) = (PlayControlsLayout.BoardTabOrder, true, true);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.spacing = Vector2.Zero;
        grid.childAlignment = TextAlign.MiddleCenter;
        var fit = frame.gameObject.AddComponent<BoardFrameFit>();
        fit.Grid = grid;
        fit.CellsBackground = cellsBackground;
        fit.Apply();

        var hud = UiKit.Canvas(world, "HudCanvas", CanvasOrder.PlayControls);
        var title = UiKit.Label(hud, "Title", "Tessera", Theme.GameTitleSize, Theme.Ink, TextAlign.MiddleLeft);
        title.rectTransform.Place(Vector2.Zero, new Vector2(40f, 20f), new Vector2(400f, 56f));
        var level = UiKit.Label(hud, "LevelText", "", Theme.BodySize, Theme.Ink.WithAlpha(Theme.SecondaryInk), TextAlign.MiddleRight);
        level.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(320f, 40f));

        return new Parts(camera, boardCanvas, panel, hud, level);
    }

    /// <summary>
    /// Keeps the board's frame and the cells' ground around the block of cells the grid lays out, centred as the
    /// grid centres it, after the frame's updates (the board sizes its cells in its update) and before the layout
    /// pass. The ground hides with the cells, as it did when it was the grid's own.
    /// </summary>
    private sealed class BoardFrameFit : Component
    {
        public GridLayoutGroup? Grid;
        public Image? CellsBackground;

        protected override void LateUpdate() => Apply();

        public void Apply()
        {
            var frame = GetComponent<RectTransform>();
            if (frame is null || Grid is null || CellsBackground is null) return;
            var panel = Grid.GetComponent<RectTransform>()!;
            int cells = panel.transform.children.Count(c => c.gameObject.activeSelf);
            int columns = Math.Max(1, Grid.constraintCount), rows = (cells + columns - 1) / columns;
            // Before the board is built the frame takes the whole room.
            var block = cells == 0
                ? panel.rect.size
                : new Vector2(columns * Grid.cellSize.X + (columns - 1) * Grid.spacing.X, rows * Grid.cellSize.Y + (rows - 1) * Grid.spacing.Y);
            var centre = new Vector2(0.5f, 0.5f);
            frame.Place(centre, Vector2.Zero, block + new Vector2(2f * BoardBorder));
            CellsBackground.rectTransform.Place(centre, Vector2.Zero, block);
            CellsBackground.enabled = panel.gameObject.activeSelf;
        }
    }
}
