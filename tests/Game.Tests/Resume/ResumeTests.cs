/*
 * Checks that a saved game taken up by a new host is the same game, by comparing captured states
 * as text. One test plays an interrupted and an uninterrupted game side by side to the end;
 * another follows the hand, selection, timer and notice through a quit; the last covers a game
 * with no move made and one replaced from the menu. Later hosts get other seeds where the deal
 * matters, so agreement can only come from the file. Move and timer are left out of the comparison
 * and checked on their own where they count.
 */
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Resume;

/// <summary>An unfinished game kept after every move and taken up again by the game started anew.</summary>
public sealed class ResumeTests
{
    [Fact]
    public void AGameInterruptedAfterAFewMovesPlaysOnInANewHostExactlyAsTheOneNeverInterrupted()
    {
        using var machine = ReStart.AtLevel(1);
        using var played = machine.Start(seed: 2024);
        var first = new AutoPlayer(played);
        for (int move = 0; move < 6; move++) Assert.True(first.PlayOneMove());
        // The move is settled and two more frames run before the folder is copied, so that the
        // copy holds the sixth move's save.
        first.Settle();
        played.Frames(2);

        // Started again on the same machine (a copy of its folder, so both games go on side by side), another seed.
        using var resumed = machine.Start(seed: 99, folder: machine.CopyOfFolder());
        Assert.True(resumed.Log.Contains(UnfinishedGame.ResumedLine));
        // The resumed host was given seed 99 and not 2024, so equal states here and in the moves
        // below show that the random state came back from the file.
        Assert.Equal(Without(Kept(played)), Without(Kept(resumed)));

        // The undo's stacks and each laid tile's earnings came back too: taking tiles back gives the same hand and points.
        for (int undo = 0; undo < 2; undo++)
        {
            new Player(played).Undo();
            new Player(resumed).Undo();
            Assert.Equal(Without(Kept(played)), Without(Kept(resumed)));
        }

        // Both games get a new AutoPlayer, so that neither side has one that remembers the first
        // six moves.
        var goesOn = new AutoPlayer(played);
        var again = new AutoPlayer(resumed);
        int moves = 0;
        // The limit of 400 only stops a game that would never end; the check after the loop then
        // reports it with the number of moves.
        for (; moves < 400 && !played.Game!.GameIsOver; moves++)
        {
            bool moved = goesOn.PlayOneMove();
            // Both must find a move or both must not. Comparing after every move makes a
            // difference show at the move that caused it.
            Assert.Equal(moved, again.PlayOneMove());
            goesOn.Settle();
            again.Settle();
            Assert.Equal(Without(Kept(played)), Without(Kept(resumed)));
            // With no move left the loop ends here, and the checks below decide whether the game
            // really was over.
            if (!moved) break;
        }
        Assert.True(played.Game!.GameIsOver, $"the game never ended ({moves} moves)");
        Assert.True(resumed.Game!.GameIsOver);
        Assert.Equal(played.Game.Points, resumed.Game.Points);
        Assert.Equal(Board(played), Board(resumed));
        // A finished game leaves nothing to resume.
        Assert.False(File.Exists(Path.Combine(played.DataFolder, UnfinishedGame.FileName)));
        Assert.False(File.Exists(Path.Combine(resumed.DataFolder, UnfinishedGame.FileName)));
    }

    [Fact]
    public void TheHandComesBackTurnedAndSelectedAsItWasWithTheTimeAndTheNotice()
    {
        using var machine = ReStart.AtLevel(0);
        int selectedTile;
        float time;
        string savedLine;
        using (var quit = machine.Start())
        {
            var player = new Player(quit);
            var hand = quit.Get<AvailableTilesMgr>();
            player.Turn(hand.CurrentlyAvailableNonBWTilesUI[2], quarterTurns: 3);
            var wild = hand.CurrentlyAvailableBWTilesUI[1];
            // The wild tile is turned last, which leaves it the selected one; its id is what the
            // resumed game must have selected.
            selectedTile = wild.TileInfo!.TileID;
            player.Turn(wild, quarterTurns: 1);
            quit.RunFor(3f);
            // Shut down by hand inside the using, so that the final save is made while the timer
            // and the log can still be read.
            TesseraGame.Shutdown(quit.World);
            time = quit.Get<Tessera.Game.Flow.Timer>()._curCountDownValue;
            // A save is logged more than once in a game, so the last line is the one that matches
            // the file left behind.
            savedLine = quit.Log.Lines.Last(l => l.Text.StartsWith(UnfinishedGame.SavedLine, StringComparison.Ordinal)).Text;
            Assert.InRange(time, 2.5f, 3.5f);
        }

        using var again = machine.Start();
        var hand2 = again.Get<AvailableTilesMgr>();
        var placement = again.Get<TilePlacementMgr>();
        Assert.Equal(selectedTile, placement.SelectedTile!.GetComponent<ArtTile>()!.TileInfo.TileID);
        Assert.Same(hand2.CurrentlyAvailableBWTilesUI[1], hand2.CurrentlySelectedAvailableTileScript);
        Assert.Equal(1, hand2.CurrentlyAvailableBWTilesUI[1].QuarterTurns);
        Assert.Equal(3, hand2.CurrentlyAvailableNonBWTilesUI[2].QuarterTurns);
        // The timer must go on from the saved value; the half second allows for the frames run
        // while booting.
        Assert.InRange(again.Get<Tessera.Game.Flow.Timer>()._curCountDownValue, time, time + 0.5f);
        Assert.Equal(GameResume.Notice, again.Get<GameResume>().NoticeBanner!.Shown);
        // The resumed line names the move and fingerprint the last save wrote.
        string resumedLine = again.Log.Lines.Single(l => l.Text.StartsWith(UnfinishedGame.ResumedLine, StringComparison.Ordinal)).Text;
        Assert.Equal(savedLine[UnfinishedGame.SavedLine.Length..], resumedLine[UnfinishedGame.ResumedLine.Length..]);

        // A tap on a cell lays the selected wild tile with its turn, as if the game had never stopped.
        var player2 = new Player(again);
        var cell = player2.CellsOutwardFromTheStart().First();
        player2.TapCell(cell);
        player2.Settle();
        Assert.Equal(selectedTile, cell.TileOnThisBoardTile!.TileInfo.TileID);
        // One quarter turn in the hand is -90 degrees on the board.
        Assert.Equal(-90f, cell.TileOnThisBoardTile.transform.localRotation);
        again.RunFor(NoticeBanner.ShowSeconds);
        Assert.Null(again.Get<GameResume>().NoticeBanner!.Shown);
    }

    [Fact]
    public void AGameQuitBeforeItsFirstMoveComesBackWithItsTilesAndANewGameFromTheMenuLeavesNothingOfTheOld()
    {
        using var machine = ReStart.AtLevel(0);
        SavedGame dealt;
        using (var first = machine.Start(seed: 7))
            dealt = first.Get<GameResume>().Capture();

        using var again = machine.Start(seed: 8);
        // Seed 8 would deal other tiles than seed 7, so equality means the first deal was read
        // back and not dealt anew.
        Assert.Equal(Without(dealt), Without(Kept(again)));
        var player = new AutoPlayer(again);
        Assert.True(player.PlayOneMove());
        player.Settle();
        again.Frames(2);
        // What lies on disk is compared with the live game, to show that the move was saved and
        // not only played.
        Assert.Equal(Without(Kept(again)), Without(Read(machine)));

        player.StartANewGameFromTheMenu();
        var fresh = Kept(again);
        Assert.Empty(fresh.Laid);
        // Without sets Move to 0, so it is checked here by itself: the new game's file stands at
        // move 1 with no tile laid.
        Assert.Equal(1, Read(machine).Move);

        // A third start must find the game from the menu, which shows that its save replaced the
        // old one.
        using var third = machine.Start(seed: 9);
        Assert.Equal(Without(fresh), Without(Kept(third)));
    }

    /// <summary>
    /// Taken from the running game and not from its file, so it also shows state that has not been
    /// saved yet.
    /// </summary>
    internal static SavedGame Kept(GameHost host) => host.Get<GameResume>().Capture();

    /// <summary>
    /// Needs a readable save on disk: with no file it throws, and for a damaged one Parse gives no
    /// game.
    /// </summary>
    internal static SavedGame Read(ReStart machine) => SavedGameText.Parse(File.ReadAllText(machine.UnfinishedGameFile)).Game!;

    // What may differ: the timer ran on in the game never interrupted while the other started.
    internal static string Without(SavedGame game) => SavedGameText.Format(game with { TimerSeconds = 0, Move = 0 });

    /// <summary>
    /// One entry for each cell in the matrix's own order, such as "12@-90" for a laid tile or "-"
    /// for an empty cell, so equal strings mean the same tiles in the same places with the same
    /// turns.
    /// </summary>
    private static string Board(GameHost host) => string.Join(",", host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>()
        .Select(c => c.TileOnThisBoardTile is { } t ? $"{t.TileInfo.TileID}@{t.transform.localRotation}" : "-"));
}
