using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow.Statistics;

namespace Tessera.Game.Ui;

/// <summary>
/// A bar chart of the points of the last games at one level, drawn with the interface's own rectangles: one
/// slot per game, oldest on the left, each bar as high as its points against the most of them, its number above
/// it; a finished game's bar in the accent, one left unfinished in a quiet colour.
/// </summary>
public sealed class PointsChart : Component
{
    /// <summary>One slot's parts, made by the layout.</summary>
    public sealed class Slot(RectTransform bar, Image barImage, Text value)
    {
        public RectTransform Bar { get; } = bar;
        public Image BarImage { get; } = barImage;
        public Text Value { get; } = value;
    }

    /// <summary>The slots, left to right; as many as games are shown.</summary>
    public List<Slot> Slots = new();

    /// <summary>The top of the scale ("12") and what shows when there is nothing to chart.</summary>
    public Text? TopLabel;
    public Text? EmptyText;

    /// <summary>The axis, the scale and the caption under the axis: shown only while there is something to chart.</summary>
    public List<GameObject> Furniture = new();

    public Color FinishedColor, UnfinishedColor;

    /// <summary>Room above the tallest bar for its number, as a share of the plot's height.</summary>
    public const float ValueRoom = 0.16f;

    /// <summary>The least height a bar of 0 points shows, so every game ended is seen.</summary>
    public const float LeastBar = 0.012f;

    /// <summary>The games shown, oldest first.</summary>
    public IReadOnlyList<LevelStatistics.GameResult> Shown { get; private set; } = Array.Empty<LevelStatistics.GameResult>();

    public void Show(IReadOnlyList<LevelStatistics.GameResult> games)
    {
        // The newest games, as many as there are slots.
        Shown = games.Skip(Math.Max(0, games.Count - Slots.Count)).ToList();
        int most = Math.Max(1, Shown.Count == 0 ? 1 : Shown.Max(g => g.Points));
        for (int i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            bool used = i < Shown.Count;
            slot.Bar.gameObject.SetActive(used);
            slot.Value.gameObject.SetActive(used);
            if (!used) continue;
            var game = Shown[i];
            float height = MathF.Max(LeastBar, (1f - ValueRoom) * game.Points / most);
            slot.Bar.anchorMin = new Vector2(slot.Bar.anchorMin.X, 1f - height);
            slot.Bar.anchorMax = new Vector2(slot.Bar.anchorMax.X, 1f);
            slot.BarImage.color = game.Finished ? FinishedColor : UnfinishedColor;
            slot.Value.text = game.Points.ToString(CultureInfo.InvariantCulture);
            // The number stands just above its bar.
            var value = slot.Value.rectTransform;
            value.anchorMin = new Vector2(value.anchorMin.X, 1f - height - ValueRoom);
            value.anchorMax = new Vector2(value.anchorMax.X, 1f - height);
        }
        if (TopLabel is not null) TopLabel.text = most.ToString(CultureInfo.InvariantCulture);
        if (EmptyText is not null) EmptyText.gameObject.SetActive(Shown.Count == 0);
        foreach (var part in Furniture) part.SetActive(Shown.Count > 0);
    }
}
