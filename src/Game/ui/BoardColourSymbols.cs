using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>
/// Puts the colour symbols on every tile on the board, and on the preview of the selected tile, while the
/// setting is on; takes them off when it is switched off. The symbols' pictures follow the cells' size on screen.
/// </summary>
public sealed class BoardColourSymbols : Controller<BoardColourSymbols>
{
    /// <summary>Over the tile's own sprites, under the markers of a side that does not fit.</summary>
    public const int SymbolOrder = TileTemplates.ForegroundOrder + 1;

    /// <summary>The see-through preview of the selected tile on a hovered cell, and the order its sprites draw at.</summary>
    public PreviewParts? Preview;

    private bool _anyShown;

    /// <summary>The preview's object, the order above its sprites, and how see-through it is.</summary>
    public sealed record PreviewParts(GameObject Root, int SortingOrder, float Alpha);

    // After the frame's placements and the preview's own update, so a tile laid this frame is drawn with them.
    protected override void LateUpdate()
    {
        if (!IsRegisteredInstance) return;
        bool on = PlaySettings.Of(world).ColourSymbols;
        if (!on && !_anyShown) return;
        float cell = CellPixels();
        // By index: the children are a read-only list, whose enumerator would be allocated every frame.
        var tiles = GameMgr.Required.PlacedTilesParent?.transform.children ?? Array.Empty<Engine.Core.Transform>();
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i].gameObject;
            if (tile.GetComponent<ArtTile>() is not { } art) continue;
            var symbols = tile.GetComponent<TileColourSymbols>();
            if (on) (symbols ?? tile.AddComponent<TileColourSymbols>()).Show(art.TileInfo, cell, SymbolOrder);
            else symbols?.Hide();
        }
        ShowOnPreview(on, cell);
        _anyShown = on;
    }

    private void ShowOnPreview(bool on, float cell)
    {
        if (Preview is not { Root: var root } || !root.IsAlive) return;
        var symbols = root.GetComponent<TileColourSymbols>() ?? root.AddComponent<TileColourSymbols>();
        var selected = TilePlacementMgr.Required.SelectedTile?.GetComponent<ArtTile>();
        // Kept up to date while hidden too: the preview shows it the moment it appears.
        if (on && selected is not null) symbols.Show(selected.TileInfo, cell, Preview.SortingOrder, Preview.Alpha);
        else symbols.Hide();
    }

    private float CellPixels()
    {
        var board = GameBoardMgr.Required;
        return board.BoardTileSize * (board.GameBoardPanel?.canvas?.scaleFactor ?? 1f);
    }
}
