using Tessera.Game.Platform;

namespace Tessera.Game.Flow.Statistics;

/// <summary>
/// The statistics of every level, for the whole run: read once at the start, and written whole to their own
/// file in the data folder each time a game begins or ends there, or they are reset. A game counts as begun when
/// it is dealt (a resumed one is the same game), and ends finished at its first full board, or unfinished when a
/// new game replaces it; a game lost with its unfinished file ends unfinished when the next one begins.
/// </summary>
public sealed class GameStatistics : PersistentController<GameStatistics>
{
    public const string FileName = "statistics.json";

    private readonly Dictionary<int, LevelStatistics> _levels = new();
    private StoredDocument? _file;

    /// <summary>The level of the game begun and not yet ended, if any.</summary>
    public int? OpenLevel { get; private set; }

    /// <summary>The file, opened the first time it is needed.</summary>
    public StoredDocument File => _file ??= new StoredDocument(
        (world.Services.TryGet<IDataFiles>() ?? new MemoryDataFiles()).Open(FileName, "a statistics file"),
        world.Log, "The statistics", "they start afresh");

    /// <summary>Raised after any change, so a screen showing them follows.</summary>
    public event Action? Changed;

    public void ReadAtStart()
    {
        var text = File.Read();
        if (text is null) return;
        var (contents, refusal) = StatisticsText.Parse(text);
        if (contents is null)
        {
            File.SetAside(refusal!);
            return;
        }
        foreach (var level in contents.Levels) _levels[level.LevelId] = level;
        OpenLevel = contents.OpenLevel;
    }

    /// <summary>A level's statistics; a level never played reads all zero.</summary>
    public LevelStatistics For(int levelId, string name)
    {
        if (_levels.TryGetValue(levelId, out var level)) return level;
        return new LevelStatistics(levelId, name);
    }

    public void RecordStarted(GameModeInfo level)
    {
        // The game begun before never ended here: it was lost with its file, and its run with it.
        if (OpenLevel is { } lost && _levels.TryGetValue(lost, out var unended)) unended.CurrentRun = 0;
        var stats = Entry(level);
        stats.Started = Counted(stats.Started);
        OpenLevel = level.gameModeID;
        Save();
    }

    public void RecordFinished(GameModeInfo level, int points, float seconds, int tilesLaid)
    {
        var stats = Entry(level);
        // A game whose beginning these statistics never saw (they were reset or lost since) still began.
        stats.Started = Math.Max(stats.Started, stats.Finished + 1);
        stats.Finished = Counted(stats.Finished);
        stats.BestPoints = Math.Max(stats.BestPoints ?? 0, points);
        float time = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        stats.BestSeconds = Math.Min(stats.BestSeconds ?? float.MaxValue, time);
        stats.FinishSeconds += time;
        stats.CurrentRun = Counted(stats.CurrentRun);
        stats.LongestRun = Math.Max(stats.LongestRun, stats.CurrentRun);
        stats.TilesLaid += Math.Max(0, tilesLaid);
        stats.RecordEnd(points, finished: true);
        OpenLevel = null;
        Save();
    }

    public void RecordAbandoned(GameModeInfo level, int points, int tilesLaid)
    {
        var stats = Entry(level);
        stats.CurrentRun = 0;
        stats.TilesLaid += Math.Max(0, tilesLaid);
        stats.RecordEnd(points, finished: false);
        OpenLevel = null;
        Save();
    }

    /// <summary>Every level back to nothing; a game in progress still counts as begun, so it can finish.</summary>
    public void Reset()
    {
        var names = _levels.ToDictionary(p => p.Key, p => p.Value.Name);
        _levels.Clear();
        if (OpenLevel is { } open)
            _levels[open] = new LevelStatistics(open, names.GetValueOrDefault(open) ?? "") { Started = 1 };
        world.Log.Info("The statistics were reset.", about: OpenLevel is null ? "every level" : "every level; the game in progress counts as begun");
        Save();
    }

    private LevelStatistics Entry(GameModeInfo level)
    {
        if (!_levels.TryGetValue(level.gameModeID, out var stats)) _levels[level.gameModeID] = stats = new LevelStatistics(level.gameModeID, level.text);
        stats.Name = level.text;
        return stats;
    }

    private void Save()
    {
        File.Write(StatisticsText.Format(_levels.Values, OpenLevel));
        Changed?.Invoke();
    }

    private static int Counted(int count) => count == int.MaxValue ? count : count + 1;
}
