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
        var laid = TakeContacts();
        try
        {
            var runs = ReadContacts(cells, laid);
            var origin = cells[0].GetWorldPosition();
            foreach (var tile in tiles)
            for (int turns = 0; turns < 4; turns++)
            {
                var sensors = SensorsAt(tile, turns, fittedScale, origin);
                for (int i = 0; i < cells.Count; i++)
                    if (Judge(tile, sensors, cells[i].GetWorldPosition() - origin, laid, runs[i])) return true;
            }
            return false;
        }
        finally { GiveBack(laid); }
    }

    /// <summary>
    /// For each cell, the quarter turns at which the tile fits it: bit n is set when it fits turned n quarter turns
    /// clockwise. A filled cell, or one with no laid neighbour, where no tile can be laid, answers 0.
    /// </summary>
    public static int[] TurnsThatFit(ArtTile tile, IReadOnlyList<GameBoardTile> cells, Vector3 fittedScale)
    {
        var turnsThatFit = new int[cells.Count];
        var open = new List<GameBoardTile>();
        var at = new List<int>();
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i].isATilePlacedAtThisPosition || !cells[i].IsAtLeastOneNeighbourFilled()) continue;
            open.Add(cells[i]);
            at.Add(i);
        }
        if (open.Count == 0) return turnsThatFit;
        var laid = TakeContacts();
        try
        {
            var runs = ReadContacts(open, laid);
            var origin = open[0].GetWorldPosition();
            for (int turns = 0; turns < 4; turns++)
            {
                var sensors = SensorsAt(tile, turns, fittedScale, origin);
                for (int k = 0; k < open.Count; k++)
                    if (Judge(tile, sensors, open[k].GetWorldPosition() - origin, laid, runs[k])) turnsThatFit[at[k]] |= 1 << turns;
            }
            return turnsThatFit;
        }
        finally { GiveBack(laid); }
    }

    // The laid sensors around every open cell, one run of the list per cell: read once, judged many times.
    private static (int Start, int Count)[] ReadContacts(List<GameBoardTile> cells, List<(Rect Box, TileEdgeColorMatchChecker Sensor)> laid)
    {
        var runs = new (int Start, int Count)[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            int start = laid.Count;
            AddLaidContacts(cells[i], laid);
            runs[i] = (start, laid.Count - start);
        }
        return runs;
    }

    // Cells are all one size, so the sensors at another cell are those at the first, moved.
    private static bool Judge(ArtTile tile, Rect?[] sensors, Vector3 shift, List<(Rect Box, TileEdgeColorMatchChecker Sensor)> laid,
        (int Start, int Count) run)
    {
        var at = new Judged(sensors, ToVector2(shift), laid, run.Start, run.Count);
        return tile.WouldBePlaceable(at, static (at, sensor, index) => at.IsLegal(sensor, index));
    }

    // The list is kept, empty, for the next look (the banner looks after every move); taken while in use.
    private static List<(Rect Box, TileEdgeColorMatchChecker Sensor)> TakeContacts()
    {
        var laid = _spareContacts ?? new List<(Rect Box, TileEdgeColorMatchChecker Sensor)>();
        _spareContacts = null;
        return laid;
    }

    private static void GiveBack(List<(Rect Box, TileEdgeColorMatchChecker Sensor)> laid)
    {
        laid.Clear();
        _spareContacts = laid;
    }

    [ThreadStatic] private static List<(Rect Box, TileEdgeColorMatchChecker Sensor)>? _spareContacts;

    /// <summary>Whether the tile fits this empty cell turned this many quarter turns clockwise.</summary>
    public static bool Fits(ArtTile tile, GameBoardTile cell, int quarterTurns, Vector3 fittedScale)
    {
        var sensors = SensorsAt(tile, quarterTurns, fittedScale, cell.GetWorldPosition());
        var laid = new List<(Rect Box, TileEdgeColorMatchChecker Sensor)>();
        AddLaidContacts(cell, laid);
        var at = new Judged(sensors, Vector2.Zero, laid, 0, laid.Count);
        return tile.WouldBePlaceable(at, static (at, sensor, index) => at.IsLegal(sensor, index));
    }

    /// <summary>A tile's sensor boxes moved onto one cell, and the laid sensors around that cell.</summary>
    private readonly struct Judged(Rect?[] sensors, Vector2 shift, List<(Rect Box, TileEdgeColorMatchChecker Sensor)> laid, int start, int count)
    {
        // The contact rule run over every contact at once: no contact leaves a sensor legal, one accepted contact makes it so.
        public bool IsLegal(TileEdgeColorMatchChecker sensor, int index)
        {
            var box = Moved(sensors[index] ?? throw new KeyNotFoundException($"The sensor '{sensor.name}' has no box."), shift);
            bool touched = false;
            for (int i = start; i < start + count; i++)
            {
                var (other, contact) = laid[i];
                if (!other.Overlaps(box)) continue;
                if (sensor.Accepts(contact)) return true;
                touched = true;
            }
            return !touched;
        }
    }

    // The tile is moved there for the reading and put back at once: no physics step sees it away from its place.
    // One box per sensor, in the tile's sensor order; none where a sensor has no trigger.
    private static Rect?[] SensorsAt(ArtTile tile, int quarterTurns, Vector3 scale, Vector3 at)
    {
        var t = tile.transform;
        var (position, rotation, localScale) = (t.position, t.localRotation, t.localScale);
        try
        {
            t.position = at;
            t.localRotation = -90f * quarterTurns;
            t.localScale = scale;
            var sensors = tile.__myTileEdgeColorMatchCheckers;
            var boxes = new Rect?[sensors.Length];
            for (int i = 0; i < sensors.Length; i++)
                if (sensors[i].GetComponent<BoxTrigger2D>() is { } box) boxes[i] = box.bounds;
            return boxes;
        }
        finally
        {
            t.position = position;
            t.localRotation = rotation;
            t.localScale = localScale;
        }
    }

    private static void AddLaidContacts(GameBoardTile cell, List<(Rect, TileEdgeColorMatchChecker)> contacts)
    {
        foreach (var neighbour in cell.NeighboringBoardTiles)
        {
            if (!neighbour.isATilePlacedAtThisPosition || neighbour.TileOnThisBoardTile is not { } laid) continue;
            foreach (var sensor in laid.__myTileEdgeColorMatchCheckers)
                if (sensor.GetComponent<BoxTrigger2D>() is { isActiveAndEnabled: true } box) contacts.Add((box.bounds, sensor));
        }
    }

    private static Rect Moved(Rect box, Vector2 by) => box with { x = box.x + by.X, y = box.y + by.Y };

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
