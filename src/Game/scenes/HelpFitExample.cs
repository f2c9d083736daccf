using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;

namespace Tessera.Game.Scenes;

/// <summary>
/// The help's drawn example of the side rule: two pairs of tiles side by side, drawn with the game's own tile
/// artwork and the current palette, one pair whose shared side fits and one whose side does not.
/// </summary>
public static class HelpFitExample
{
    /// <summary>One pair: the tile on the left and the one laid to its right, unturned, and whether the right one may stay.</summary>
    public sealed record Pair(
        TileData.TileTypes Element, Names LeftBackground, Names LeftForeground, Names RightBackground, Names RightForeground,
        bool Fits, string Verdict, string Reason);

    // Water reaches the lower third of its east and west sides, so a row of two shows one foreground meeting
    // and two background thirds meeting: the fitting pair differs only in its backgrounds.
    public static readonly IReadOnlyList<Pair> Pairs = new[]
    {
        new Pair(TileData.TileTypes.Water, Names.Red, Names.Green, Names.Blue, Names.Green,
            Fits: true, "\u2713 Fits", "green meets green at the bottom"),
        new Pair(TileData.TileTypes.Water, Names.Red, Names.Green, Names.Blue, Names.Yellow,
            Fits: false, "\u2717 Does not fit", "red meets blue, green meets yellow"),
    };

    public const float Height = 192f;
    private const float TileSide = 92f, VerdictTop = TileSide + 18f;

    private static readonly Color FitInk = Color.FromBytes(120, 200, 110), MisfitInk = Color.FromBytes(240, 110, 100);

    /// <summary>The example as one element of the help's column, as tall as <see cref="Height"/>.</summary>
    public static RectTransform Build(RectTransform column)
    {
        var example = UiKit.Element(column, "FitExample");
        example.gameObject.AddComponent<LayoutElement>().preferredHeight = Height;
        var recolour = example.gameObject.AddComponent<PaletteColours>();
        for (int i = 0; i < Pairs.Count; i++)
        {
            var half = UiKit.Element(example, "Example " + (i + 1));
            half.anchorMin = new Vector2(i * 0.5f, 0f);
            half.anchorMax = new Vector2(i * 0.5f + 0.5f, 1f);
            var pair = Pairs[i];
            var left = Tile(half, "Left", -1f, pair.Element);
            var right = Tile(half, "Right", 0f, pair.Element);
            recolour.Tiles.Add((left, pair.LeftBackground, pair.LeftForeground));
            recolour.Tiles.Add((right, pair.RightBackground, pair.RightForeground));
            HelpSymbolLegend.DrawnTile.Add(left.Foreground.rectTransform, pair.Element, pair.LeftBackground, pair.LeftForeground);
            HelpSymbolLegend.DrawnTile.Add(right.Foreground.rectTransform, pair.Element, pair.RightBackground, pair.RightForeground);
            MarkSide(half, pair.Fits);
            var verdict = UiKit.Label(half, "Verdict", pair.Verdict, Theme.BodySize, pair.Fits ? FitInk : MisfitInk);
            UiKit.Band(verdict.rectTransform, top: VerdictTop, height: 30f, left: 0f, right: 0f);
            // Two lines of room: a narrow card breaks the reason rather than crowding the other half.
            var reason = UiKit.Label(half, "Reason", pair.Reason, Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.SecondaryInk), TextAlign.UpperCenter);
            reason.wrap = true;
            UiKit.Band(reason.rectTransform, top: VerdictTop + 30f, height: 52f, left: 8f, right: 8f);
        }
        return example;
    }

    /// <summary>A tile picture (background and foreground) whose left edge lies <paramref name="offset"/> tiles from the half's centre.</summary>
    private static (Image Background, Image Foreground) Tile(RectTransform half, string name, float offset, TileData.TileTypes element)
    {
        var tile = UiKit.Element(half, name);
        tile.Place(new Vector2(0.5f, 0f), new Vector2((offset + 0.5f) * TileSide, 8f), new Vector2(TileSide, TileSide));
        var background = UiKit.Panel(tile, "Background", Color.White);
        background.sprite = TileArtwork.Background(half.world);
        background.raycastTarget = false;
        var foreground = UiKit.Panel(tile, "Foreground", Color.White);
        foreground.sprite = TileArtwork.Foreground(half.world, element);
        foreground.raycastTarget = false;
        return (background, foreground);
    }

    // An outline across the shared side: around the third where the colours meet, or around the whole side that fails.
    private static void MarkSide(RectTransform half, bool fits)
    {
        const float width = 30f, line = 3f;
        var mark = UiKit.Element(half, fits ? "Meeting" : "Failing");
        float top = fits ? TileSide * 2f / 3f : 0f, height = fits ? TileSide / 3f : TileSide;
        mark.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f + top), new Vector2(width, height));
        foreach (var (min, max) in new[]
                 {
                     (Vector2.Zero, new Vector2(1f, 0f)), (new Vector2(0f, 1f), Vector2.One),
                     (Vector2.Zero, new Vector2(0f, 1f)), (new Vector2(1f, 0f), Vector2.One),
                 })
        {
            var edge = UiKit.Panel(mark, "Edge", fits ? FitInk : MisfitInk);
            edge.raycastTarget = false;
            edge.rectTransform.anchorMin = min;
            edge.rectTransform.anchorMax = max;
            bool horizontal = min.Y == max.Y;
            var thickness = new Vector2(horizontal ? 0f : line / 2f, horizontal ? line / 2f : 0f);
            edge.rectTransform.offsetMin = -thickness;
            edge.rectTransform.offsetMax = thickness;
        }
    }

    /// <summary>Colours the example's tiles from the palette in force whenever the help is shown, as the player's own tiles are.</summary>
    private sealed class PaletteColours : Component
    {
        public readonly List<((Image Background, Image Foreground) Tile, Names Background, Names Foreground)> Tiles = new();

        protected override void OnEnable()
        {
            foreach (var ((background, foreground), bg, fg) in Tiles)
            {
                background.color = Lookup(bg);
                foreground.color = Lookup(fg);
            }
        }

        private static Color Lookup(Names name) => HelpSymbolLegend.PaletteColour(name);
    }
}
