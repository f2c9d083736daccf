namespace Tessera.Game.Flow.Resume;

/// <summary>
/// Everything an unfinished game is made of, by tile id and cell, as it is kept between runs: the level, the
/// start tile, the laid tiles with what each earned, the hand with its turns, the pool in its order, the counters,
/// the timer and the random source, so the game goes on exactly as it would have, deals and all.
/// </summary>
/// <remarks>
/// What the game also keeps per placement for its undo (the hand's stack of laid tiles and of the tiles dealt for
/// each) follows from <see cref="Laid"/>: every tile laid came from the hand, and a shape match dealt two.
/// </remarks>
public sealed record SavedGame
{
    /// <summary>The file's format; another number is a game from another version, which is not resumed.</summary>
    public const int CurrentFormat = 1;

    /// <summary>How many times this game has been saved: one more with every move.</summary>
    public int Move { get; init; }

    public required LevelRecord Level { get; init; }
    public required int StartTile { get; init; }
    public required int StartRow { get; init; }
    public required int StartColumn { get; init; }

    /// <summary>The tiles the player laid, in the order laid.</summary>
    public required IReadOnlyList<LaidTile> Laid { get; init; }

    /// <summary>The hand's wild buttons and coloured buttons, each in the order added.</summary>
    public required IReadOnlyList<HandButton> WildHand { get; init; }
    public required IReadOnlyList<HandButton> ColouredHand { get; init; }

    /// <summary>The selected button, counted over the wild buttons then the coloured ones; −1 for none.</summary>
    public int Selected { get; init; } = -1;

    /// <summary>The pool in its three orders: all of it, its coloured tiles, its wild tiles.</summary>
    public required IReadOnlyList<int> Pool { get; init; }
    public required IReadOnlyList<int> ColouredPool { get; init; }
    public required IReadOnlyList<int> WildPool { get; init; }

    public required Counts Counters { get; init; }

    /// <summary>What the timer showed, in seconds.</summary>
    public float TimerSeconds { get; init; }

    /// <summary>The world's random source as it stood, four words.</summary>
    public required IReadOnlyList<uint> Random { get; init; }

    /// <summary>Every tile the game holds: the start tile, the laid ones, the hand's, the pool's.</summary>
    public IEnumerable<int> AllTiles() =>
        new[] { StartTile }.Concat(Laid.Select(t => t.Tile)).Concat(WildHand.Select(b => b.Tile)).Concat(ColouredHand.Select(b => b.Tile)).Concat(Pool);

    /// <summary>The level a game was played at, as it was then.</summary>
    public sealed record LevelRecord(int Id, int Rows, int Columns, string Name);

    /// <summary>One laid tile: where it lies, its turn, and what laying it earned (an undo takes exactly that back).</summary>
    public readonly record struct LaidTile(int Tile, int Row, int Column, int QuarterTurns, bool ShapeMatch, int ShapeMatchesBefore,
        bool ClosedACell, bool EarnedTheTenthMatchAward);

    /// <summary>One hand button: its tile and the quarter turns clockwise it shows.</summary>
    public readonly record struct HandButton(int Tile, int QuarterTurns);

    /// <summary>The game's counters.</summary>
    public sealed record Counts
    {
        public int Points { get; init; }
        public int ShapeMatchesTowardAward { get; init; }
        public int Undos { get; init; }
        public int Swaps { get; init; }
        public int MovesSinceSwap { get; init; }
        public int VideosWatched { get; init; }
        public int WildTilesPicked { get; init; }
        public int ColouredTilesPicked { get; init; }

        /// <summary>Whole coins this game's events earned, for its report.</summary>
        public int CoinsCounted { get; init; }

        /// <summary>Coins undos took back that the balance no longer held, paid from the next awards.</summary>
        public decimal CoinsOwed { get; init; }
    }
}
