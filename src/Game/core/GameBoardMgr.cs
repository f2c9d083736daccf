using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;

namespace Tessera.Game.Core;

/// <summary>
/// The board: square cells laid out by the board panel's grid for the level's size, row by row, linked to
/// their orthogonal neighbours, with the start cell in the middle.
/// </summary>
public sealed class GameBoardMgr : Controller<GameBoardMgr>
{
    /// <summary>The board panel: its grid layout positions the cells.</summary>
    public RectTransform? GameBoardPanel;

    /// <summary>The cell template: a square button with a <see cref="GameBoardTile"/>.</summary>
    public GameObject? GameBoardTilePrefab;

    public GridLayoutGroup? GridLayoutGroupComponent;

    /// <summary>The side of one cell in the panel's own units.</summary>
    public float BoardTileSize;

    public GameObject? MidBoardTile;
    public GameBoardTile[,] GameBoardTilesMatrix = new GameBoardTile[0, 0];

    /// <summary>Cells of the board as built: the count the game-over test compares against.</summary>
    public int CellCount => GameBoardTilesMatrix.Length;

    /// <summary>
    /// Lays out the board area, and what shares the window with it, for a landscape (true) or portrait window.
    /// The scene sets it; it is the first link of the chain that follows the window's shape.
    /// </summary>
    public Action<bool>? ArrangeBoardArea;

    /// <summary>
    /// Raised once each time the window changed shape, after the board area was arranged and the cells sized
    /// to it: whatever is fitted to the cells (laid tiles, the probe) or shares the window (the hand, the
    /// game-over animation) fits itself again from here.
    /// </summary>
    public event Action? CellsResized;

    /// <summary>Raised when a tap on a cell laid nothing, with the cell and the reason, so the player can be told why.</summary>
    public event Action<GameBoardTile, CellTapRefusal>? CellTapRefused;

    private int _screenVersion;

    protected override void OnRegistered() => _screenVersion = world.Screen.version;

    // The one place that notices a new window shape, so no follower depends on the order components update in.
    protected override void Update()
    {
        if (world.Screen.version == _screenVersion) return;
        _screenVersion = world.Screen.version;
        FollowScreenShape();
    }

    /// <summary>Screen, board area, cell size, then the announcement, in that order.</summary>
    public void FollowScreenShape()
    {
        ArrangeBoardArea?.Invoke(world.Screen.aspect >= 1f);
        RefreshCellSize();
        CellsResized?.Invoke();
    }

    public void InitializeGameBoard()
    {
        var panel = GameBoardPanel;
        GridLayoutGroupComponent = panel?.GetComponent<GridLayoutGroup>();
        if (panel is null || GridLayoutGroupComponent is null)
        {
            world.Log.Error("Attach a GridLayoutGroup componenet to the game board panel first!");
            return;
        }
        if (GameBoardTilePrefab is null)
        {
            world.Log.Error("The board has no cell template; no cell is made.");
            return;
        }

        // The level was checked when it was loaded; a size set in memory since then is refused, not replaced.
        var size = GameModeConfig.Required.BoardSize;
        if (!GameModeConfig.IsPlayableSize(size))
        {
            world.Log.Error($"Board size {size} cannot be built; no cell is made.");
            GameBoardTilesMatrix = new GameBoardTile[0, 0];
            MidBoardTile = null;
            return;
        }
        FitCellsToPanel(size);
        int rows = (int)size.X, columns = (int)size.Y;
        GridLayoutGroupComponent.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        GridLayoutGroupComponent.constraintCount = columns;

        GameBoardTilesMatrix = new GameBoardTile[rows, columns];
        int count = rows * columns;
        for (int k = 0; k < count; k++)
        {
            var cell = Instantiate(GameBoardTilePrefab, panel.transform);
            cell.name = $"Cell {k / columns},{k % columns}";
            cell.SetActive(true);
            var tile = cell.GetComponent<GameBoardTile>()!;
            tile.Row = k / columns;
            tile.Column = k % columns;
            GameBoardTilesMatrix[tile.Row, tile.Column] = tile;
            if (k == count / 2) MidBoardTile = cell;
        }
        AssignNeighboursToEachBoardTile(GameBoardTilesMatrix, rows, columns);
    }

    /// <summary>
    /// Sizes the cells again for the panel's current size: the panel's size in canvas units follows the
    /// window's aspect, and square cells must still fit inside it.
    /// </summary>
    public void RefreshCellSize()
    {
        if (GameBoardPanel is null || GridLayoutGroupComponent is null || GameBoardTilesMatrix.Length == 0) return;
        FitCellsToPanel(new Vector2(GameBoardTilesMatrix.GetLength(0), GameBoardTilesMatrix.GetLength(1)));
    }

    private void FitCellsToPanel(Vector2 size)
    {
        var rect = GameBoardPanel!.rect;
        BoardTileSize = MathF.Min(rect.width / size.Y, rect.height / size.X);
        GridLayoutGroupComponent!.cellSize = new Vector2(BoardTileSize, BoardTileSize);
    }

    /// <summary>Links each cell to the cells above, below, right and left of it, in that order.</summary>
    public void AssignNeighboursToEachBoardTile(GameBoardTile[,] boardTilesMatrix, int rows, int columns)
    {
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            var neighbours = boardTilesMatrix[r, c].NeighboringBoardTiles;
            if (r > 0) neighbours.Add(boardTilesMatrix[r - 1, c]);
            if (r < rows - 1) neighbours.Add(boardTilesMatrix[r + 1, c]);
            if (c < columns - 1) neighbours.Add(boardTilesMatrix[r, c + 1]);
            if (c > 0) neighbours.Add(boardTilesMatrix[r, c - 1]);
        }
    }

    /// <summary>The side of a cell in world units: its canvas size, through the canvas scale, in camera units.</summary>
    public float GetBoardTileSize()
    {
        var canvas = GameBoardPanel?.canvas;
        var camera = Camera.MainOf(world);
        if (canvas is null || camera is null) return BoardTileSize;
        return BoardTileSize * canvas.scaleFactor * camera.unitsPerPixel;
    }

    public GameObject? GetBoardMidTile() => MidBoardTile;

    public void DestroyGameBaord()
    {
        if (GameBoardPanel is null) return;
        foreach (var child in GameBoardPanel.transform.children.ToArray()) Destroy(child.gameObject);
    }

    /// <summary>A tap on the cell laid nothing, for the given reason.</summary>
    public void RefuseCellTap(GameBoardTile cell, CellTapRefusal reason) => CellTapRefused?.Invoke(cell, reason);

    public void ChangeGameBoardVisibility(bool isVisible) => GameBoardPanel?.gameObject.SetActive(isVisible);

}
