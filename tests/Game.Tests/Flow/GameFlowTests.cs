/*
 * Drives a booted game through undo, scene change, rewarded video and the menu links, and checks
 * the counters, reports and system calls that follow. Most tests boot a host, lay tiles through a
 * Player or call a handler on GameMgr directly, then read the managers' state. The wild tile test
 * builds a bare world instead, so that it controls the deck's order.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Flow;

public class GameFlowTests
{
    [Fact]
    public void BoardOfFiveRowsAndSevenColumnsHasThirtyFiveCells()
    {
        using var host = GameHost.BootToGameOnBoard(5, 7);
        Assert.Equal(35, host.Game!.TotalBoardTiles);
        Assert.Equal(0, host.Game.Points);
        Assert.False(host.Game.GameIsOver);
        Assert.Equal("PlacedTilesParent", host.Game.PlacedTilesParent!.name);
        Assert.Same(host.Game.BiasedTileDeckClone, host.Game.TileDeckCloneParent);
        Assert.Equal(GameMgr.ProbeParkingPosition, host.Game.NeighbouringColorsChecker!.transform.position);
    }

    [Fact]
    public void UndoWithOnlyTheStartTileOnTheBoardDoesNothing()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<GameModeConfig>();
        // Above zero, so an undo wrongly charged would show as 1 below. The start tile is not the
        // player's to take back.
        config.TotalAvailableUndos = 2;
        host.Game!.HandleUndoButtonClick();
        Assert.Equal(0, host.Game.UndosUsed);
        Assert.Equal(2, config.TotalAvailableUndos);
    }

    [Theory]
    [InlineData(-1, -1)] // unlimited stays unlimited
    [InlineData(2, 1)]
    [InlineData(0, 0)]   // the undo is still carried out; the count cannot go below 0
    public void UndoTakesTheLastTileBackAndCountsDown(int undosBefore, int undosAfter)
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<GameModeConfig>();
        config.TotalAvailableUndos = undosBefore;
        var player = new Player(host);
        var east = player.Neighbour(0, 1);
        var tile = player.Lay(BoardFixture.ForceFittingTileIntoHand(host, east), east);

        // The control's own handler: at no undos left the control is dead, yet the handler still takes the tile back.
        host.Game!.HandleUndoButtonClick();
        host.Frame();

        Assert.True(tile.gameObject.IsDestroyed);
        Assert.Empty(host.Get<TilePlacementMgr>().SuccessfullyPlacedTiles);
        Assert.Equal(1, host.Game.UndosUsed);
        Assert.Equal(undosAfter, config.TotalAvailableUndos);
        // The stored count is compared for the counted case alone: 2 becomes 1 both in memory and
        // in the preferences.
        if (undosBefore > 0) Assert.Equal(undosAfter, host.World.Prefs.GetInt(GameModeConfig.AvailableUndosKey));
    }

    [Fact]
    public void PlayingOnAfterGameOverIsReportedOnceAtTheThirdUndo()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var game = host.Game!;
        var player = new Player(host);
        var cells = player.CellsOutwardFromTheStart().ToList();
        // A 3 by 3 board has eight cells besides the start cell, so seven tiles leave it one short
        // of full.
        foreach (var cell in cells.Take(7)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        player.Undo(); // before game over: never reported
        // The undo emptied cells[6], so skipping six lays that cell again and then cells[7], which
        // fills the board.
        foreach (var cell in cells.Skip(6)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        Assert.True(game.GameIsOver);
        Assert.Equal(0, host.Analytics.Count("PlayedAfterGameOver"));

        // Each round takes the last tile back, notes the number of reports and fills the board
        // again. The counts run 0, 0, 1, 1, 1, so the undo made before game over does not bring
        // the report forward.
        var reports = new List<int>();
        for (int undo = 1; undo <= 5; undo++)
        {
            // Past the game-over animation, whose hidden cells take no taps.
            host.RunFor(2f);
            player.Undo();
            reports.Add(host.Analytics.Count("PlayedAfterGameOver"));
            player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cells[^1]), cells[^1]);
        }
        Assert.Equal(new[] { 0, 0, 1, 1, 1 }, reports);
        var report = host.Analytics.Events.Single(e => e.Name == "PlayedAfterGameOver");
        Assert.Equal(host.Get<GameModeConfig>().CurrentGameLevel, report["GameLevel"]);
    }

    [Fact]
    public void RewardedVideoGoesToTheCurrentGameOnly()
    {
        using var host = GameHost.BootToGame();
        var firstGame = host.Game!;
        host.Get<AppMgr>().LoadGameScene();
        // Gives the scene load time to finish, so that host.Game is the new scene's object when it
        // is read.
        host.Frames(3);
        var secondGame = host.Game!;
        Assert.NotSame(firstGame, secondGame);

        // The advertising service may call back from any thread.
        var ads = host.Get<AdMgr>();
        // The reward arrives on another thread. Join waits until the call has returned, and the
        // frame after it lets the game loop take the reward up before the counts are read.
        var callback = new Thread(ads.HandleUserEarnedReward);
        callback.Start();
        callback.Join();
        host.Frame();

        Assert.Equal(1, secondGame.RewardsVidoesWatched);
        Assert.Equal(0, firstGame.RewardsVidoesWatched);
    }

    [Fact]
    public void LinksOpenTheStorePageAndThePrivacyPolicy()
    {
        using var host = GameHost.BootToGame();
        host.Game!.HandleRateButtonClick();
        host.Game.HandlePrivacyPolicyButtonClick();
        Assert.Equal(
            new[]
            {
                "https://play.google.com/store/apps/details?id=" + host.Get<ConfigMgr>().Andriod_AppID,
                host.Game.__privacyPolicyURL,
            },
            host.System.OpenedUrls);

        // Read before the exit handler runs, so that the true afterwards is known to come from it.
        Assert.False(host.System.QuitRequested);
        host.Game.HandleExitButtonClick();
        Assert.True(host.System.QuitRequested);
    }

    [Fact]
    public void WildTilesAppearInBothListsInDeckOrder()
    {
        var world = new World();
        world.MakeCurrent();
        GameMgr game = null!;
        // Wild tiles sit at indexes 1, 3 and 4 among coloured ones, so a list that did not follow
        // the deck's order would show.
        var wild = new[] { false, true, false, true, true, false };
        world.Build(() =>
        {
            var deck = new GameObject(world, "deck");
            for (int i = 0; i < wild.Length; i++)
            {
                var tile = new GameObject(world, "tile" + i);
                tile.transform.SetParent(deck.transform);
                tile.AddComponent<ArtTile>().TileInfo = new TileData { TileID = i, isBalckAndWhite = wild[i] };
            }
            game = new GameObject(world, "game").AddComponent<GameMgr>();
            game.OriginalTileDeck = deck;
        });

        game.PopulateTileLists();

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, game.GetAllTiles().Select(Id));
        Assert.Equal(new[] { 1, 3, 4 }, game.GetAllBlackAndWhiteTiles().Select(Id));
        // GetAllTiles hands out the game's own list and not a copy, so a caller that changes the
        // result changes the game.
        Assert.Same(game.AllTheGeneratedTiles, game.GetAllTiles());

        static int Id(GameObject t) => t.GetComponent<ArtTile>()!.TileInfo.TileID;
    }
}
