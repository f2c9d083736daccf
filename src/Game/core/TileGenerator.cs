using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Game.Core;

/// <summary>
/// Makes the deck: for each element template, one tile for every ordered pair of two different palette
/// colours (background, foreground), numbered in generation order, with the wild tiles marked; and its copies.
/// </summary>
public sealed class TileGenerator : Component
{
    public const string DeckParentName = "AllTilesBoardParent";
    public const string NoDeckError = "No Tile deck exists, create one and then call this function";

    /// <summary>Where the deck lies: far outside the camera's view, so nothing there is drawn or meets the board.</summary>
    public static readonly Vector3 DeckPosition = new(250f, 250f, 250f);

    /// <summary>The configuration the templates and the palette come from (the registered one if not set).</summary>
    public ConfigMgr? Config;

    public GameObject? ParentForAllTiles;
    public List<GameObject> TileDeck = new();
    public List<GameObject> BlackAndWhiteTiles = new();
    public int xCoordinate;
    public int yCoordinate;
    public int tileID;

    private ConfigMgr Configuration => Config ?? ConfigMgr.Instance ?? throw new InvalidOperationException("No configuration.");

    public List<GameObject> GetTileDeck(bool fromPrefabs)
    {
        if (!fromPrefabs) return GetSpriteTileDeck();
        ParentForAllTiles = new GameObject(world, DeckParentName);
        ParentForAllTiles.transform.position = DeckPosition;
        TileDeck = new List<GameObject>();
        BlackAndWhiteTiles = new List<GameObject>();
        xCoordinate = yCoordinate = tileID = 0;
        foreach (var template in Configuration.TileTypePrefabs)
        {
            xCoordinate = 0;
            TileDeck.AddRange(GetTilesWithAllColorPermutations(template, Configuration.DefaultColorPallet));
            yCoordinate += 6;
        }
        return TileDeck;
    }

    public List<GameObject> GetBlackAndWhiteTiles() => BlackAndWhiteTiles;

    /// <summary>For each background, the foregrounds start at the next palette entry and wrap round.</summary>
    public List<GameObject> GetTilesWithAllColorPermutations(GameObject tilePrefab, List<ColorAndName> allColors)
    {
        var made = new List<GameObject>();
        int n = allColors.Count;
        for (int i = 0; i < n; i++)
        for (int j = (i + 1) % n; j != i; j = (j + 1) % n)
        {
            xCoordinate += 6;
            made.Add(GetNewTileObj(allColors[i], allColors[j], tilePrefab, new Vector3(xCoordinate, yCoordinate, 0)));
        }
        return made;
    }

    public GameObject GetNewTileObj(ColorAndName backgroundColor, ColorAndName foregroundColor, GameObject tilePrefab, Vector3 positionOffset)
    {
        var tile = Instantiate(tilePrefab, ParentForAllTiles!.transform);
        tile.transform.position += positionOffset;
        tile.SetActive(true);
        var art = tile.GetComponent<ArtTile>()!;
        art.TileInfo.Background = backgroundColor;
        art.TileInfo.Foreground = foregroundColor;
        art.ChangeColors(backgroundColor.Color, foregroundColor.Color);
        if (IsBlackOrWhite(backgroundColor.ColorName) && IsBlackOrWhite(foregroundColor.ColorName))
        {
            art.TileInfo.isBalckAndWhite = true;
            BlackAndWhiteTiles.Add(tile);
        }
        art.TileInfo.TileID = tileID++;
        return tile;
    }

    public GameObject? GetATileDeckClone()
    {
        if (TileDeck.Count == 0 || ParentForAllTiles is null)
        {
            world.Log.Error(NoDeckError);
            return null;
        }
        var copy = Instantiate(ParentForAllTiles);
        copy.name = "CloneOfAllTilesDeck";
        return copy;
    }

    public List<GameObject> GetAllCloneTiles()
    {
        if (TileDeck.Count == 0 || ParentForAllTiles is null)
        {
            world.Log.Error(NoDeckError);
            return new List<GameObject>();
        }
        var copy = Instantiate(ParentForAllTiles);
        copy.name = "A Clone of complete Tile deck";
        copy.transform.position = ParentForAllTiles.transform.position * 2f;
        return copy.transform.children.Select(c => c.gameObject).ToList();
    }

    /// <summary>
    /// The clone deck of the biased dealing: a copy of every coloured tile, in deck order, all lying on their
    /// parent's own spot, reacting to contacts but never lighting markers, in a layer that never meets itself.
    /// </summary>
    public GameObject BuildBiasedTileDeckClone(string name, Vector3 position)
    {
        var parent = new GameObject(world, name);
        parent.transform.position = position;
        foreach (var tile in TileDeck)
        {
            if (tile.GetComponent<ArtTile>()!.TileInfo.isBalckAndWhite) continue;
            var copy = Instantiate(tile, parent.transform);
            copy.transform.localPosition = Vector3.Zero;
            var art = copy.GetComponent<ArtTile>()!;
            art.IsThisPartOfBaisedTileFinder = true;
            art.IsArtTilePlacedOnBoard = true;
            TilePhysicsLayers.SetLayerRecursively(copy, TilePhysicsLayers.BiasedFinder);
        }
        return parent;
    }

    private static bool IsBlackOrWhite(ConfigMgr.ColorNames name) => name is ConfigMgr.ColorNames.Black or ConfigMgr.ColorNames.White;

    // Artwork only: bare tiles of the elements in the order Air, Earth, Fire, Water, over the same colour pairs.
    private List<GameObject> GetSpriteTileDeck()
    {
        var config = Configuration;
        var elements = new (TileData.TileTypes Type, Sprite? Background, Sprite? Foreground)[]
        {
            (TileData.TileTypes.Air, config.AirBackgroundSprite, config.AirForegroundSprite),
            (TileData.TileTypes.Earth, config.EarthBackgroundSprite, config.EarthForegroundSprite),
            (TileData.TileTypes.Fire, config.FireBackgroundSprite, config.FireForegroundSprite),
            (TileData.TileTypes.Water, config.WaterBackgroundSprite, config.WaterForegroundSprite),
        };
        // A list of its own: these tiles have no ArtTile, and the deck list feeds the copies and the clone deck.
        var tiles = new List<GameObject>();
        var palette = config.DefaultColorPallet;
        int n = palette.Count;
        foreach (var (type, background, foreground) in elements)
        for (int i = 0; i < n; i++)
        for (int j = (i + 1) % n; j != i; j = (j + 1) % n)
        {
            var tile = new GameObject(world, "Tile");
            BareLayer(tile, "Background", background, palette[i], TileArtwork.BackgroundOutline());
            var fg = BareLayer(tile, "Foreground", foreground, palette[j], null);
            fg.GetComponent<TileOutline>()!.Polygons = TileArtwork.Outline(type);
            tiles.Add(tile);
        }
        return tiles;
    }

    private GameObject BareLayer(GameObject tile, string name, Sprite? sprite, ColorAndName color, System.Numerics.Vector2[]? outline)
    {
        var go = new GameObject(world, name);
        go.transform.SetParent(tile.transform, worldPositionStays: false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = color.Color;
        var shape = go.AddComponent<TileOutline>();
        if (outline is not null) shape.Polygons.Add(outline);
        return go;
    }
}
