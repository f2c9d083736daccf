using System.Numerics;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Flow;

/// <summary>Board sizes a stored level may name, from unplayable to valid, each booted and played where it matters.</summary>
public class StoredBoardSizeTests
{
    private static readonly Vector2 DefaultSize = Tessera.Game.Scenes.GameData.LevelList()[Tessera.Game.Scenes.GameData.DefaultLevel].boardSize;

    /// <summary>Boots to a game as if the last run had stored this level record (raw, so that any number can be written).</summary>
    private static GameHost BootWithStoredBoard(string x, string y)
    {
        var stored = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(stored))
        {
            setup.World.Prefs.SetString(GameModeConfig.GameConfigKey,
                $"{{\"gameModeID\":0,\"gameType\":0,\"boardSize\":{{\"x\":{x},\"y\":{y}}},\"biasedTiles\":true,\"text\":\"stored\"}}");
            setup.World.Prefs.Save();
        }
        return GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text));
    }

    [Theory]
    [InlineData("1", "1", false)] // the start tile fills the only cell: nothing to play, no game over
    [InlineData("5.5", "5", false)] // 25 cells built, 27 counted to fill
    [InlineData("5", "5.5", false)]
    [InlineData("0", "5", false)]
    [InlineData("-3", "5", false)]
    [InlineData("\"NaN\"", "5", false)]
    [InlineData("1e39", "5", false)]
    [InlineData("1000", "1000", false)]
    [InlineData("13", "5", false)]
    [InlineData("1", "2", true)] // the smallest board that leaves a cell to fill
    [InlineData("12", "12", true)]
    [InlineData("3", "4", true)]
    public void StoredBoardSizeIsPlayedOnlyWhenABoardCanBeBuiltAndFilled(string x, string y, bool playable)
    {
        using var host = BootWithStoredBoard(x, y);
        var config = host.Get<GameModeConfig>();
        var board = host.Get<GameBoardMgr>();

        var expected = playable ? new Vector2(float.Parse(x), float.Parse(y)) : DefaultSize;
        Assert.Equal(expected, config.BoardSize);
        Assert.Equal(playable, !host.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("stored level")));
        Assert.Equal(((int)expected.X, (int)expected.Y), (board.GameBoardTilesMatrix.GetLength(0), board.GameBoardTilesMatrix.GetLength(1)));
        // The game counts the cells it built, never the ones a size names.
        Assert.Equal(board.GameBoardPanel!.transform.childCount, host.Game!.TotalBoardTiles);
        Assert.Equal((int)(expected.X * expected.Y), host.Game.TotalBoardTiles);
        // What is played is what is stored for next time.
        Assert.Equal(expected, GameModeInfo.FromJson(host.World.Prefs.GetString(GameModeConfig.GameConfigKey))!.boardSize);
    }

    [Theory]
    [InlineData("5.5", "5")] // played on the default board, which the game counts to fill as built
    [InlineData("1", "2")] // one cell beside the start tile
    public void AStoredBoardSizeIsPlayedToGameOverOnTheBoardBuilt(string x, string y)
    {
        using var host = BootWithStoredBoard(x, y);
        var board = host.Get<GameBoardMgr>();
        var player = new AutoPlayer(host);
        Assert.True(player.PlayToGameOver(), $"stuck after {player.Placements} placements");
        Assert.True(host.Game!.GameIsOver);
        Assert.All(board.GameBoardTilesMatrix.Cast<GameBoardTile>(), c => Assert.True(c.isATilePlacedAtThisPosition));
        Assert.Equal(host.Game.TotalBoardTiles - 1, host.Get<TilePlacementMgr>().GetTotalNumberOfPlacedTiles());
    }

    [Fact]
    public void ASizeSetInMemoryThatNoBoardCanHaveBuildsNoCellsAndSaysSo()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<GameModeConfig>();
        var board = host.Get<GameBoardMgr>();
        config.BoardSize = new(0, -3);
        board.DestroyGameBaord();
        host.Frame();
        board.InitializeGameBoard();

        Assert.Empty(board.GameBoardTilesMatrix);
        Assert.True(host.Log.Contains("cannot be built", LogLevel.Error));
    }
}
