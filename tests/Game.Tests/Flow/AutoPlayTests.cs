/*
 * Plays one whole game per level index with AutoPlayer and checks the finished board, the counters
 * and the game that follows. A first host only selects the level and leaves it in the preferences;
 * the host that is played boots from that saved text.
 */
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Flow;

/// <summary>Whole games played through the real input path, on every level, into the next game.</summary>
public class AutoPlayTests
{
    // On the larger boards the player runs out of the hand's wild tiles now and then and takes owned ones out of the
    // tile picker, as a player would.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ALevelCanBePlayedFromItsFirstTileToGameOverAndIntoTheNextGame(int level)
    {
        var stored = new MemoryPreferencesStorage();
        // The block disposes the setup host before the second one boots, and stored outlives it to
        // carry the choice across.
        using (var setup = GameHost.Boot(stored))
        {
            setup.Frame();
            var config = setup.Get<GameModeConfig>();
            config.ChangeGameConfig(config.DifferentGameModes[level]);
        }
        // Only the saved text is handed on, so the level must survive being written and read back.
        // The seed differs by level but is fixed, for example 1003 for level 3.
        using var host = GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text), seed: (ulong)(1000 + level));
        var levelInfo = host.Get<GameModeConfig>().DifferentGameModes[level];
        Assert.Equal(level, host.Get<GameModeConfig>().CurrentGameLevel);
        var game = host.Game!;
        var player = new AutoPlayer(host);

        var hand0 = host.Get<AvailableTilesMgr>();
        // The message is built after the play has returned, so its counts describe the hand and
        // pool at the point where the player stopped.
        Assert.True(player.PlayToGameOver(), $"stuck after {player.Placements} placements, {player.Swaps} swaps and {player.Undos} undos; hand {hand0.CurrentlyAvailableNonBWTilesUI.Count}+{hand0.CurrentlyAvailableBWTilesUI.Count}, pool {hand0.UnusedNonBWTiles.Count}+{hand0.UnusedBlackAndWhiteTiles.Count}, swaps left {host.Get<GameModeConfig>().TotalAvailableSwaps}; " + string.Join(" | ", host.Log.Lines.TakeLast(6).Select(l => l.Text)));

        var board = host.Get<GameBoardMgr>();
        Assert.All(board.GameBoardTilesMatrix.Cast<GameBoardTile>(), c => Assert.True(c.isATilePlacedAtThisPosition));
        // Every cell is filled but one tile is not counted, the one the board starts with: a 3 × 3
        // board gives 8.
        Assert.Equal((int)levelInfo.boardSize.X * (int)levelInfo.boardSize.Y - 1, host.Get<TilePlacementMgr>().GetTotalNumberOfPlacedTiles());
        Assert.Equal(1, host.Analytics.Count("LevelCompleted"));

        player.GoOnToTheNextGame();
        // The reference taken before play shows that a new game object has replaced the finished
        // one.
        Assert.NotSame(game, host.Game);
        Assert.Equal(1, host.Get<AppMgr>().GameOverCounter);
        Assert.Equal(level, host.Get<GameModeConfig>().CurrentGameLevel);
        Assert.False(host.Game!.GameIsOver);
        Assert.Equal(0, host.Get<TilePlacementMgr>().GetTotalNumberOfPlacedTiles());
    }
}
