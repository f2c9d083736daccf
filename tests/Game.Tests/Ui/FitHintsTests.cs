/*
 * Compares the marks FitHints gives with trial placements made through Player on five hand-built
 * boards, and checks when the marks appear and how often they are worked out. For the boards, Boot
 * stores a level of the wanted size with hints switched on, SetUp lays the tiles, and the theory
 * reads all the marks before it tries each empty cell and undoes what was accepted. The two facts
 * use the game's normal start and switch the setting on while it runs.
 */
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using Kind = Tessera.Game.Ui.FitHintMark.Kind;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;
using Types = Tessera.Game.Core.TileData.TileTypes;

namespace Tessera.Game.Tests.Ui;

/// <summary>"Show where it fits": the hints say of every empty cell exactly what a real placement there does.</summary>
public class FitHintsTests
{
    /// <summary>A tile of the deck, put on a cell (row, column) turned clockwise.</summary>
    public sealed record Laid(int Row, int Column, Types Element, Names Background, Names Foreground, int Turns = 0);

    /// <summary>A board: its size, what lies on it, and the tile picked with the turn it shows.</summary>
    public sealed record Board(string Name, int Rows, int Columns, Laid[] Tiles, Types Element, Names Background, Names Foreground, int Turns)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list the properties, so a theory case
        /// is shown by its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The cases vary what an empty cell borders: a single tile, several tiles meeting at corners,
    /// tiles on all four sides, or wild tiles. The last one picks a wild tile instead. Between them
    /// they show the picked tile at each of the four turns.
    /// </summary>
    public static TheoryData<Board> Boards => new()
    {
        new Board("one tile in the middle", 3, 3, [new(1, 1, Types.Water, Names.Red, Names.Green)],
            Types.Water, Names.Blue, Names.Green, 0),
        new Board("an L of tiles and corners", 4, 4,
            [new(0, 0, Types.Earth, Names.Red, Names.Blue), new(1, 0, Types.Air, Names.Red, Names.Yellow, 1), new(2, 0, Types.Fire, Names.Blue, Names.Red, 2),
             new(2, 1, Types.Water, Names.Green, Names.Red, 3), new(2, 2, Types.Earth, Names.Blue, Names.Green)],
            Types.Air, Names.Red, Names.Blue, 1),
        new Board("a hole closed on four sides", 3, 3,
            [new(0, 1, Types.Earth, Names.Orange, Names.Purple), new(1, 0, Types.Air, Names.Orange, Names.Purple, 2),
             new(1, 2, Types.Fire, Names.Orange, Names.Purple, 1), new(2, 1, Types.Water, Names.Purple, Names.Orange, 3)],
            Types.Earth, Names.Orange, Names.Purple, 2),
        new Board("wild neighbours", 3, 4,
            [new(1, 1, Types.Earth, Names.Black, Names.White), new(1, 2, Types.Fire, Names.Yellow, Names.Green),
             new(0, 2, Types.Water, Names.White, Names.Black, 1)],
            Types.Water, Names.Purple, Names.Orange, 3),
        new Board("a wild tile picked", 3, 3, [new(1, 1, Types.Fire, Names.Green, Names.Yellow), new(0, 1, Types.Air, Names.Blue, Names.Red)],
            Types.Air, Names.White, Names.Black, 0),
    };

    /// <summary>
    /// Boots twice: the first host only writes preferences, and the second starts from a copy of
    /// the saved text, so the board size and settings are already there when its game is built.
    /// </summary>
    private static GameHost Boot(int rows, int columns)
    {
        // Unlimited undos: every kept trial placement is taken back.
        var stored = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(stored))
        {
            var level = new GameModeInfo { gameModeID = 0, boardSize = new(rows, columns), text = "fixture" };
            setup.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
            setup.World.Prefs.SetInt(GameModeConfig.AvailableUndosKey, -1);
            setup.World.Prefs.SetInt(PlaySettings.FitHintsKey, 1);
            // The second host is seeded from the storage's text, so the values must be saved
            // before that text is read.
            setup.World.Prefs.Save();
        }
        return GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text));
    }

    private static void SetUp(GameHost host, Board board)
    {
        BoardFixture.ClearBoardDirectly(host);
        var cells = host.Get<GameBoardMgr>().GameBoardTilesMatrix;
        // Laid counts turns clockwise while the fixture's quarterTurns runs the other way, hence
        // the minus sign: one clockwise turn is passed as -1.
        foreach (var t in board.Tiles)
            BoardFixture.PutTileDirectly(host, BoardFixture.DeckTile(host, t.Element, t.Background, t.Foreground), cells[t.Row, t.Column], quarterTurns: -t.Turns);
        host.PhysicsStep();
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void FitHintsAgreeWithRealPlacementsOnEveryEmptyCell(Board board)
    {
        using var host = Boot(board.Rows, board.Columns);
        SetUp(host, board);
        var player = new Player(host);
        var tile = BoardFixture.DeckTile(host, board.Element, board.Background, board.Foreground).gameObject;
        var hints = host.Get<FitHints>();
        player.TurnTo(BoardFixture.ForceTileIntoHand(host, tile), board.Turns);
        host.Frame();
        // The list is fixed before any trial, because each accepted placement changes which cells
        // count as filled.
        var cells = host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>().Where(c => !c.isATilePlacedAtThisPosition).ToList();
        // All marks are read up front, while the picked tile still shows the board's turn; the
        // trials below turn the tile and change the board.
        var shown = cells.ToDictionary(c => c, hints.HintAt);
        // Without this, a board where no hint shows and every placement is refused would agree
        // trivially and prove nothing.
        Assert.Contains(shown.Values, k => k != Kind.None);

        var disagreements = new List<string>();
        foreach (var cell in cells)
        {
            // The real placement at the turn shown, then, if it is refused, at the other turns.
            var kept = new List<int>();
            // The shown turn comes first and the loop stops at the first success, so kept holds at
            // most one turn. With a shown turn of 3 the order is 3, 0, 1, 2; success at 3 means
            // FitsAsTurned, and success at 0 means it was refused as shown and FitsOnceTurned is
            // expected.
            foreach (int turns in new[] { board.Turns, (board.Turns + 1) % 4, (board.Turns + 2) % 4, (board.Turns + 3) % 4 })
            {
                // A null result means the placement was refused; the tile is put into the hand
                // again before each attempt.
                if (player.TryLay(BoardFixture.ForceTileIntoHand(host, tile), cell, turns) is null) continue;
                kept.Add(turns);
                // Taking the tile back restores the board, so every cell is judged against the
                // same neighbours as when the marks were read.
                player.Undo();
                player.Settle();
                break;
            }
            var real = kept.Count == 0 ? Kind.None : kept[0] == board.Turns ? Kind.FitsAsTurned : Kind.FitsOnceTurned;
            if (real != shown[cell]) disagreements.Add($"[{cell.Row},{cell.Column}] shows {shown[cell]}, a real placement says {real}");
        }
        // Disagreements are gathered over all cells first, so one failure message names each wrong
        // cell.
        Assert.True(disagreements.Count == 0, string.Join("; ", disagreements));
    }

    [Fact]
    public void HintsShowOnlyWhenSwitchedOnAndWhileATileIsPicked()
    {
        using var host = GameHost.BootToGame();
        var player = new Player(host);
        var hints = host.Get<FitHints>();
        var hand = host.Get<AvailableTilesMgr>();
        var cells = host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>().ToList();
        bool AnyShown() => cells.Any(c => hints.HintAt(c) != Kind.None);
        // A wild tile makes the expected marks simple to state: they depend only on which cells
        // are empty and have a filled neighbour, not on colours or turn.
        var button = BoardFixture.ForceWildTileIntoHand(host, sameElementAsStart: false);

        player.Select(button);
        host.Frame();
        Assert.False(AnyShown(), "hints show while the setting is off");

        PlaySettings.Of(host.World).ShowWhereItFits = true;
        host.Frame();
        // A wild tile fits every cell next to a laid tile, as it is turned.
        Assert.All(cells, c => Assert.Equal(
            !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled() ? Kind.FitsAsTurned : Kind.None, hints.HintAt(c)));

        var cell = cells.First(c => hints.HintAt(c) == Kind.FitsAsTurned);
        player.Lay(button, cell);
        host.Frame();
        // The hand may still have a living tile selected after the placement, and then hints may
        // rightly show for it, so the check applies only when none is selected.
        if (hand.CurrentlySelectedAvailableTileScript is not { IsAlive: true })
            Assert.False(AnyShown(), "hints stay with no tile picked");
        // Holds whether or not another tile is selected, because the cell is now filled.
        Assert.Equal(Kind.None, hints.HintAt(cell));
    }

    /// <summary>The hints are worked out when the tile, its turn or the board changes, never again on a still frame.</summary>
    [Fact]
    public void HintsAreWorkedOutOnlyWhenWhatTheyShowChanged()
    {
        using var host = GameHost.BootToGame();
        PlaySettings.Of(host.World).ShowWhereItFits = true;
        var player = new Player(host);
        var hints = host.Get<FitHints>();
        var button = host.Get<AvailableTilesMgr>().CurrentlyAvailableNonBWTilesUI[0];
        player.Select(button);
        // Lets the work caused by the selection finish before the baseline count is taken.
        host.Frames(5);
        int afterSelect = hints.Refreshes;
        host.Frames(30);
        Assert.Equal(afterSelect, hints.Refreshes);
        player.Turn(button);
        host.Frame();
        // Exactly one more: a turn must cause a refresh, but not a repeated one.
        Assert.Equal(afterSelect + 1, hints.Refreshes);
    }
}
