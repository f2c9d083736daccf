using Tessera.Game.Economy;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Ui;

namespace Tessera.Game.Flow;

/// <summary>The game controller's part of an unfinished game: the counters of this game, kept and put back.</summary>
public sealed partial class GameMgr
{
    /// <summary>The counters of this game as they are kept.</summary>
    public SavedGame.Counts CountersToKeep()
    {
        var hand = AvailableTilesMgr.Required;
        var picker = TilePickerMgr.Required;
        var coins = CoinMgr.Required;
        return new SavedGame.Counts
        {
            Points = Points,
            ShapeMatchesTowardAward = Core.TilePlacementMgr.Required._shapeMatchesCounter,
            Undos = UndosUsed,
            Swaps = hand.SwapsUsed,
            MovesSinceSwap = hand.successfulMovesAfterlastSwap,
            VideosWatched = RewardsVidoesWatched,
            WildTilesPicked = picker.WildTilesUsedThisSession,
            ColouredTilesPicked = picker.ColoredTilesUsedThisSession,
            CoinsCounted = coins.GetCoinsRewardedThisSession(),
            CoinsOwed = coins.CoinsOwedForUndos,
        };
    }

    // The rest of a kept game once its hand and pool are back and its board is being laid: the counters of this
    // game, the timer where it stood, and the random source, so the next deal is the one that would have come.
    private void GoOnFrom(SavedGame game)
    {
        var counters = game.Counters;
        Points = counters.Points;
        UndosUsed = counters.Undos;
        RewardsVidoesWatched = counters.VideosWatched;
        TilePickerMgr.Required.RestoreUsedThisGame(counters.WildTilesPicked, counters.ColouredTilesPicked);
        CoinMgr.Required.RestoreGameAwards(counters.CoinsCounted, counters.CoinsOwed);
        var timer = Timer.Required;
        timer._curCountDownValue = game.TimerSeconds;
        timer.UpdateGUI();
        world.Random.RestoreState(game.Random.ToArray());
    }
}
