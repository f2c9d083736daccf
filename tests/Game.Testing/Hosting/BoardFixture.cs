using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// Sets a board up for a test and reads it back. Whatever sets state without a player's tap says so in its
/// name (<c>Directly</c>, <c>Force</c>); a test that plays lays its tiles through <see cref="Player"/>.
/// </summary>
public static class BoardFixture
{
    public static List<ArtTile> Deck(GameHost host) =>
        host.Game!.OriginalTileDeck!.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!).ToList();

    public static ArtTile DeckTile(GameHost host, TileData.TileTypes type, ConfigMgr.ColorNames background, ConfigMgr.ColorNames foreground) =>
        Deck(host).Single(t => t.TileInfo.MyTileType == type
                               && t.TileInfo.Background.ColorName == background
                               && t.TileInfo.Foreground.ColorName == foreground);

    public static Color PaletteColor(GameHost host, ConfigMgr.ColorNames name) =>
        host.Get<ConfigMgr>().DefaultColorPallet.First(e => e.ColorName == name).Color;

    /// <summary>
    /// Takes every tile off the board and parks the clone deck and the probe, so a test starts from empty cells
    /// whatever the start-up laid or dealt.
    /// </summary>
    public static void ClearBoardDirectly(GameHost host)
    {
        host.World.MakeCurrent();
        var game = host.Game!;
        foreach (var cell in host.Get<GameBoardMgr>().GameBoardTilesMatrix)
        {
            if (cell.TileOnThisBoardTile is { } laid && laid.gameObject.IsAlive) GameObject.DestroyImmediate(laid.gameObject);
            cell.UpdateBoardTile(false, null);
        }
        foreach (var child in game.PlacedTilesParent!.transform.children.ToArray())
            GameObject.DestroyImmediate(child.gameObject);
        game.BiasedTileDeckClone!.transform.position = Tessera.Game.Scenes.GameScene.CloneDeckPosition;
        game.NeighbouringColorsChecker!.transform.position = Tessera.Game.Flow.GameMgr.ProbeParkingPosition;
        host.PhysicsStep();
        foreach (var clone in game.BiasedTileDeckClone.GetComponentsInChildren<ArtTile>()) clone.ResetTriggers();
    }

    /// <summary>
    /// A copy of a deck tile put on a cell as the placement would leave it (under the placed tiles' parent, fitted
    /// to the cell, centred on it), turned by quarter turns (anticlockwise, y up), with no placement run.
    /// </summary>
    public static ArtTile PutTileDirectly(GameHost host, ArtTile deckTile, GameBoardTile cell, int quarterTurns = 0, bool onBoard = true)
    {
        host.World.MakeCurrent();
        var copy = GameObject.Instantiate(deckTile.gameObject, host.Game!.PlacedTilesParent!.transform);
        float size = host.Get<GameBoardMgr>().GetBoardTileSize();
        copy.transform.localScale = new Vector3(size, size, 1f);
        copy.transform.position = cell.GetWorldPosition();
        copy.transform.localRotation = 90f * quarterTurns;
        var art = copy.GetComponent<ArtTile>()!;
        art.IsArtTilePlacedOnBoard = onBoard;
        if (onBoard) art.UpdateTilePlacedAt(cell);
        return art;
    }

    /// <summary>
    /// A wild tile recorded on the cell as the player's (fitted, placed, counted), without the placement that
    /// would judge it and check for game over.
    /// </summary>
    public static ArtTile RecordWildTileAsLaidDirectly(GameHost host, GameBoardTile cell)
    {
        host.World.MakeCurrent();
        var placement = host.Get<TilePlacementMgr>();
        var tile = GameObject.Instantiate(host.Game!.AllBlackAndWhiteTiles[0], host.Game.PlacedTilesParent!.transform);
        placement.AdjustTileScaleToFitBoard(tile);
        tile.transform.position = cell.GetWorldPosition();
        var art = tile.GetComponent<ArtTile>()!;
        art.UpdateTilePlacedAt(cell);
        placement.SuccessfullyPlacedTiles.Add(tile);
        return art;
    }

    /// <summary>
    /// The hand button of a deck tile, put into the hand from the pool as the tile picker would when the tile is
    /// not in the hand already.
    /// </summary>
    public static AvailableTile ForceTileIntoHand(GameHost host, GameObject deckTile)
    {
        var hand = host.Get<AvailableTilesMgr>();
        if (hand.HandButtons.FirstOrDefault(b => ReferenceEquals(b.TilePrefab, deckTile)) is { } held) return held;
        int id = deckTile.GetComponent<ArtTile>()!.TileInfo.TileID;
        if (!hand.AllUnusedTiles.Contains(deckTile)) throw new InvalidOperationException($"Tile {id} is neither in the hand nor in the pool.");
        hand.AddTileByID(id);
        host.Frame();
        return hand.HandButtons.Single(b => ReferenceEquals(b.TilePrefab, deckTile));
    }

    /// <summary>A wild tile in the hand whose element is (or is not) the start tile's: one held already, else forced in from the pool.</summary>
    public static AvailableTile ForceWildTileIntoHand(GameHost host, bool sameElementAsStart)
    {
        var hand = host.Get<AvailableTilesMgr>();
        var startType = new Player(host).StartCell.TileOnThisBoardTile!.TileInfo.MyTileType;
        bool Wanted(GameObject t) => (t.GetComponent<ArtTile>()!.TileInfo.MyTileType == startType) == sameElementAsStart;
        return hand.CurrentlyAvailableBWTilesUI.FirstOrDefault(b => Wanted(b.TilePrefab!))
               ?? ForceTileIntoHand(host, hand.UnusedBlackAndWhiteTiles.First(Wanted));
    }

    /// <summary>
    /// A hand button and quarter turns that fit the cell by its neighbours' colours: a coloured tile of the hand,
    /// else one forced in from the pool, else a wild tile forced in. Same-element tiles first, for shape matches.
    /// </summary>
    public static (AvailableTile Button, int QuarterTurns) ForceFittingTileIntoHand(GameHost host, GameBoardTile cell)
    {
        var hand = host.Get<AvailableTilesMgr>();
        var neighbours = cell.NeighboringBoardTiles.Select(n => n.TileOnThisBoardTile?.TileInfo.MyTileType).ToHashSet();
        var coloured = hand.CurrentlyAvailableNonBWTilesUI.Select(b => b.TilePrefab!).Concat(hand.UnusedNonBWTiles)
            .OrderBy(t => neighbours.Contains(t.GetComponent<ArtTile>()!.TileInfo.MyTileType) ? 0 : 1);
        foreach (var tile in coloured)
        for (int turns = 0; turns < 4; turns++)
            if (FitReasoner.Fits(tile.GetComponent<ArtTile>()!, -90f * turns, cell))
                return (ForceTileIntoHand(host, tile), turns);
        var wild = hand.CurrentlyAvailableBWTilesUI.FirstOrDefault()
                   ?? ForceTileIntoHand(host, hand.UnusedBlackAndWhiteTiles.FirstOrDefault()
                                               ?? throw new InvalidOperationException($"Nothing fits cell [{cell.Row},{cell.Column}] and no wild tile is left."));
        return (wild, 0);
    }

    public static bool IsLit(TileEdgeColorMatchChecker sensor) => sensor.EdgeHighlighterAnimator!.activeSelf;

    /// <summary>The sides (by their unturned labels) with at least one lit marker, in label order.</summary>
    public static Direction[] LitSides(ArtTile tile) =>
        tile.__myTileEdgeColorMatchCheckers.Where(IsLit).Select(s => s.CurDirOrientation).Distinct().Order().ToArray();

    /// <summary>The side a sensor faces in the world, read from where its box lies relative to the tile's centre.</summary>
    public static Direction WorldSide(TileEdgeColorMatchChecker sensor, Vector3 tileCentre)
    {
        var d = sensor.GetComponent<Tessera.Engine.Physics.BoxTrigger2D>()!.bounds.center - new Vector2(tileCentre.X, tileCentre.Y);
        if (MathF.Abs(d.X) > MathF.Abs(d.Y)) return d.X > 0 ? Direction.East : Direction.West;
        return d.Y > 0 ? Direction.North : Direction.South;
    }

    /// <summary>Where along its world side a sensor lies, in tile sides from the side's middle (west/south negative).</summary>
    public static float WorldAlong(TileEdgeColorMatchChecker sensor, Vector3 tileCentre, float tileSize)
    {
        var d = sensor.GetComponent<Tessera.Engine.Physics.BoxTrigger2D>()!.bounds.center - new Vector2(tileCentre.X, tileCentre.Y);
        return (WorldSide(sensor, tileCentre) is Direction.North or Direction.South ? d.X : d.Y) / tileSize;
    }

    public static Direction Opposite(Direction side) => (Direction)(((int)side + 2) % 4);
}
