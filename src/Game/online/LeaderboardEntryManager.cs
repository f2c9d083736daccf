namespace Tessera.Game.Online;

/// <summary>The leaderboard screen's controller: fetches and lists the entries around the player.</summary>
public sealed class LeaderboardEntryManager : Controller<LeaderboardEntryManager>
{
    /// <summary>Asks the game backend for the entries around the player; the backend's leaderboard is not connected yet.</summary>
    public void RetrieveLeaderboard() { }
}
