using System.Numerics;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;

namespace Tessera.Game.Core;

/// <summary>
/// Answers, without a physics step, whether a tile could be laid on an empty cell next to a laid tile at some
/// quarter turn: its sensors are put where a placement would put them, the laid sensors they would overlap are
/// their contacts, and the sensors' own contact rule and the tile's side rule judge, as a placement would.
/// </summary>
public static class PlacementFinder
{
    /// <summary>Empty cells a tap could lay a tile on: those with a filled neighbour.</summary>
    public static IEnumerable<GameBoardTile> OpenCells(GameBoardMgr board)
    {
        foreach (var cell in board.GameBoardTilesMatrix)
            if (cell is not null && !cell.isATilePlacedAtThisPosition && cell.IsAtLeastOneNeighbourFilled()) yield return cell;
    }

    /// <summary>Whether any of the tiles fits any open cell at any quarter turn, laid with the board's fitted scale.</summary>
    public static bool AnyFits(IEnumerable<ArtTile> tiles, GameBoardMgr board, Vector3 fittedScale)
    {
        var cells = OpenCells(board).ToList();
        if (cells.Count == 0) return false;
        var laid = cells.ToDictionary(c => c, LaidContacts);
        foreach (var tile in tiles)
        for (int turns = 0; turns < 4; turns++)
        {
            var sensors = SensorsAt(tile, turns, fittedScale, cells[0].GetWorldPosition());
            foreach (var cell in cells)
            {
                // Cells are all one size, so the sensors at another cell are those at the first, moved.
                var shift = ToVector2(cell.GetWorldPosition() - cells[0].GetWorldPosition());
                if (tile.WouldBePlaceable(sensor => IsLegal(sensor, Moved(sensors[sensor], shift), laid[cell]))) return true;
            }
        }
        return false;
    }

    /// <summary>Whether the tile fits this empty cell turned this many quarter turns clockwise.</summary>
    public static bool Fits(ArtTile tile, GameBoardTile cell, int quarterTurns, Vector3 fittedScale)
    {
        var sensors = SensorsAt(tile, quarterTurns, fittedScale, cell.GetWorldPosition());
        var laid = LaidContacts(cell);
        return tile.WouldBePlaceable(sensor => IsLegal(sensor, sensors[sensor], laid));
    }

    // The contact rule run over every contact at once: no contact leaves a sensor legal, one accepted contact makes it so.
    private static bool IsLegal(TileEdgeColorMatchChecker sensor, Rect box, List<(Rect Box, TileEdgeColorMatchChecker Sensor)> laid)
    {
        bool touched = false;
        foreach (var (other, contact) in laid)
        {
            if (!other.Overlaps(box)) continue;
            if (sensor.Accepts(contact)) return true;
            touched = true;
        }
        return !touched;
    }

    // The tile is moved there for the reading and put back at once: no physics step sees it away from its place.
    private static Dictionary<TileEdgeColorMatchChecker, Rect> SensorsAt(ArtTile tile, int quarterTurns, Vector3 scale, Vector3 at)
    {
        var t = tile.transform;
        var (position, rotation, localScale) = (t.position, t.localRotation, t.localScale);
        try
        {
            t.position = at;
            t.localRotation = -90f * quarterTurns;
            t.localScale = scale;
            var boxes = new Dictionary<TileEdgeColorMatchChecker, Rect>();
            foreach (var sensor in tile.__myTileEdgeColorMatchCheckers)
                if (sensor.GetComponent<BoxTrigger2D>() is { } box) boxes[sensor] = box.bounds;
            return boxes;
        }
        finally
        {
            t.position = position;
            t.localRotation = rotation;
            t.localScale = localScale;
        }
    }

    private static List<(Rect, TileEdgeColorMatchChecker)> LaidContacts(GameBoardTile cell)
    {
        var contacts = new List<(Rect, TileEdgeColorMatchChecker)>();
        foreach (var neighbour in cell.NeighboringBoardTiles)
        {
            if (!neighbour.isATilePlacedAtThisPosition || neighbour.TileOnThisBoardTile is not { } laid) continue;
            foreach (var sensor in laid.__myTileEdgeColorMatchCheckers)
                if (sensor.GetComponent<BoxTrigger2D>() is { isActiveAndEnabled: true } box) contacts.Add((box.bounds, sensor));
        }
        return contacts;
    }

    private static Rect Moved(Rect box, Vector2 by) => box with { x = box.x + by.X, y = box.y + by.Y };

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
