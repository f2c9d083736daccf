using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;

namespace Tessera.Game.Scenes;

/// <summary>
/// The help's key to the colour symbols: each of the eight colours of the palette in force as a swatch with its
/// symbol, and its name beside it, four to a row. The same look puts the symbols on the help's drawn tiles.
/// </summary>
public static class HelpSymbolLegend
{
    public const float Height = 2f * RowHeight + 8f;
    private const float RowHeight = 64f, Swatch = 52f;

    public static RectTransform Build(RectTransform column)
    {
        var legend = UiKit.Element(column, "SymbolLegend");
        legend.gameObject.AddComponent<LayoutElement>().preferredHeight = Height;
        var swatches = legend.gameObject.AddComponent<Swatches>();
        for (int i = 0; i < ColourSymbols.Named.Length; i++)
        {
            var name = ColourSymbols.Named[i];
            var entry = UiKit.Element(legend, name + " entry");
            entry.anchorMin = new Vector2(i % 4 * 0.25f, i / 4 * 0.5f);
            entry.anchorMax = entry.anchorMin + new Vector2(0.25f, 0.5f);
            var swatch = UiKit.Panel(entry, "Swatch", Color.White);
            swatch.raycastTarget = false;
            swatch.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(Swatch, Swatch));
            var symbol = UiKit.Panel(swatch, "Symbol", Color.White);
            symbol.raycastTarget = false;
            symbol.rectTransform.Stretch(Swatch * (1f - 1.6f * ColourSymbols.SideOfTile) / 2f);
            var label = UiKit.Label(entry, "Name", name.ToString(), Theme.BodySize, Theme.Ink, TextAlign.MiddleLeft);
            label.rectTransform.offsetMin = new Vector2(Swatch + 14f, 0f);
            swatches.Entries.Add((name, swatch, symbol));
        }
        return legend;
    }

    /// <summary>The colour of a name in the palette in force (a later entry of the same name wins, as for the tiles).</summary>
    public static Color PaletteColour(Names name)
    {
        var config = ConfigMgr.Instance;
        var palette = config is null ? null : config.CurrentColorPallet.Count > 0 ? config.CurrentColorPallet : config.DefaultColorPallet;
        var colour = Color.White;
        foreach (var entry in palette ?? new List<ColorAndName>())
            if (entry.ColorName == name) colour = entry.Color;
        return colour;
    }

    /// <summary>Shows a name's symbol on an image, inked for the colour below it, painted for its size on screen.</summary>
    public static void ShowSymbol(Image symbol, Names name, Color under)
    {
        var pixels = symbol.rectTransform.screenRect.width;
        symbol.sprite = ColourSymbols.Sprite(symbol.world, name, ColourSymbols.SideFor(pixels > 0f ? pixels : 32f), under);
        symbol.color = Color.White;
    }

    /// <summary>Colours the swatches from the palette in force whenever the help is shown.</summary>
    private sealed class Swatches : Component
    {
        public readonly List<(Names Name, Image Swatch, Image Symbol)> Entries = new();

        protected override void OnEnable()
        {
            foreach (var (name, swatch, symbol) in Entries)
            {
                swatch.color = PaletteColour(name);
                ShowSymbol(symbol, name, swatch.color);
            }
        }
    }

    /// <summary>The symbols of a drawn tile of the help, shown while the setting is on, as on the player's own tiles.</summary>
    public sealed class DrawnTile : Component
    {
        public TileData.TileTypes Element;
        public Names Background, Foreground;
        public Image? BackgroundSymbol, ForegroundSymbol;

        /// <summary>Adds the two symbol images over a drawn tile's artwork element.</summary>
        public static DrawnTile Add(RectTransform art, TileData.TileTypes element, Names background, Names foreground)
        {
            var tile = art.gameObject.AddComponent<DrawnTile>();
            (tile.Element, tile.Background, tile.Foreground) = (element, background, foreground);
            tile.BackgroundSymbol = Symbol(art, "Background symbol");
            tile.ForegroundSymbol = Symbol(art, "Foreground symbol");
            return tile;
        }

        private bool _placed;

        private static Image Symbol(RectTransform art, string name)
        {
            var image = UiKit.Panel(art, name, Color.White);
            image.raycastTarget = false;
            image.gameObject.SetActive(false);
            return image;
        }

        // Placed when first shown: finding the places reads every artwork's outline, too much for the start.
        private void Place()
        {
            if (_placed) return;
            _placed = true;
            foreach (var (image, foreground) in new[] { (BackgroundSymbol, false), (ForegroundSymbol, true) })
            {
                if (image is null) continue;
                var centre = ColourSymbolPlaces.Centre(Element, foreground);
                var middle = new Vector2(0.5f + centre.X, 0.5f - centre.Y);
                var half = new Vector2(ColourSymbols.SideOfTile / 2f);
                image.rectTransform.anchorMin = middle - half;
                image.rectTransform.anchorMax = middle + half;
                image.rectTransform.offsetMin = image.rectTransform.offsetMax = Vector2.Zero;
            }
        }

        protected override void OnEnable()
        {
            bool on = PlaySettings.Of(world).ColourSymbols;
            if (on) Place();
            foreach (var (image, name) in new[] { (BackgroundSymbol, Background), (ForegroundSymbol, Foreground) })
            {
                if (image is null) continue;
                image.gameObject.SetActive(on);
                if (on) ShowSymbol(image, name, PaletteColour(name));
            }
        }
    }
}
