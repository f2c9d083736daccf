using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Color = Tessera.Engine.Mathematics.Color;

namespace Tessera.Game.Ui;

/// <summary>
/// The colour symbols of a tile button (hand, tile picker, all tiles): two images over the artwork at the places
/// of the tile's background and foreground colours, turned to their places with a hand tile, shown while the
/// setting is on. The pictures follow the button's size on screen.
/// </summary>
public sealed class TileButtonSymbols : Component
{
    /// <summary>The element the artwork fills; set by the tile-button builder. The symbols become its children, so a press sinks them with it.</summary>
    public RectTransform? Art;

    public Image? BackgroundSymbol { get; private set; }
    public Image? ForegroundSymbol { get; private set; }

    /// <summary>Multiplies the ink of a withdrawn tile's symbols, as the button darkens the tile.</summary>
    public Color WithdrawnTint = Color.White;

    private (int Version, TileData Tile, int Turns, int Side, float SideOfTile, Color Back, Color Fore, bool Dim)? _drawn;

    /// <summary>Whether the symbols show.</summary>
    public bool IsShowing => _drawn is not null;

    // Late, after the frame's selections and turns; the screen rectangle read here is the one drawn.
    protected override void LateUpdate()
    {
        var settings = PlaySettings.Of(world);
        var tileUI = GetComponent<TileUI>();
        var tile = tileUI?.TileInfo;
        if (!settings.ColourSymbols || tile is null || Art is null)
        {
            if (_drawn is not null) Show(false);
            _drawn = null;
            return;
        }
        int turns = GetComponent<AvailableTile>()?.QuarterTurns ?? 0;
        float tilePixels = Art.screenRect.width;
        float sideOfTile = ColourSymbols.SideOfTileAt(tilePixels);
        int side = ColourSymbols.SideFor(tilePixels * sideOfTile);
        bool dim = tileUI!.ThisButton is { interactable: false };
        var now = (settings.Version, tile, turns, side, sideOfTile, tile.Background.Color, tile.Foreground.Color, dim);
        if (_drawn == now) return;
        bool wasShowing = _drawn is not null;
        _drawn = now;
        // Made the first time they show: most buttons of most games never need them.
        BackgroundSymbol ??= Make("Background symbol");
        ForegroundSymbol ??= Make("Foreground symbol");
        Set(BackgroundSymbol, tile, tile.Background, foreground: false, turns, side, sideOfTile, dim);
        Set(ForegroundSymbol, tile, tile.Foreground, foreground: true, turns, side, sideOfTile, dim);
        if (!wasShowing) Show(true);
    }

    private Image Make(string name)
    {
        var go = new GameObject(world, name);
        go.SetActive(false);
        go.transform.SetParent(Art!.transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.offsetMin = rect.offsetMax = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    private void Show(bool shown)
    {
        BackgroundSymbol?.gameObject.SetActive(shown);
        ForegroundSymbol?.gameObject.SetActive(shown);
    }

    private void Set(Image image, TileData tile, ColorAndName area, bool foreground, int turns, int side, float sideOfTile, bool dim)
    {
        image.sprite = ColourSymbols.Sprite(world, area.ColorName, side, area.Color);
        image.color = dim ? WithdrawnTint : Color.White;
        // Tile units (y upward, from the centre) to anchors (y downward, from the top left).
        var centre = ColourSymbolPlaces.Centre(tile.MyTileType, foreground, turns);
        var middle = new Vector2(0.5f + centre.X, 0.5f - centre.Y);
        var half = new Vector2(sideOfTile / 2f);
        var rect = image.rectTransform;
        if (rect.anchorMin != middle - half) rect.anchorMin = middle - half;
        if (rect.anchorMax != middle + half) rect.anchorMax = middle + half;
    }
}
