using Tessera.Engine.Core;

namespace Tessera.Game.Economy;

// The reward of a watched video. Every game sets its own listener when it starts, and the controller outlives
// the games: a reward that arrives while one game is being replaced by the next, when the listener belongs to a
// game on its way out, is kept and paid to the next game's listener, once.
public sealed partial class AdMgr
{
    private int _rewardsKept;

    /// <summary>Rewards that arrived with no live game to take them, waiting for the next game's listener.</summary>
    public int RewardsKeptForNextGame => _rewardsKept;

    /// <summary>The service's reward notice, on any thread: the listener is told during the next frame update.</summary>
    public void HandleUserEarnedReward() => OnMainThread(PayReward);

    /// <summary>Makes the callback the one listener; a later listener replaces the earlier one.</summary>
    public void SetListeners(RewardsVideoWatched callbackForRewardsVideoWatched)
    {
        OnRewardsVideoCompletelyWatched = callbackForRewardsVideoWatched;
        if (_rewardsKept > 0) OnMainThread(PayKeptRewards);
    }

    private void PayReward()
    {
        if (IsListenerLive())
        {
            OnRewardsVideoCompletelyWatched!();
            return;
        }
        _rewardsKept++;
        world.Log.Info("A rewarded video's reward came while no game could take it: it is kept for the next game.");
    }

    private void PayKeptRewards()
    {
        while (_rewardsKept > 0 && IsListenerLive())
        {
            _rewardsKept--;
            OnRewardsVideoCompletelyWatched!();
        }
    }

    // A listener of a game whose scene is gone, or about to go at this frame's end, would pay into a dead game.
    private bool IsListenerLive() =>
        OnRewardsVideoCompletelyWatched is { } listener
        && (listener.Target is not Component owner || owner.IsAlive)
        && !world.Scenes.HasPendingLoad;
}
