namespace Tessera.Game.Platform;

/// <summary>The game-backend service as the game needs it so far: updates of the player's statistics.</summary>
public interface IGameBackend
{
    /// <summary>
    /// Sends one statistic update. Exactly one of the callbacks follows, on the game's thread: at once when the
    /// request is refused (no player logged in), later when the service has answered.
    /// </summary>
    void UpdatePlayerStatistics(string statisticName, int value, Action onSuccess, Action<string> onError);
}
