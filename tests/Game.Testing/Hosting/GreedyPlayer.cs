using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// A deliberately simple player, the yardstick for how forgiving a level is. It looks at the board at a glance:
/// a side seems to fit when it shows any colour the facing side shows, wherever along the side (the game asks for
/// the same colour at the same place, so a glance is sometimes wrong, and the game refuses the tile). It lays the
/// first coloured tile of the hand that seems to fit the first free cell it can, in the first turn that does,
/// with no thought for the cells around; it remembers a refusal until that cell gets a new neighbour. When nothing
/// seems to fit it swaps; when swaps stop helping it lays a wild tile (from the hand, else from the tile picker)
/// on the first free cell. With neither left it is stuck: it has no undo and cannot finish alone.
/// </summary>
public sealed class GreedyPlayer
{
    /// <summary>Swaps in a row without a placement before the player reaches for a wild tile.</summary>
    public const int PatienceInSwaps = 5;

    private readonly IPlayTable _table;
    private readonly EdgeSignatures _signatures = new();
    private readonly HashSet<(int TileId, int Turns, int Row, int Column, int Neighbours)> _refused = new();
    private int _swapsInARow;

    public GreedyPlayer(IPlayTable table) => _table = table;

    public int Placements { get; private set; }
    public int FailedPlacements { get; private set; }
    public int Swaps { get; private set; }
    public int WildTilesLaid { get; private set; }

    private T Get<T>() where T : class =>
        _table.World.Instances.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    private AvailableTilesMgr Hand => Get<AvailableTilesMgr>();
    private TilePlacementMgr Placement => Get<TilePlacementMgr>();
    private GameMgr Game => Get<GameMgr>();

    /// <summary>Plays until the board is full (true) or nothing is left to try (false: stuck).</summary>
    public bool PlayToGameOver(int maxMoves = 5000)
    {
        for (int move = 0; move < maxMoves; move++)
        {
            Settle();
            if (Game.GameIsOver) return true;
            if (!PlayOneMove()) return false;
        }
        return Game.GameIsOver;
    }

    private bool PlayOneMove()
    {
        var board = Get<GameBoardMgr>();
        var cells = board.GameBoardTilesMatrix.Cast<GameBoardTile>()
            .Where(c => !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled())
            .OrderBy(c => c.Row).ThenBy(c => c.Column)
            .ToList();
        if (cells.Count == 0) return false;

        foreach (var button in Live(Hand.CurrentlyAvailableNonBWTilesUI))
        {
            var tile = button.TilePrefab!.GetComponent<ArtTile>()!;
            foreach (var cell in cells)
            for (int turns = 0; turns < 4; turns++)
            {
                var key = (tile.TileInfo.TileID, turns, cell.Row, cell.Column, FilledNeighbours(cell));
                if (_refused.Contains(key) || !SeemsToFit(tile, turns, cell)) continue;
                if (!TryLay(button, turns, cell))
                {
                    FailedPlacements++;
                    _refused.Add(key);
                }
                return true;
            }
        }

        if (_swapsInARow < PatienceInSwaps && Get<GameModeConfig>().TotalAvailableSwaps != 0)
        {
            int before = Hand.SwapsUsed;
            _table.Tap(Rect(Get<MenuMgr>().GamePlayMenuScript!.SwapButton!));
            Swaps++;
            _swapsInARow++;
            return Hand.SwapsUsed > before;
        }

        var wild = Live(Hand.CurrentlyAvailableBWTilesUI).FirstOrDefault();
        if (wild is null && WildTileFromPicker.Take(_table)) wild = Live(Hand.CurrentlyAvailableBWTilesUI).FirstOrDefault();
        if (wild is null) return false;
        if (!TryLay(wild, 0, cells[0])) throw new InvalidOperationException($"A wild tile was refused on {cells[0]}.");
        WildTilesLaid++;
        return true;
    }

    /// <summary>At a glance: every side facing a laid coloured tile shows some colour that side shows too.</summary>
    private bool SeemsToFit(ArtTile tile, int turns, GameBoardTile cell)
    {
        var mine = _signatures.Of(tile, turns);
        foreach (var neighbour in cell.NeighboringBoardTiles)
        {
            if (!neighbour.isATilePlacedAtThisPosition || neighbour.TileOnThisBoardTile is not { } other) continue;
            if (other.TileInfo.isBalckAndWhite) continue;
            var theirs = _signatures.Of(other, EdgeSignatures.TurnsOf(other.transform.rotation));
            var towards = FitReasoner.Towards(cell, neighbour);
            ulong side = mine[(int)towards];
            if (side == 0) continue;
            if ((ColoursOf(side) & ColoursOf(theirs[(int)FitReasoner.Opposite(towards)])) == 0) return false;
        }
        return true;
    }

    // A signature holds one byte of colour bits per place along the side; the glance folds the places together.
    private static ulong ColoursOf(ulong side)
    {
        ulong colours = 0;
        for (; side != 0; side >>= 8) colours |= side & 0xFF;
        return colours;
    }

    private static int FilledNeighbours(GameBoardTile cell)
    {
        int mask = 0, bit = 1;
        foreach (var n in cell.NeighboringBoardTiles)
        {
            if (n.isATilePlacedAtThisPosition) mask |= bit;
            bit <<= 1;
        }
        return mask;
    }

    /// <summary>Selects the button, turns it, taps the cell and waits for the verdict; whether the tile stayed.</summary>
    private bool TryLay(AvailableTile button, int quarterTurns, GameBoardTile cell)
    {
        HandPages.BringIntoView(_table, button);
        if (!ReferenceEquals(Placement.SelectedTile, button.TilePrefab)) _table.Tap(Rect(button));
        for (int guard = 0; button.QuarterTurns != quarterTurns && guard < 4; guard++) _table.Tap(Rect(button));
        int laid = Placement.GetTotalNumberOfPlacedTiles();
        _table.Tap(Rect(cell));
        Settle();
        if (Placement.GetTotalNumberOfPlacedTiles() <= laid) return false;
        Placements++;
        _swapsInARow = 0;
        return true;
    }

    private void Settle()
    {
        for (int i = 0; i < 600 && (Placement.IsPlacementRunning || Hand.IsBiasedSearchRunning); i++) _table.Frames(1);
        if (Placement.IsPlacementRunning || Hand.IsBiasedSearchRunning) throw new TimeoutException("The board did not settle within 600 frames.");
    }

    // Every button still in the hand, on the page shown or not: the player pages to the one it wants.
    private static List<AvailableTile> Live(IEnumerable<AvailableTile> buttons) =>
        buttons.Where(b => b.IsAlive && !b.IsLeaving && b.TilePrefab is not null).ToList();

    private static RectTransform Rect(Component element) =>
        element.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{element.name}' is not an interface element.");
}
