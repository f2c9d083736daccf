using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Statistics;

namespace Tessera.Game.Ui;

/// <summary>
/// The statistics screen: a table of every level's figures, a chart of the chosen level's last games (a row of
/// the table chooses; the current level is chosen when the screen opens), and a reset that asks first.
/// </summary>
public sealed class StatisticsScreen : Component
{
    public const string None = "\u2013";
    public const string ChartTitleFormat = "Points of the last {0}: {1}";

    /// <summary>One level's row: its button (the whole row), its ground, the mark of the chosen row, and a text per column.</summary>
    public sealed class Row(int levelId, Button button, Image ground, GameObject chosenMark, IReadOnlyList<Text> cells)
    {
        public int LevelId { get; } = levelId;
        public Button Button { get; } = button;
        public Image Ground { get; } = ground;
        public GameObject ChosenMark { get; } = chosenMark;
        public IReadOnlyList<Text> Cells { get; } = cells;
    }

    // Set by the layout.
    public List<Row> Rows = new();
    public PointsChart? Chart;
    public Text? ChartTitle;
    public Button? ResetButton;
    public GameObject? Confirmation;
    public Color RowColor, ChosenRowColor;

    /// <summary>The level whose games the chart shows.</summary>
    public int ChosenLevel { get; private set; }

    /// <summary>Whether the reset waits for its answer.</summary>
    public bool IsAskingToReset => Confirmation is { activeSelf: true };

    protected override void OnEnable()
    {
        ChosenLevel = GameModeConfig.Required.CurrentGameLevel;
        Confirmation?.SetActive(false);
        GameStatistics.Required.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (GameStatistics.Instance is { } statistics) statistics.Changed -= Refresh;
        Confirmation?.SetActive(false);
    }

    public void Choose(int levelId)
    {
        ChosenLevel = levelId;
        Refresh();
    }

    public void AskToReset() => Confirmation?.SetActive(true);

    public void KeepThem() => Confirmation?.SetActive(false);

    public void ResetThem()
    {
        Confirmation?.SetActive(false);
        GameStatistics.Required.Reset();
    }

    /// <summary>Fills the table and the chart from the statistics as they stand, the game in progress included.</summary>
    public void Refresh()
    {
        var statistics = GameStatistics.Required;
        var levels = GameModeConfig.Required.DifferentGameModes;
        foreach (var row in Rows)
        {
            if (row.LevelId >= levels.Count) continue;
            var level = levels[row.LevelId];
            var figures = Figures(statistics.For(level.gameModeID, level.text), TilesInProgress(level.gameModeID));
            for (int i = 0; i < row.Cells.Count && i < figures.Length; i++) row.Cells[i].text = figures[i];
            row.Ground.color = row.LevelId == ChosenLevel ? ChosenRowColor : RowColor;
            row.ChosenMark.SetActive(row.LevelId == ChosenLevel);
        }
        if (ChosenLevel >= 0 && ChosenLevel < levels.Count)
        {
            var chosen = levels[ChosenLevel];
            var recent = statistics.For(chosen.gameModeID, chosen.text).Recent;
            Chart?.Show(recent);
            string games = recent.Count == 1 ? "game" : $"{Math.Min(recent.Count, LevelStatistics.RecentGames)} games";
            if (ChartTitle is not null)
                ChartTitle.text = recent.Count == 0 ? $"Points of the last games: {chosen.text}" : string.Format(CultureInfo.InvariantCulture, ChartTitleFormat, games, chosen.text);
        }
    }

    /// <summary>A level's row as the table shows it: name, started, finished, best points, best and average time, longest run, tiles laid.</summary>
    public static string[] Figures(LevelStatistics level, int tilesInProgress) =>
    [
        level.Name,
        Number(level.Started),
        Number(level.Finished),
        level.BestPoints is { } best ? Number(best) : None,
        level.BestSeconds is { } fastest ? Flow.Timer.SecondsToMinutesFormat(fastest) : None,
        level.AverageSeconds is { } average ? Flow.Timer.SecondsToMinutesFormat(average) : None,
        Number(level.LongestRun),
        (level.TilesLaid + tilesInProgress).ToString(CultureInfo.InvariantCulture),
    ];

    // The game being played counts its tiles when it ends; until then the table adds what lies on its board.
    private static int TilesInProgress(int levelId)
    {
        if (GameModeConfig.Required.CurrentGameLevel != levelId || GameStatistics.Required.OpenLevel != levelId) return 0;
        if (GameMgr.Instance is not { GameIsOver: false }) return 0;
        return TilePlacementMgr.Instance?.GetTotalNumberOfPlacedTiles() ?? 0;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
