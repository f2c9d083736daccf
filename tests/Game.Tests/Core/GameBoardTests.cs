/*
 * Checks the board grid of a freshly booted game: how many cells it has and where they lie, which
 * neighbours a cell lists, when a tap asks for a placement, and when a cell counts as enclosed.
 * Each test boots its own host with its own row and column count, so no board state passes between
 * them. Cells are taken from GameBoardTilesMatrix as [row, column] and measured through the
 * screenRect of their RectTransform. Filled cells are set up with UpdateBoardTile directly, so no
 * placement has to run first.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Core;

public class GameBoardTests
{
    /// <summary>
    /// The expected cell is the one at row-by-row index rows * columns / 2. For 6 by 5 that is 15,
    /// which is row 3, column 0; for 5 by 6 it is also 15, but there it means row 2, column 3.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 2, 2)]
    [InlineData(6, 5, 3, 0)] // even rows: the first cell of the middle row
    [InlineData(5, 6, 2, 3)] // odd rows, even columns: just right of the centre
    [InlineData(1, 2, 0, 1)]
    public void BoardHasOneCellPerRowAndColumnWithTheStartCellInTheMiddle(int rows, int columns, int midRow, int midColumn)
    {
        using var host = GameHost.BootToGameOnBoard(rows, columns);
        var board = host.Get<GameBoardMgr>();
        Assert.Equal((rows, columns), (board.GameBoardTilesMatrix.GetLength(0), board.GameBoardTilesMatrix.GetLength(1)));
        Assert.Equal(rows * columns, board.GameBoardPanel!.transform.childCount);
        Assert.Same(board.GameBoardTilesMatrix[midRow, midColumn].gameObject, board.GetBoardMidTile());

        // Cells are laid out row by row from the top left, square and edge to edge.
        var first = board.GameBoardTilesMatrix[0, 0].GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect;
        var last = board.GameBoardTilesMatrix[rows - 1, columns - 1].GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect;
        Assert.Equal(first.width, first.height, 2);
        // The last argument is a number of decimals. The sums get one decimal instead of two
        // because a rounding error in one cell is multiplied by the number of cells.
        Assert.Equal(first.xMin + columns * first.width, last.xMax, 1);
        // Holds because screen y grows downward, so the last row has the largest yMax.
        Assert.Equal(first.yMin + rows * first.height, last.yMax, 1);
    }

    [Theory]
    [InlineData(800, 1000)]
    [InlineData(1920, 600)]
    public void CellsStayInsideThePanelWhenTheWindowChangesShape(int width, int height)
    {
        using var host = GameHost.BootToGameOnBoard(6, 7);
        var board = host.Get<GameBoardMgr>();
        host.World.Screen.Resize(width, height);
        host.Frames(2);

        var panel = board.GameBoardPanel!.screenRect;
        foreach (var cell in board.GameBoardTilesMatrix)
        {
            var r = cell.GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect;
            Assert.True(r.xMin >= panel.xMin - 0.5f && r.xMax <= panel.xMax + 0.5f && r.yMin >= panel.yMin - 0.5f && r.yMax <= panel.yMax + 0.5f,
                $"{cell} at {r} leaves the panel {panel}");
        }
        // The containment check alone would also pass for cells that are far too small, so 7
        // widths or 6 heights must span the panel as well.
        var first = board.GameBoardTilesMatrix[0, 0].GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect;
        // The tighter side of the panel is filled.
        Assert.True(MathF.Abs(first.width * 7 - panel.width) < 1f || MathF.Abs(first.height * 6 - panel.height) < 1f);
    }

    [Fact]
    public void NeighboursAreAboveBelowRightLeftAndBordersHaveFewer()
    {
        using var host = GameHost.BootToGameOnBoard(3, 4);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        // The lists are compared in order. GetAnUnfilledNeighbourTile depends on that order, and a
        // side beyond the border is left out of the list, so a corner has two entries.
        Assert.Equal(new[] { m[0, 1], m[2, 1], m[1, 2], m[1, 0] }, m[1, 1].NeighboringBoardTiles);
        Assert.Equal(new[] { m[1, 0], m[0, 1] }, m[0, 0].NeighboringBoardTiles);
        Assert.Equal(new[] { m[1, 3], m[0, 2] }, m[0, 3].NeighboringBoardTiles);
        Assert.Equal(3, m[2, 1].NeighboringBoardTiles.Count);
    }

    [Fact]
    public void TileSizeFollowsTheTighterSideOfThePanel()
    {
        using var host = GameHost.BootToGameOnBoard(8, 5);
        var board = host.Get<GameBoardMgr>();
        var panel = board.GameBoardPanel!.rect;
        // BoardTileSize is in the units of the panel's own rect, while GetBoardTileSize further
        // down answers in world units.
        Assert.Equal(MathF.Min(panel.width / 5f, panel.height / 8f), board.BoardTileSize, 3);

        // In world units a cell is its size on screen in camera units.
        var cell = board.GameBoardTilesMatrix[0, 0].GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect;
        var camera = Tessera.Engine.Drawing.Camera.MainOf(host.World)!;
        Assert.Equal(cell.width * camera.unitsPerPixel, board.GetBoardTileSize(), 3);
    }

    [Fact]
    public void TappingAnEmptyCellNextToAFilledOneAsksForAPlacement()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var player = new Player(host);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        // The filled flag is enough for this test, so the cell gets no tile.
        m[1, 1].UpdateBoardTile(true, null);

        // Nothing is selected in this test, so the log line shows that a tap got past the checks
        // on the cell itself.
        player.TapCell(m[0, 0]); // no filled neighbour: nothing happens
        Assert.False(host.Log.Contains("Sorry no tile has been selected to place"));
        player.TapCell(m[1, 1]); // filled: ignored
        Assert.False(host.Log.Contains("Sorry no tile has been selected to place"));

        player.TapCell(m[0, 1]);
        Assert.Equal(1, host.Log.Count("Sorry no tile has been selected to place"));
    }

    [Fact]
    public void CellWithFourNonWildNeighboursIsEnclosed()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var m = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        ArtTile Tile(bool wild)
        {
            var tile = new Tessera.Engine.Core.GameObject(host.World, "tile").AddComponent<ArtTile>();
            tile.TileInfo.isBalckAndWhite = wild;
            return tile;
        }
        foreach (var n in m[1, 1].NeighboringBoardTiles) n.UpdateBoardTile(true, Tile(wild: false));
        Assert.True(m[1, 1].AreAll4SidesNonWildTilesFilled());
        Assert.Null(m[1, 1].GetAnUnfilledNeighbourTile());

        // A border cell never counts, even with all its neighbours filled.
        m[1, 1].UpdateBoardTile(true, Tile(wild: false));
        m[0, 0].NeighboringBoardTiles.ForEach(n => n.UpdateBoardTile(true, Tile(wild: false)));
        Assert.False(m[0, 1].AreAll4SidesNonWildTilesFilled());

        // One wild neighbour breaks it.
        m[1, 1].UpdateBoardTile(false, null);
        // Replaces the coloured tile that the loop put on [1, 2]. All four neighbours stay filled,
        // so only the wild flag can change the answer.
        m[1, 2].UpdateBoardTile(true, Tile(wild: true));
        Assert.False(m[1, 1].AreAll4SidesNonWildTilesFilled());
        Assert.Same(m[1, 1], m[0, 1].GetAnUnfilledNeighbourTile()); // below comes before right and left
    }
}
