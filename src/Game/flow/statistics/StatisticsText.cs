using System.Text.Json.Nodes;
using static Tessera.Game.Platform.StrictJson;

namespace Tessera.Game.Flow.Statistics;

/// <summary>
/// The statistics file: its format number, the level of a game begun and not yet ended, and one entry per level
/// ever played, by level number, so entries of levels this version lacks are kept as they are. Members this
/// version does not know are passed over, so a file a later version of the same format wrote still reads.
/// </summary>
public static class StatisticsText
{
    public const int CurrentFormat = 1;
    private const int MaxLevels = 1000, MaxCount = int.MaxValue;

    /// <summary>What the file holds: every level's statistics and the level of the game in progress, if any.</summary>
    public sealed record Contents(IReadOnlyList<LevelStatistics> Levels, int? OpenLevel);

    public static string Format(IEnumerable<LevelStatistics> levels, int? openLevel)
    {
        var root = new JsonObject
        {
            ["format"] = CurrentFormat,
            ["openLevel"] = openLevel is { } open ? JsonValue.Create(open) : null,
            ["levels"] = new JsonArray(levels.OrderBy(l => l.LevelId).Select(l => (JsonNode)new JsonObject
            {
                ["id"] = l.LevelId,
                ["name"] = l.Name,
                ["started"] = l.Started,
                ["finished"] = l.Finished,
                ["bestPoints"] = l.BestPoints is { } best ? JsonValue.Create(best) : null,
                ["bestSeconds"] = l.BestSeconds is { } fastest ? JsonValue.Create(fastest) : null,
                ["finishSeconds"] = l.FinishSeconds,
                ["currentRun"] = l.CurrentRun,
                ["longestRun"] = l.LongestRun,
                ["tilesLaid"] = l.TilesLaid,
                ["recent"] = new JsonArray(l.Recent.Select(g => (JsonNode)new JsonObject { ["points"] = g.Points, ["finished"] = g.Finished }).ToArray()),
            }).ToArray()),
        };
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>What the text holds, or why it holds nothing usable (completing "The statistics in their file …").</summary>
    public static (Contents? Contents, string? Refusal) Parse(string text) =>
        Attempt(() => Read(text));

    private static Contents Read(string text)
    {
        var root = Object(text, "statistics");
        if (!root.ContainsKey("format")) throw new Refused("are not statistics: they have no 'format'");
        int format = Int(root, "format", int.MinValue, int.MaxValue);
        // Older formats would be read into this one here; there are none yet.
        if (format < 1) throw new Refused($"are of an unknown format {format}");
        if (format > CurrentFormat) throw new Refused($"are from a newer version of the game (format {format}; this one reads {CurrentFormat})");

        int? open = IsNull(root, "openLevel") ? null : Int(root, "openLevel", 0, MaxLevels);
        var levels = new List<LevelStatistics>();
        foreach (var (node, i) in Array(root, "levels", MaxLevels).Select((n, i) => (n, i)))
        {
            var entry = node as JsonObject ?? throw new Refused($"hold a level entry {i + 1} that is not an object");
            var level = new LevelStatistics(Int(entry, "id", 0, MaxLevels), String(entry, "name", 200))
            {
                Started = Int(entry, "started", 0, MaxCount),
                Finished = Int(entry, "finished", 0, MaxCount),
                BestPoints = IsNull(entry, "bestPoints") ? null : Int(entry, "bestPoints", 0, MaxCount),
                BestSeconds = IsNull(entry, "bestSeconds") ? null : Float(entry, "bestSeconds", 0f, float.MaxValue),
                FinishSeconds = Double(entry, "finishSeconds", 0d, double.MaxValue),
                CurrentRun = Int(entry, "currentRun", 0, MaxCount),
                LongestRun = Int(entry, "longestRun", 0, MaxCount),
                TilesLaid = Int(entry, "tilesLaid", 0, MaxCount),
            };
            foreach (var (game, k) in Array(entry, "recent", LevelStatistics.RecentGames).Select((g, k) => (g, k)))
            {
                var result = game as JsonObject ?? throw new Refused($"hold a recent game {k + 1} of level {level.LevelId} that is not an object");
                level.Recent.Add(new LevelStatistics.GameResult(Int(result, "points", 0, MaxCount), Bool(result, "finished")));
            }
            if (Inconsistency(level) is { } why) throw new Refused($"do not add up for level {level.LevelId} ('{level.Name}'): {why}");
            if (levels.Any(l => l.LevelId == level.LevelId)) throw new Refused($"hold level {level.LevelId} twice");
            levels.Add(level);
        }
        return new Contents(levels, open);
    }

    // Figures that contradict each other are no one's statistics.
    private static string? Inconsistency(LevelStatistics level)
    {
        if (level.Finished > level.Started) return $"{level.Finished} finished of {level.Started} started";
        if (level.LongestRun > level.Finished || level.CurrentRun > level.LongestRun) return "its runs are longer than its finished games allow";
        if ((level.Finished > 0) != level.BestPoints.HasValue || (level.Finished > 0) != level.BestSeconds.HasValue)
            return "its best figures do not match its finished games";
        if (level.Recent.Count(g => g.Finished) > level.Finished) return "its recent games hold more finished games than it counts";
        return null;
    }
}
