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

        // The board area: the left part of the screen, leaving the right column for the hand and controls.
        var boardArea = UiKit.Panel(boardCanvas, "BoardArea", Theme.BoardPanel);
        boardArea.raycastTarget = false;
        var area = boardArea.rectTransform;
        area.offsetMin = new Vector2(Theme.ScreenMargin, Theme.TitleStripHeight);
        area.offsetMax = new Vector2(-400f, -Theme.ScreenMargin);

        // The cells area: the grid that lays the cells out, square cells edge to edge so tiles touch.
        var panel = UiKit.Element(boardArea, "GameBoardPanel");
        panel.Stretch(16f);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.spacing = Vector2.Zero;
        grid.childAlignment = TextAlign.MiddleCenter;
        var cellsBackground = panel.gameObject.AddComponent<Image>();
        cellsBackground.color = Theme.CellsArea;
        cellsBackground.raycastTarget = false;

        var hud = UiKit.Canvas(world, "HudCanvas", CanvasOrder.PlayControls);
        var title = UiKit.Label(hud, "Title", "Tessera", Theme.GameTitleSize, Theme.Ink, TextAlign.MiddleLeft);
        title.rectTransform.Place(Vector2.Zero, new Vector2(40f, 20f), new Vector2(400f, 56f));
        var level = UiKit.Label(hud, "LevelText", "", Theme.BodySize, Theme.Ink.WithAlpha(Theme.SecondaryInk), TextAlign.MiddleRight);
        level.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(320f, 40f));

        return new Parts(camera, boardCanvas, panel, hud, level);
    }
}
