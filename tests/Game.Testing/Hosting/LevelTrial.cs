using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// One seeded game of a level, from a fresh install to game over or to where the player is stuck, played by the
/// careful autoplayer or by the greedy player, and what it took.
/// </summary>
public static class LevelTrial
{
    public enum Players
    {
        Careful,
        Greedy,
    }

    /// <summary>
    /// What one game took. A careful player is stuck where the game says nothing fits and it has nothing left to
    /// try; a greedy one where nothing seems to fit, swaps no longer help and no wild tile is left.
    /// </summary>
    public sealed record Counts(bool Finished, int Placements, int FailedPlacements, int Swaps, int Undos, int WildTiles, int FilledCells);

    /// <summary>Plays one game of the level (as if chosen last time) on a fresh install with the given seed.</summary>
    public static Counts Play(GameModeInfo level, ulong seed, Players who)
    {
        using var host = BootAt(level, seed);
        bool finished;
        int placements, failed = 0, swaps, undos = 0;
        if (who == Players.Careful)
        {
            var player = new AutoPlayer(host);
            finished = player.PlayToGameOver();
            (placements, swaps, undos) = (player.Placements, player.Swaps, player.Undos);
        }
        else
        {
            var player = new GreedyPlayer(host);
            finished = player.PlayToGameOver();
            (placements, failed, swaps) = (player.Placements, player.FailedPlacements, player.Swaps);
        }
        // What lies on the board at the end: wild tiles taken back by an undo were not used.
        int wild = host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>()
            .Count(c => c.isATilePlacedAtThisPosition && c.TileOnThisBoardTile is { TileInfo.isBalckAndWhite: true });
        return new Counts(finished, placements, failed, swaps, undos, wild, host.Get<TilePlacementMgr>().GetTotalNumberOfPlacedTiles());
    }

    /// <summary>A fresh install whose stored level is the given one, booted to its first game.</summary>
    public static GameHost BootAt(GameModeInfo level, ulong seed)
    {
        var stored = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(stored))
        {
            setup.Frame();
            setup.Get<GameModeConfig>().ChangeGameConfig(level);
        }
        var host = GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text), seed: seed);
        var config = host.Get<GameModeConfig>();
        if (config.BoardSize != level.boardSize || config.IsBiasedTilesOn != level.biasedTiles)
            throw new InvalidOperationException($"The game did not start at the level asked for: {level}.");
        return host;
    }
}
