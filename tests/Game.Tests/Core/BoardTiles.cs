using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Tessera.Game.Tests.Hosting;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;

namespace Tessera.Game.Tests.Core;

/// <summary>
/// Lays real deck tiles on real board cells the way the game does: a copy of the deck tile under the placed
/// tiles' parent, fitted to the cell and centred on it.
/// </summary>
internal static class BoardTiles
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
    public static void ClearBoard(GameHost host)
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

    /// <summary>A copy of a deck tile on a cell, turned by quarter turns (anticlockwise, y up).</summary>
    public static ArtTile Lay(GameHost host, ArtTile deckTile, GameBoardTile cell, int quarterTurns = 0, bool onBoard = true)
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
