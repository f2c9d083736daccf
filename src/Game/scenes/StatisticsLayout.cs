using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Statistics;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// The statistics layer: one card with the table by level above the chart of the chosen level's last games, its
/// legend and the reset button below, and the reset's question laid over the card while it is asked. The table's
/// columns are shares of the card, so they narrow with it in a portrait window; its headings wrap onto two lines.
/// </summary>
public static class StatisticsLayout
{
    public static readonly Vector2 CardSize = new(1160f, 720f), PortraitCardSize = new(760f, 1000f);

    /// <summary>The table's column headings, after the level's.</summary>
    public static readonly string[] Headings = ["Started", "Finished", "Best points", "Best time", "Average time", "Longest run", "Tiles laid"];

    /// <summary>The level column's share of the table; the others share the rest alike.</summary>
    public const float LevelColumn = 0.23f;

    private const float HeaderHeight = 52f, RowHeight = 38f, ChartTitleHeight = 34f, BottomRowHeight = 52f, Gap = 12f;
    private const float ScaleWidth = 36f, AxisRoom = 26f, BarGap = 4f;

    /// <summary>What the layout hands to the menus and to the tests.</summary>
    public sealed record Parts(GameObject StatisticsCanvas, StatisticsScreen Screen, Button CloseButton, Button ResetButton,
        Button ConfirmResetButton, Button KeepButton);

    public static Parts Build(World world, MenuMgr menus, IReadOnlyList<GameModeInfo> levels)
    {
        var canvas = UiKit.Canvas(world, "StatisticsCanvas", CanvasOrder.Statistics);
        var switcher = canvas.gameObject.AddComponent<UILayoutObjectSwitcher>();
        var card = UiKit.Card(canvas, "StatisticsPanel", "Statistics", CardSize, margin: Theme.CardMargin);
        card.Close.onClick.AddListener(menus.ExitMenu);
        void Arrange(bool landscape) => UiKit.PlaceCard(card.Card.rectTransform, landscape ? CardSize : PortraitCardSize, margin: Theme.CardMargin);
        switcher.OnObjectSwitched.AddListener(Arrange);
        Arrange(world.Screen.aspect >= switcher.__aspectThreshold);

        var screen = canvas.gameObject.AddComponent<StatisticsScreen>();
        screen.RowColor = Theme.Track;
        screen.ChosenRowColor = Theme.Tab;

        // --- The table: a heading row, then a row per level that chooses it for the chart. ---
        float tableHeight = HeaderHeight + levels.Count * RowHeight;
        var table = UiKit.Element(card.Body, "Table");
        Top(table, 0f, tableHeight);
        var header = UiKit.Element(table, "Header");
        Top(header, 0f, HeaderHeight);
        Columns(header, index => index == 0 ? "Level" : Headings[index - 1], Theme.HintSize, Theme.Accent, wrap: true);
        for (int i = 0; i < levels.Count; i++)
        {
            var ground = UiKit.Panel(table, $"Row {levels[i].text}", Theme.Track);
            Top(ground.rectTransform, HeaderHeight + i * RowHeight + 2f, RowHeight - 4f);
            var button = ground.gameObject.AddComponent<Button>();
            button.targetGraphic = ground;
            var marker = UiKit.Panel(ground, "Chosen", Theme.Accent);
            marker.raycastTarget = false;
            marker.rectTransform.anchorMax = new Vector2(0f, 1f);
            marker.rectTransform.offsetMax = new Vector2(5f, 0f);
            var cells = Columns(ground, _ => "", Theme.CaptionSize, Theme.Ink, wrap: false);
            int id = levels[i].gameModeID;
            button.onClick.AddListener(() => screen.Choose(id));
            screen.Rows.Add(new StatisticsScreen.Row(id, button, ground, marker.gameObject, cells));
        }

        // --- The chart of the chosen level, filling what the table and the bottom row leave. ---
        var chartTitle = UiKit.Label(card.Body, "ChartTitle", "", Theme.ControlSize, Theme.Ink, TextAlign.MiddleLeft);
        Top(chartTitle.rectTransform, tableHeight + Gap, ChartTitleHeight);
        var choose = UiKit.Label(card.Body, "ChooseHint", "Click a level to chart its games", Theme.HintSize, Theme.Ink.WithAlpha(Theme.HintInk), TextAlign.MiddleRight);
        Top(choose.rectTransform, tableHeight + Gap, ChartTitleHeight);
        var chartArea = UiKit.Panel(card.Body, "Chart", Theme.Track);
        chartArea.raycastTarget = false;
        chartArea.rectTransform.anchorMin = Vector2.Zero;
        chartArea.rectTransform.anchorMax = Vector2.One;
        chartArea.rectTransform.offsetMin = new Vector2(0f, tableHeight + Gap + ChartTitleHeight + 4f);
        chartArea.rectTransform.offsetMax = new Vector2(0f, -BottomRowHeight - Gap);
        screen.Chart = BuildChart(chartArea);
        screen.ChartTitle = chartTitle;

        // --- The legend and the reset below the chart. ---
        var bottom = UiKit.Element(card.Body, "BottomRow");
        bottom.anchorMin = new Vector2(0f, 1f);
        bottom.anchorMax = Vector2.One;
        bottom.pivot = new Vector2(0.5f, 1f);
        bottom.offsetMin = new Vector2(0f, -BottomRowHeight);
        bottom.offsetMax = Vector2.Zero;
        Legend(bottom, "Finished", Theme.Accent, 0f);
        Legend(bottom, "Not finished", Theme.Quiet, 170f);
        var reset = UiKit.Button(bottom, "ResetButton", "Reset statistics", Theme.ControlSize, Theme.Quiet, Theme.Ink);
        reset.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(250f, BottomRowHeight - 4f));
        screen.ResetButton = reset;
        reset.onClick.AddListener(screen.AskToReset);

        var (confirmation, yes, keep) = BuildConfirmation(card.Card);
        screen.Confirmation = confirmation;
        yes.onClick.AddListener(screen.ResetThem);
        keep.onClick.AddListener(screen.KeepThem);

        canvas.gameObject.SetActive(false);
        return new Parts(canvas.gameObject, screen, card.Close, reset, yes, keep);
    }

    // Twenty slots over the plot, a scale's top and foot on its left, and a word for a level with no game yet.
    private static PointsChart BuildChart(Image area)
    {
        var chart = area.gameObject.AddComponent<PointsChart>();
        chart.FinishedColor = Theme.Accent;
        chart.UnfinishedColor = Theme.Quiet;
        var plot = UiKit.Element(area, "Plot");
        plot.offsetMin = new Vector2(ScaleWidth + 12f, 10f);
        plot.offsetMax = new Vector2(-12f, -AxisRoom);
        var axis = UiKit.Panel(area, "Axis", Theme.Quiet);
        axis.raycastTarget = false;
        axis.rectTransform.anchorMin = new Vector2(0f, 1f);
        axis.rectTransform.anchorMax = Vector2.One;
        axis.rectTransform.offsetMin = new Vector2(ScaleWidth + 8f, -AxisRoom);
        axis.rectTransform.offsetMax = new Vector2(-8f, -AxisRoom + 2f);
        for (int i = 0; i < LevelStatistics.RecentGames; i++)
        {
            float from = (float)i / LevelStatistics.RecentGames, to = (float)(i + 1) / LevelStatistics.RecentGames;
            // The chart moves the top of a bar with its points; its sides keep a small gap to the next.
            var bar = UiKit.Panel(plot, $"Bar {i + 1}", Theme.Accent);
            bar.raycastTarget = false;
            bar.rectTransform.anchorMin = new Vector2(from, 1f);
            bar.rectTransform.anchorMax = new Vector2(to, 1f);
            bar.rectTransform.offsetMin = new Vector2(BarGap, 0f);
            bar.rectTransform.offsetMax = new Vector2(-BarGap, 0f);
            var value = UiKit.Label(plot, $"Value {i + 1}", "", Theme.HintSize, Theme.Ink, TextAlign.LowerCenter);
            value.rectTransform.anchorMin = new Vector2(from, 0f);
            value.rectTransform.anchorMax = new Vector2(to, 0f);
            value.rectTransform.offsetMin = new Vector2(-6f, 0f);
            value.rectTransform.offsetMax = new Vector2(6f, -2f);
            chart.Slots.Add(new PointsChart.Slot(bar.rectTransform, bar, value));
        }
        var faint = Theme.Ink.WithAlpha(Theme.CaptionInk);
        // The scale's top stands level with the tallest bar's top, left of the plot.
        var top = UiKit.Label(plot, "ScaleTop", "", Theme.HintSize, faint, TextAlign.MiddleRight);
        top.rectTransform.anchorMin = top.rectTransform.anchorMax = new Vector2(0f, PointsChart.ValueRoom);
        top.rectTransform.pivot = new Vector2(1f, 0.5f);
        top.rectTransform.anchoredPosition = new Vector2(-8f, 0f);
        top.rectTransform.sizeDelta = new Vector2(ScaleWidth, 24f);
        var foot = UiKit.Label(plot, "ScaleFoot", "0", Theme.HintSize, faint, TextAlign.MiddleRight);
        foot.rectTransform.anchorMin = foot.rectTransform.anchorMax = new Vector2(0f, 1f);
        foot.rectTransform.pivot = new Vector2(1f, 0.5f);
        foot.rectTransform.anchoredPosition = new Vector2(-8f, 0f);
        foot.rectTransform.sizeDelta = new Vector2(ScaleWidth, 24f);
        var order = UiKit.Label(area, "Order", "oldest \u2192 newest", Theme.HintSize, faint);
        order.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(300f, AxisRoom - 4f));
        chart.TopLabel = top;
        chart.Furniture.AddRange([axis.gameObject, top.gameObject, foot.gameObject, order.gameObject]);
        var empty = UiKit.Label(area, "Empty", "No game has ended at this level yet.", Theme.BodySize, faint);
        empty.rectTransform.offsetMax = new Vector2(0f, -AxisRoom);
        chart.EmptyText = empty;
        return chart;
    }

    private static (GameObject Panel, Button Yes, Button Keep) BuildConfirmation(Image card)
    {
        var cover = UiKit.Panel(card, "ResetConfirmation", Theme.ScreenDim);
        var box = UiKit.Panel(cover, "Question", Theme.Card);
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 250f));
        var stripe = UiKit.Panel(box, "Stripe", Theme.Accent);
        stripe.raycastTarget = false;
        stripe.rectTransform.anchorMax = new Vector2(1f, 0f);
        stripe.rectTransform.offsetMax = new Vector2(0f, 6f);
        var question = UiKit.Label(box, "Text", "Reset the statistics of every level?", Theme.ButtonSize, Theme.Ink);
        UiKit.Band(question.rectTransform, top: 26f, height: 40f, left: 24f, right: 24f);
        var note = UiKit.Label(box, "Note", "Every figure and chart starts again from nothing. This cannot be undone.", Theme.HintSize, Theme.Ink.WithAlpha(Theme.SecondaryInk));
        note.wrap = true;
        UiKit.Band(note.rectTransform, top: 70f, height: 56f, left: 40f, right: 40f);
        // The two answers side by side at the foot of the box, the reset on the left as the main choice.
        var yes = UiKit.Button(box, "ConfirmResetButton", "Reset", Theme.ButtonSize, Theme.Accent, Theme.Track);
        yes.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-115f, -24f), new Vector2(210f, 60f));
        var keep = UiKit.Button(box, "KeepButton", "Keep them", Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        keep.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(115f, -24f), new Vector2(210f, 60f));
        // Esc keeps them, as the question's way back.
        keep.cancels = true;
        cover.gameObject.SetActive(false);
        return (cover.gameObject, yes, keep);
    }

    // A band across the top of its parent at a distance from it.
    private static void Top(RectTransform rect, float top, float height) => UiKit.Band(rect, top, height, left: 0f, right: 0f);

    // The table's columns as shares of the row: the level's first, then the figures alike.
    private static List<Text> Columns(Component row, Func<int, string> text, float size, Color color, bool wrap)
    {
        var cells = new List<Text>();
        int count = Headings.Length + 1;
        float share = (1f - LevelColumn) / Headings.Length;
        for (int i = 0; i < count; i++)
        {
            float from = i == 0 ? 0f : LevelColumn + (i - 1) * share, to = i == 0 ? LevelColumn : LevelColumn + i * share;
            var cell = UiKit.Label(row, i == 0 ? "Level" : Headings[i - 1], text(i), size, color, i == 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter);
            cell.wrap = wrap;
            cell.rectTransform.anchorMin = new Vector2(from, 0f);
            cell.rectTransform.anchorMax = new Vector2(to, 1f);
            cell.rectTransform.offsetMin = new Vector2(i == 0 ? 14f : 2f, 0f);
            cell.rectTransform.offsetMax = new Vector2(-2f, 0f);
            cells.Add(cell);
        }
        return cells;
    }

    private static void Legend(RectTransform row, string label, Color color, float left)
    {
        var swatch = UiKit.Panel(row, label + " swatch", color);
        swatch.raycastTarget = false;
        swatch.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(22f, 22f));
        var text = UiKit.Label(row, label, label, Theme.HintSize, Theme.Ink, TextAlign.MiddleLeft);
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(left + 32f, 0f), new Vector2(140f, 30f));
    }
}
