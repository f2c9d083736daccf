using System.Globalization;

namespace Tessera.Game.Flow.Resume;

/// <summary>
/// Whether a saved game adds up to a game this version can go on with: a level it has, with the same board; every
/// tile of its deck in exactly one place (start cell, board, hand or pool) and each list of the right kind; cells
/// on the board, one tile each; a board not yet full. What it answers completes "The unfinished game in its file …".
/// </summary>
public static class SavedGameCheck
{
    /// <summary>Null when the game can be resumed, else why not.</summary>
    /// <param name="deckWildness">Whether each tile of the deck, by id, is wild.</param>
    public static string? Refusal(SavedGame game, IReadOnlyList<GameModeInfo> levels, IReadOnlyDictionary<int, bool> deckWildness)
    {
        var level = game.Level;
        if (LevelRefusal(level, levels) is { } wrongLevel) return wrongLevel;

        int rows = level.Rows, columns = level.Columns;
        int startCell = rows * columns / 2;
        if (game.StartRow != startCell / columns || game.StartColumn != startCell % columns)
            return $"has its start tile at row {game.StartRow + 1}, column {game.StartColumn + 1}, not on the board's start cell";

        // Every tile of the deck in exactly one place.
        var seen = new Dictionary<int, string>();
        string? Place(int tile, string where)
        {
            if (!deckWildness.ContainsKey(tile)) return $"names tile {tile} {where}, which the deck does not have";
            return seen.TryAdd(tile, where) ? null : $"holds tile {tile} twice: {seen[tile]} and {where}";
        }
        var problem = Place(game.StartTile, "on the start cell");
        foreach (var laid in game.Laid) problem ??= Place(laid.Tile, "on the board");
        foreach (var button in game.WildHand.Concat(game.ColouredHand)) problem ??= Place(button.Tile, "in the hand");
        foreach (var tile in game.Pool) problem ??= Place(tile, "in the pool");
        if (problem is not null) return problem;
        if (seen.Count != deckWildness.Count) return $"accounts for {seen.Count} of the deck's {deckWildness.Count} tiles";

        if (deckWildness[game.StartTile]) return $"has a wild tile ({game.StartTile}) on the start cell";
        foreach (var b in game.WildHand)
            if (!deckWildness[b.Tile]) return $"holds the coloured tile {b.Tile} among the hand's wild tiles";
        foreach (var b in game.ColouredHand)
            if (deckWildness[b.Tile]) return $"holds the wild tile {b.Tile} among the hand's coloured tiles";
        if (!SameTiles(game.ColouredPool, game.Pool.Where(t => !deckWildness[t]))) return "holds a list of the pool's coloured tiles that is not the pool's coloured tiles";
        if (!SameTiles(game.WildPool, game.Pool.Where(t => deckWildness[t]))) return "holds a list of the pool's wild tiles that is not the pool's wild tiles";
        if (game.Selected >= game.WildHand.Count + game.ColouredHand.Count) return $"has hand button {game.Selected + 1} selected, of {game.WildHand.Count + game.ColouredHand.Count}";

        // Cells on the board, one tile each, and room left: a full board is a finished game.
        var cells = new HashSet<(int, int)> { (game.StartRow, game.StartColumn) };
        foreach (var laid in game.Laid)
        {
            if (laid.Row >= rows || laid.Column >= columns) return $"lays tile {laid.Tile} at row {laid.Row + 1}, column {laid.Column + 1}, off the {rows} x {columns} board";
            if (!cells.Add((laid.Row, laid.Column))) return $"lays two tiles on the cell at row {laid.Row + 1}, column {laid.Column + 1}";
        }
        if (cells.Count >= rows * columns) return "is finished: its board is full";

        var counters = game.Counters;
        int shapeMatches = game.Laid.Count(t => t.ShapeMatch);
        if (counters.Points > shapeMatches)
            return string.Create(CultureInfo.InvariantCulture, $"holds {counters.Points} points for {shapeMatches} shape matches");
        if (counters.ShapeMatchesTowardAward >= 10 || game.Laid.Any(t => t.ShapeMatchesBefore >= 10))
            return "counts ten or more shape matches toward an award that is paid at the tenth";
        return null;
    }

    /// <summary>Null when this version has the level, with the same board; else why the game cannot go on there.</summary>
    public static string? LevelRefusal(SavedGame.LevelRecord level, IReadOnlyList<GameModeInfo> levels)
    {
        if (level.Id >= levels.Count) return $"was played at a level this version does not have ({Describe(level)})";
        var known = levels[level.Id];
        if ((int)known.boardSize.X != level.Rows || (int)known.boardSize.Y != level.Columns)
            return $"was played on a board of another size ({Describe(level)}; the level's board is now {(int)known.boardSize.X} x {(int)known.boardSize.Y})";
        return null;
    }

    private static bool SameTiles(IReadOnlyList<int> list, IEnumerable<int> expected)
    {
        var wanted = expected.ToList();
        return list.Count == wanted.Count && list.ToHashSet().SetEquals(wanted);
    }

    private static string Describe(SavedGame.LevelRecord level) => $"'{level.Name}', {level.Rows} x {level.Columns}";
}
