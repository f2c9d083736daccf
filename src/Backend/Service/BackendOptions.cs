namespace Tessera.Backend.Service;

/// <summary>The rules the service enforces that a deployment may tune (bound from the "Backend" configuration section).</summary>
public sealed class BackendOptions
{
    /// <summary>How long a session ticket is accepted after its log-in.</summary>
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(12);

    /// <summary>
    /// The most "Game Points" one game can score: every cell of the game's largest board (9 × 11) gives at most one.
    /// </summary>
    public int MaxGamePoints { get; set; } = 99;

    /// <summary>The most statistic updates one batch may carry.</summary>
    public int MaxStatisticsPerUpdate { get; set; } = 8;

    /// <summary>The most leaderboard entries one request may ask for.</summary>
    public int MaxLeaderboardResults { get; set; } = 12;

    /// <summary>The most analytics events one batch may carry.</summary>
    public int MaxEventsPerBatch { get; set; } = 100;

    /// <summary>The most days one summary of the analytics events may cover.</summary>
    public int MaxSummaryDays { get; set; } = 366;
}
