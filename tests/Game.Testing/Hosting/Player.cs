using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// A player at the headless table: every move is a tap on a hand button, a board cell or a play control, through
/// the host's input queue, and what it reads is what the board shows. Tests that play speak through it.
/// </summary>
public sealed class Player(GameHost host)
{
    /// <summary>Frames a placement, the deal after it or a rejected tile's showing may take before the board is still.</summary>
    private const int SettleFrames = 600;

    private AvailableTilesMgr Hand => host.Get<AvailableTilesMgr>();
    private TilePlacementMgr Placement => host.Get<TilePlacementMgr>();
    private GamePlayMenu Controls => host.Get<MenuMgr>().GamePlayMenuScript
                                     ?? throw new InvalidOperationException("The play controls are not built.");

    /// <summary>The cell the game lays its first tile on.</summary>
    public GameBoardTile StartCell =>
        host.Get<GameBoardMgr>().GetBoardMidTile()?.GetComponent<GameBoardTile>()
        ?? throw new InvalidOperationException("The board has no start cell yet.");

    public GameBoardTile Cell(int row, int column) => host.Get<GameBoardMgr>().GameBoardTilesMatrix[row, column];

    /// <summary>The cell some rows down and columns right of the start cell.</summary>
    public GameBoardTile Neighbour(int rows, int columns) => Cell(StartCell.Row + rows, StartCell.Column + columns);

    /// <summary>Every cell but the start cell, nearest first, each next to one that comes before it.</summary>
    public IEnumerable<GameBoardTile> CellsOutwardFromTheStart()
    {
        var seen = new HashSet<GameBoardTile> { StartCell };
        var queue = new Queue<GameBoardTile>([StartCell]);
        while (queue.Count > 0)
        foreach (var next in queue.Dequeue().NeighboringBoardTiles)
            if (seen.Add(next))
            {
                queue.Enqueue(next);
                yield return next;
            }
    }

    /// <summary>
    /// Pages the hand to the button and taps it, unless its tile is the selected one already (a second tap would
    /// turn it).
    /// </summary>
    public void Select(AvailableTile button)
    {
        HandPages.BringIntoView(host, button);
        if (!ReferenceEquals(Placement.SelectedTile, button.TilePrefab)) host.Tap(button);
    }

    /// <summary>Selects the button and taps it again for each clockwise quarter turn.</summary>
    public void Turn(AvailableTile button, int quarterTurns = 1)
    {
        Select(button);
        for (int i = 0; i < quarterTurns; i++) host.Tap(button);
    }

    /// <summary>Selects the button and taps it until it shows the given clockwise quarter turns.</summary>
    public void TurnTo(AvailableTile button, int quarterTurns)
    {
        Select(button);
        for (int guard = 0; button.QuarterTurns != quarterTurns % 4 && guard < 4; guard++) host.Tap(button);
    }

    public void TapCell(GameBoardTile cell) => host.Tap(cell);

    /// <summary>
    /// Waits for the board to settle, selects the button, turns it to the given quarter turns, taps the cell and
    /// waits until the tile is judged and any deal after it is done. The laid tile, or null when it was refused.
    /// </summary>
    public ArtTile? TryLay(AvailableTile button, GameBoardTile cell, int quarterTurns = 0)
    {
        Settle();
        int? id = button.TileInfo?.TileID;
        TurnTo(button, quarterTurns);
        TapCell(cell);
        Settle();
        return cell.TileOnThisBoardTile is { } laid && laid.TileInfo.TileID == id ? laid : null;
    }

    /// <summary>As <see cref="TryLay"/>, for a tile that must be accepted.</summary>
    public ArtTile Lay(AvailableTile button, GameBoardTile cell, int quarterTurns = 0)
    {
        var tile = button.TilePrefab;
        return TryLay(button, cell, quarterTurns)
               ?? throw new InvalidOperationException($"{tile?.name} turned {quarterTurns} was not laid on cell [{cell.Row},{cell.Column}].");
    }

    /// <summary>Lays a button chosen with its turn, as <see cref="BoardFixture.ForceFittingTileIntoHand"/> gives it.</summary>
    public ArtTile Lay((AvailableTile Button, int QuarterTurns) choice, GameBoardTile cell) => Lay(choice.Button, cell, choice.QuarterTurns);

    public void Swap() => host.Tap(Controls.SwapButton ?? throw new InvalidOperationException("No swap button."));

    public void Undo() => host.Tap(Controls.UndoButton ?? throw new InvalidOperationException("No undo button."));

    /// <summary>Steps frames until no placement and no deal is running, as a player waits for the board.</summary>
    public void Settle() =>
        host.StepUntil(() => !Placement.IsPlacementRunning && !Hand.IsBiasedSearchRunning, maxFrames: SettleFrames);
}
