namespace Tessera.Game.Flow.Statistics;

/// <summary>
/// One level's statistics: games started and finished, the best points and times of the finished ones, the
/// runs of finished games, the tiles laid, and the points of the last games that ended there.
/// </summary>
public sealed class LevelStatistics
{
    /// <summary>How many ended games the chart keeps.</summary>
    public const int RecentGames = 20;

    public LevelStatistics(int levelId, string name)
    {
        LevelId = levelId;
        Name = name;
    }

    public int LevelId { get; }

    /// <summary>The level's name when last played, so a level a later version drops still reads.</summary>
    public string Name { get; set; }

    public int Started { get; set; }
    public int Finished { get; set; }

    /// <summary>The most points of a finished game; null until one is finished.</summary>
    public int? BestPoints { get; set; }

    /// <summary>The shortest time to finish, in seconds of the timer; null until one is finished.</summary>
    public float? BestSeconds { get; set; }

    /// <summary>The times of all finished games added up, for their average.</summary>
    public double FinishSeconds { get; set; }

    /// <summary>Finished games in a row since the last game that ended unfinished.</summary>
    public int CurrentRun { get; set; }
    public int LongestRun { get; set; }

    /// <summary>Tiles the player laid in the games that have ended here (the start tiles are the game's).</summary>
    public long TilesLaid { get; set; }

    /// <summary>The last games that ended here, oldest first: their points and whether they were finished.</summary>
    public List<GameResult> Recent { get; } = new();

    public float? AverageSeconds => Finished > 0 ? (float)(FinishSeconds / Finished) : null;

    /// <summary>One game as the chart shows it.</summary>
    public readonly record struct GameResult(int Points, bool Finished);

    public void RecordEnd(int points, bool finished)
    {
        Recent.Add(new GameResult(points, finished));
        if (Recent.Count > RecentGames) Recent.RemoveRange(0, Recent.Count - RecentGames);
    }
}
