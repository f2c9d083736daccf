using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// Looks one placement ahead as a careful player does: a tile that fits is laid where it leaves every empty cell
/// beside it still fillable by some tile the game can still deal, the tightest cells first.
/// </summary>
public sealed class MovePlanner
{
    /// <summary>A hand tile turned some way on a cell; <see cref="Holes"/> counts the neighbours it leaves unfillable.</summary>
    public sealed record Move(AvailableTile Button, int QuarterTurns, GameBoardTile Cell, int CellOptions, int Holes, int LeastNeighbourOptions);

    // Counting stops here: a cell with this many ways to fill it is not in danger.
    private const int Plenty = 12;

    private readonly EdgeSignatures _signatures = new();

    /// <summary>One laid cell of the model: its tile's sides, or none for a wild tile that fits everything.</summary>
    private readonly record struct Laid(ulong[]? Sides);

    private Dictionary<(int, int), Laid> _laid = new();
    private List<ArtTile> _supply = new();

    // Empty cells beside the laid tiles that only one dealable tile fits (in some turn), with that tile.
    private Dictionary<GameBoardTile, ArtTile> _soleFits = new();

    /// <summary>Reads the board and what can still be dealt (hand and pool, coloured tiles).</summary>
    public void Observe(GameBoardMgr board, AvailableTilesMgr hand, IEnumerable<AvailableTile> handButtons)
    {
        _laid = new();
        foreach (var cell in board.GameBoardTilesMatrix)
            if (cell.TileOnThisBoardTile is { } tile && cell.isATilePlacedAtThisPosition)
                _laid[(cell.Row, cell.Column)] = new Laid(tile.TileInfo.isBalckAndWhite
                    ? null
                    : _signatures.Of(tile, EdgeSignatures.TurnsOf(tile.transform.rotation)));
        _supply = handButtons.Select(b => b.TilePrefab?.GetComponent<ArtTile>()).OfType<ArtTile>()
            .Concat(hand.UnusedNonBWTiles.Select(t => t.GetComponent<ArtTile>()).OfType<ArtTile>())
            .Where(t => !t.TileInfo.isBalckAndWhite)
            .ToList();
        _soleFits = new();
        foreach (var cell in board.GameBoardTilesMatrix)
        {
            if (_laid.ContainsKey((cell.Row, cell.Column)) || !HasLaidNeighbour(cell)) continue;
            ArtTile? sole = null;
            bool many = false;
            foreach (var tile in _supply)
            {
                if (!FitsAtSomeTurn(tile, cell)) continue;
                if (sole is not null) { many = true; break; }
                sole = tile;
            }
            if (sole is not null && !many) _soleFits[cell] = sole;
        }
    }

    // Loops rather than LINQ: the benchmarks play whole games with this, and closures per cell and tile add up.
    private bool HasLaidNeighbour(GameBoardTile cell)
    {
        foreach (var n in cell.NeighboringBoardTiles)
            if (_laid.ContainsKey((n.Row, n.Column))) return true;
        return false;
    }

    private bool FitsAtSomeTurn(ArtTile tile, GameBoardTile cell)
    {
        for (int turns = 0; turns < 4; turns++)
            if (Fits(_signatures.Of(tile, turns), cell, null)) return true;
        return false;
    }

    private int CellsOnlyThisTileFills(ArtTile tile, GameBoardTile except)
    {
        int count = 0;
        foreach (var (cell, sole) in _soleFits)
            if (ReferenceEquals(sole, tile) && !ReferenceEquals(cell, except) && !except.NeighboringBoardTiles.Contains(cell)) count++;
        return count;
    }

    /// <summary>Ways (tile and turn, up to a cap) the dealable tiles fill this empty cell.</summary>
    public int Options(GameBoardTile cell, ArtTile? without = null, (GameBoardTile Cell, ulong[] Sides)? assume = null)
    {
        int count = 0;
        foreach (var tile in _supply)
        {
            if (ReferenceEquals(tile, without)) continue;
            for (int turns = 0; turns < 4; turns++)
                if (Fits(_signatures.Of(tile, turns), cell, assume) && ++count >= Plenty) return count;
        }
        return count;
    }

    public bool Fits(ArtTile tile, int quarterTurns, GameBoardTile cell) =>
        tile.TileInfo.isBalckAndWhite || Fits(_signatures.Of(tile, quarterTurns), cell, null);

    /// <summary>Every fitting placement of the given hand tiles on the given cells, judged one step ahead.</summary>
    public List<Move> Moves(IEnumerable<AvailableTile> buttons, IReadOnlyList<GameBoardTile> cells)
    {
        var moves = new List<Move>();
        var cellOptions = cells.ToDictionary(c => c, c => Options(c));
        foreach (var button in buttons)
        {
            if (button.TilePrefab?.GetComponent<ArtTile>() is not { } tile) continue;
            foreach (var cell in cells)
            for (int turns = 0; turns < 4; turns++)
            {
                var sides = _signatures.Of(tile, turns);
                if (!Fits(sides, cell, null)) continue;
                // Laying the only tile another cell could take leaves that cell to a wild tile.
                int holes = CellsOnlyThisTileFills(tile, cell);
                int least = Plenty;
                foreach (var next in cell.NeighboringBoardTiles)
                {
                    if (_laid.ContainsKey((next.Row, next.Column))) continue;
                    int options = Options(next, without: tile, assume: (cell, sides));
                    if (options == 0) holes++;
                    least = Math.Min(least, options);
                }
                moves.Add(new Move(button, turns, cell, cellOptions[cell], holes, least));
            }
        }
        return moves;
    }

    private bool Fits(ulong[] mine, GameBoardTile cell, (GameBoardTile Cell, ulong[] Sides)? assume)
    {
        foreach (var neighbour in cell.NeighboringBoardTiles)
        {
            ulong[]? theirs;
            if (assume is { } a && ReferenceEquals(a.Cell, neighbour)) theirs = a.Sides;
            else if (_laid.TryGetValue((neighbour.Row, neighbour.Column), out var laid))
            {
                if (laid.Sides is null) continue;
                theirs = laid.Sides;
            }
            else continue;
            var towards = FitReasoner.Towards(cell, neighbour);
            ulong side = mine[(int)towards];
            if (side == 0) continue;
            if ((side & theirs[(int)FitReasoner.Opposite(towards)]) == 0) return false;
        }
        return true;
    }
}
