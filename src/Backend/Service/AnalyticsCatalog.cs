namespace Tessera.Backend.Service;

/// <summary>
/// The analytics events the game sends, each with its fixed parameters in the game's order. The service takes
/// these and no others, so a table of events holds only what the game is known to report.
/// </summary>
public static class AnalyticsCatalog
{
    private static (string, EventParameterType)[] PerGameCount(string count) =>
        [("GameLevel", EventParameterType.Int), ("PlayedFor", EventParameterType.Float), (count, EventParameterType.Int)];

    /// <summary>Every known event by name, with its parameters in order.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<(string Name, EventParameterType Type)>> Events { get; } =
        new Dictionary<string, IReadOnlyList<(string, EventParameterType)>>(StringComparer.Ordinal)
        {
            ["StartedForFirstTime"] = [],
            ["SwitchGameLevel"] =
            [
                ("CurrentLevel", EventParameterType.Int), ("NextLevelChosen", EventParameterType.Int),
                ("IsThisLevelCompleted", EventParameterType.Bool), ("TimeSpentInThisGameLevel", EventParameterType.Float),
            ],
            ["LevelCompleted"] =
            [
                ("GameLevel", EventParameterType.Int), ("GameDuration", EventParameterType.Float),
                ("CoinsAwarded", EventParameterType.Int), ("SwapsUsed", EventParameterType.Int), ("UndosUsed", EventParameterType.Int),
                ("WildTilesUsed", EventParameterType.Int), ("ColorTilesUsed", EventParameterType.Int),
                ("RewardsVideoWatched", EventParameterType.Int),
            ],
            ["CoinsRewardedPerGame"] = PerGameCount("CoinsAwarded"),
            ["SwapsUsedPerGame"] = PerGameCount("SwapsUsed"),
            ["UndosPerGame"] = PerGameCount("UndosUsed"),
            ["WildTilesUsedPerGame"] = PerGameCount("WildTilesUsed"),
            ["ColoredTilesUsedPerGame"] = PerGameCount("ColorTilesUsed"),
            ["PlayedAfterGameOver"] = [("GameLevel", EventParameterType.Int)],
            ["SessionTime"] =
            [
                ("TimeSpentOnTheGame", EventParameterType.Float), ("CurrentGameLevel", EventParameterType.Int),
                ("IsLevelCompleted", EventParameterType.Bool), ("TotalGamesPlayedThisSession", EventParameterType.Int),
            ],
        };
}
