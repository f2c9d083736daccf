/*
 * Plays real games through the menus and compares the statistics with figures the test notes down
 * itself. The first test runs games A to D over two hosts, with B abandoned and D interrupted by a
 * quit, then reads the totals, the table and the chart. The second resets the figures, refusing
 * once before confirming, and starts again to see that the reset lasted. Results must be noted
 * before the next game begins, because they are read from the live game.
 */
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Statistics;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Resume;

/// <summary>Statistics per level after a scripted series of games, on the screen the main menu opens, and reset.</summary>
public sealed class StatisticsTests
{
    /// <summary>
    /// Works out at 14, the tiles one finished Easy game adds to the total of laid tiles.
    /// </summary>
    private const int EasyTiles = 3 * 5 - 1;

    [Fact]
    public void AScriptedSeriesOfGamesIsCountedAsPlayedAndShownOnTheStatisticsScreen()
    {
        using var machine = ReStart.AtLevel(0);
        var finished = new List<(int Points, float Seconds)>();
        int abandonedPoints, abandonedTiles;
        using (var host = machine.Start(seed: 1000))
        {
            var player = new AutoPlayer(host);
            // A: finished.
            Assert.True(player.PlayToGameOver());
            // Noted before going on, since the next game replaces the points and the timer this
            // reads.
            finished.Add(Result(host));
            player.GoOnToTheNextGame();
            // B: two moves, then a new game from the menu.
            for (int i = 0; i < 2; i++) Assert.True(player.PlayOneMove());
            player.Settle();
            // Points and tiles are read before the menu starts a new game and clears the board;
            // they are what B must be recorded with.
            abandonedPoints = host.Game!.Points;
            abandonedTiles = host.Get<Tessera.Game.Core.TilePlacementMgr>().GetTotalNumberOfPlacedTiles();
            player.StartANewGameFromTheMenu();
            // C: finished; D: three moves, then the game quits.
            Assert.True(player.PlayToGameOver());
            finished.Add(Result(host));
            player.GoOnToTheNextGame();
            for (int i = 0; i < 3; i++) Assert.True(player.PlayOneMove());
            player.Settle();
            // D is left in the middle. A quit is not an abandonment: it must count as started, and
            // stay open for the next host to finish.
            TesseraGame.Shutdown(host.World);
        }
        using (var again = machine.Start(seed: 5))
        {
            // D again, the same game: not begun a second time.
            Assert.Equal(4, again.Get<GameStatistics>().For(0, "").Started);
            Assert.True(new AutoPlayer(again).PlayToGameOver());
            finished.Add(Result(again));
            again.Frames(2);

            var easy = again.Get<GameStatistics>().For(0, "");
            Assert.Equal(4, easy.Started);
            Assert.Equal(3, easy.Finished);
            Assert.Equal(finished.Max(f => f.Points), easy.BestPoints);
            Assert.Equal(finished.Min(f => f.Seconds), easy.BestSeconds);
            // The average is compared to three decimals because sums of float seconds round
            // differently.
            Assert.Equal(finished.Average(f => (double)f.Seconds), (double)easy.AverageSeconds!, 3);
            // A is a run of one and B breaks it; C and D make two, so a run has to carry on over
            // the restart.
            Assert.Equal(2, easy.LongestRun);
            // Three finished games give 3 * 14 = 42, plus what B had laid. D counts 14 in all: the
            // moves made before the quit must not be added again.
            Assert.Equal(3L * EasyTiles + abandonedTiles, easy.TilesLaid);
            // In the order the games ended, with B second and marked as not finished.
            Assert.Equal(new[] { (finished[0].Points, true), (abandonedPoints, false), (finished[1].Points, true), (finished[2].Points, true) },
                easy.Recent.Select(g => (g.Points, g.Finished)));
            Assert.Equal(0, again.Get<GameStatistics>().For(1, "").Started);

            // The screen, from the main menu: the table's Easy row, and its chart.
            var screen = Open(again);
            var row = screen.Rows.Single(r => r.LevelId == 0);
            Assert.Equal(StatisticsScreen.Figures(easy, 0), row.Cells.Select(c => c.text));
            // The line above takes its expected text from the screen's own helper; these plain
            // values catch a mistake in that helper.
            Assert.Equal(new[] { "Easy", "4", "3" }, row.Cells.Take(3).Select(c => c.text));
            var chart = screen.Chart!;
            // Slots without a game keep their place in the chart with the bar switched off, so
            // only active bars are counted.
            var bars = chart.Slots.Where(s => s.Bar.gameObject.activeSelf).ToList();
            Assert.Equal(4, bars.Count);
            Assert.Equal(easy.Recent.Select(g => g.Points.ToString()), bars.Select(b => b.Value.text));
            Assert.Equal(chart.UnfinishedColor, bars[1].BarImage.color);
            Assert.Equal(chart.FinishedColor, bars[0].BarImage.color);
            // Heights follow the points: the best game's bar is the tallest, a game of fewer points lower.
            var heights = bars.Select(b => b.Bar.screenRect.height).ToList();
            // The first of the best games is taken. Should two tie, the checks still hold, since
            // equal points must give equal heights.
            int best = easy.Recent.ToList().FindIndex(g => g.Points == easy.BestPoints);
            Assert.Equal(heights.Max(), heights[best]);
            // Half a unit keeps rounding from passing for a difference: a bar must be clearly
            // lower exactly when its game has fewer points.
            for (int i = 0; i < bars.Count; i++)
                Assert.Equal(easy.Recent[i].Points < easy.BestPoints, heights[i] < heights[best] - 0.5f);

            // Another level's row chooses it: no game has ended there.
            again.Tap(screen.Rows.Single(r => r.LevelId == 1).Button);
            Assert.Equal(1, screen.ChosenLevel);
            Assert.DoesNotContain(chart.Slots, s => s.Bar.gameObject.activeSelf);
            Assert.True(chart.EmptyText!.gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public void AResetAsksFirstAndThenEmptiesEveryLevelForGood()
    {
        using var machine = ReStart.AtLevel(0);
        using (var host = machine.Start(seed: 1000))
        {
            Assert.True(new AutoPlayer(host).PlayToGameOver());
            var screen = Open(host);
            host.Tap(screen.ResetButton!);
            Assert.True(screen.IsAskingToReset);
            // Declining comes first, to show that opening the question has not already emptied
            // anything.
            host.Tap(Button(screen.Confirmation!, "KeepButton"));
            Assert.False(screen.IsAskingToReset);
            Assert.Equal(1, host.Get<GameStatistics>().For(0, "").Finished);

            host.Tap(screen.ResetButton!);
            host.Tap(Button(screen.Confirmation!, "ConfirmResetButton"));
            Assert.False(screen.IsAskingToReset);
            // Even the start of the game just finished is gone, and figures that need a finished
            // game show the mark for none.
            Assert.Equal(new[] { "Easy", "0", "0", StatisticsScreen.None, StatisticsScreen.None, StatisticsScreen.None, "0", "0" },
                screen.Rows.Single(r => r.LevelId == 0).Cells.Select(c => c.text));
            Assert.True(screen.Chart!.EmptyText!.gameObject.activeInHierarchy);

            // Esc closes the screen, as it closes every screen.
            host.World.Input.Enqueue(Tessera.Engine.Input.InputEvent.KeyPress(Tessera.Engine.Input.Key.Escape));
            // Press and release each get a frame of their own, so the key is seen going down
            // before it comes up.
            host.Frame();
            host.World.Input.Enqueue(Tessera.Engine.Input.InputEvent.KeyRelease(Tessera.Engine.Input.Key.Escape));
            host.Frame();
            Assert.False(host.Get<MenuMgr>().IsAnyMenuShowing);
        }
        using var again = machine.Start();
        // The reset was kept; the game dealt since is the one begun.
        var easy = again.Get<GameStatistics>().For(0, "");
        // The finished game left nothing to resume, so this start deals a new one, and that is the
        // single start counted.
        Assert.Equal((1, 0, 0L), (easy.Started, easy.Finished, easy.TilesLaid));
        Assert.Empty(easy.Recent);
    }

    /// <summary>
    /// Despite its name the timer's value counts upward, so at the end of a game it is the seconds
    /// played.
    /// </summary>
    private static (int Points, float Seconds) Result(GameHost host) =>
        (host.Game!.Points, host.Get<Tessera.Game.Flow.Timer>()._curCountDownValue);

    /// <summary>
    /// Goes the player's way, by taps through the game's menu button and the main menu, so it needs
    /// a host with the game on screen and also tests that path.
    /// </summary>
    private static StatisticsScreen Open(GameHost host)
    {
        var menus = host.Get<MenuMgr>();
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(Button(menus.MainMenuPanel!, "StatisticsButton"));
        Assert.True(menus.StatisticsCanvas!.activeInHierarchy);
        return menus.StatisticsCanvas.GetComponent<StatisticsScreen>()!;
    }

    /// <summary>
    /// Single fails at once if the name is missing or used twice under the root, so a tap cannot
    /// land on the wrong button.
    /// </summary>
    private static Button Button(Tessera.Engine.Core.GameObject root, string name) =>
        root.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);
}
