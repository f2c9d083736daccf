using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;

namespace Tessera.Game.Ui;

/// <summary>
/// The two colour symbols of a tile in the world (a laid tile, or the preview of the selected one): sprites on
/// the tile's object at the places of its background and foreground colours, turning with the tile to their
/// places but always standing upright, so a symbol reads the same in the hand and on the board.
/// </summary>
public sealed class TileColourSymbols : Component
{
    private SpriteRenderer? _background, _foreground;
    private bool _shown;
    private (TileData Tile, Color Back, Color Fore, float Pixels, float Alpha, float Turn)? _drawn;

    public SpriteRenderer? BackgroundSymbol => _background;
    public SpriteRenderer? ForegroundSymbol => _foreground;

    /// <summary>
    /// Shows the symbols of the record's colours over sprites of this order, on a tile shown
    /// <paramref name="tilePixels"/> wide on screen.
    /// </summary>
    public void Show(TileData tile, float tilePixels, int sortingOrder, float alpha = 1f)
    {
        // A board of still tiles costs a comparison a tile each frame.
        var now = (tile, tile.Background.Color, tile.Foreground.Color, tilePixels, alpha, transform.localRotation);
        if (_shown && _drawn == now) return;
        _drawn = now;
        _background ??= Make("Background symbol", sortingOrder);
        _foreground ??= Make("Foreground symbol", sortingOrder);
        float sideOfTile = ColourSymbols.SideOfTileAt(tilePixels);
        int side = ColourSymbols.SideFor(tilePixels * sideOfTile);
        Set(_background, tile.MyTileType, tile.Background, foreground: false, side, sideOfTile, alpha);
        Set(_foreground, tile.MyTileType, tile.Foreground, foreground: true, side, sideOfTile, alpha);
        if (!_shown)
        {
            _background.gameObject.SetActive(true);
            _foreground.gameObject.SetActive(true);
            _shown = true;
        }
    }

    public void Hide()
    {
        _drawn = null;
        if (!_shown) return;
        _background?.gameObject.SetActive(false);
        _foreground?.gameObject.SetActive(false);
        _shown = false;
    }

    private SpriteRenderer Make(string name, int sortingOrder)
    {
        var go = new GameObject(world, name);
        go.SetActive(false);
        go.transform.SetParent(transform, worldPositionStays: false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = sortingOrder;
        return renderer;
    }

    // Only what differs is set: every transform change is pushed down the tile and makes the interface look again.
    private void Set(SpriteRenderer renderer, TileData.TileTypes element, ColorAndName area, bool foreground, int side, float sideOfTile, float alpha)
    {
        var sprite = ColourSymbols.Sprite(world, area.ColorName, side, area.Color);
        if (!ReferenceEquals(renderer.sprite, sprite)) renderer.sprite = sprite;
        renderer.color = Color.White.WithAlpha(alpha);
        var t = renderer.transform;
        var scale = new Vector3(sideOfTile, sideOfTile, 1f);
        if (t.localScale != scale) t.localScale = scale;
        var centre = ColourSymbolPlaces.Centre(element, foreground);
        var position = new Vector3(centre, 0f);
        if (t.localPosition != position) t.localPosition = position;
        // The tile's own turn is undone, so the shape stands upright; its place still turns with the tile.
        float upright = -transform.localRotation;
        if (t.localRotation != upright) t.localRotation = upright;
    }
}
