using System.Numerics;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;
using Tessera.Game.Core;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// Works out, as a player looking at the colours would, whether a tile turned some way fits an empty cell:
/// every side facing a laid tile must show the same colour as that tile at one place along the shared side.
/// </summary>
public static class FitReasoner
{
    /// <summary>Where a tile's edge colours lie once it is turned by <paramref name="degrees"/> (anticlockwise).</summary>
    public static List<(Direction Side, float Along, Color Color)> Edges(ArtTile tile, float degrees)
    {
        float radians = degrees * MathF.PI / 180f, cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var edges = new List<(Direction, float, Color)>();
        foreach (var sensor in tile.__myTileEdgeColorMatchCheckers)
        {
            var box = sensor.GetComponent<BoxTrigger2D>();
            if (box is null) continue;
            var p = box.offset;
            var q = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            var side = MathF.Abs(q.X) > MathF.Abs(q.Y)
                ? (q.X > 0 ? Direction.East : Direction.West)
                : (q.Y > 0 ? Direction.North : Direction.South);
            float along = side is Direction.North or Direction.South ? q.X : q.Y;
            edges.Add((side, along, sensor.EdgeColor));
        }
        return edges;
    }

    public static bool Fits(ArtTile tile, float degrees, GameBoardTile cell)
    {
        foreach (var neighbour in cell.NeighboringBoardTiles)
        {
            if (neighbour.TileOnThisBoardTile is not { } other) continue;
            if (tile.TileInfo.isBalckAndWhite || other.TileInfo.isBalckAndWhite) continue;
            var towards = Towards(cell, neighbour);
            var mine = Edges(tile, degrees).Where(e => e.Side == towards).ToList();
            var theirs = Edges(other, other.transform.rotation).Where(e => e.Side == Opposite(towards)).ToList();
            if (mine.Count == 0) continue;
            bool matches = mine.Any(m => theirs.Any(t => MathF.Abs(m.Along - t.Along) < 0.05f && ColorEquality.AreEqual(m.Color, t.Color)));
            if (!matches) return false;
        }
        return true;
    }

    public static Direction Towards(GameBoardTile from, GameBoardTile to) => (to.Row - from.Row, to.Column - from.Column) switch
    {
        (-1, 0) => Direction.North,
        (1, 0) => Direction.South,
        (0, 1) => Direction.East,
        _ => Direction.West,
    };

    public static Direction Opposite(Direction d) => d switch
    {
        Direction.North => Direction.South,
        Direction.South => Direction.North,
        Direction.East => Direction.West,
        _ => Direction.East,
    };
}
