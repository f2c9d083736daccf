namespace Tessera.Backend.Service;

/// <summary>The statistics the service knows.</summary>
public static class StatisticNames
{
    /// <summary>The points of one finished game; the leaderboard orders players by their best.</summary>
    public const string GamePoints = "Game Points";
}
