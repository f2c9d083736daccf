using System.Numerics;

namespace Tessera.Game.Core;

/// <summary>
/// Where a tile's two colour symbols sit: each at the point of its area (the foreground's shape, or the
/// background around it) farthest from the area's edge and the tile's, so the symbol lies wholly on its colour.
/// </summary>
/// <remarks>
/// Found once per process from the artwork's own outlines, so a change to the pictures moves the symbols with it.
/// Points are in tile sides from the tile's centre, y upward, before the tile is turned.
/// </remarks>
public static class ColourSymbolPlaces
{
    // Fine enough that a symbol lands within a hundredth of a tile of the best point.
    private const int Grid = 72;

    private static readonly Lazy<Dictionary<(TileData.TileTypes, bool), (Vector2 Centre, float Room)>> Places =
        new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The centre of the symbol of the foreground's or the background's colour of an unturned tile.</summary>
    public static Vector2 Centre(TileData.TileTypes element, bool foreground) =>
        Places.Value[(TileArtwork.Plain(element), foreground)].Centre;

    /// <summary>How far the area reaches around that centre, in tile sides: the room the symbol has.</summary>
    public static float Room(TileData.TileTypes element, bool foreground) =>
        Places.Value[(TileArtwork.Plain(element), foreground)].Room;

    /// <summary>The centre on a tile turned a number of quarter turns clockwise.</summary>
    public static Vector2 Centre(TileData.TileTypes element, bool foreground, int quarterTurns)
    {
        var p = Centre(element, foreground);
        for (int i = 0; i < ((quarterTurns % 4) + 4) % 4; i++) p = new Vector2(p.Y, -p.X);
        return p;
    }

    private static Dictionary<(TileData.TileTypes, bool), (Vector2, float)> Find()
    {
        var places = new Dictionary<(TileData.TileTypes, bool), (Vector2, float)>();
        foreach (var element in TileTemplates.Elements)
        {
            var outline = TileArtwork.Outline(element);
            var inShape = new bool[Grid, Grid];
            for (int y = 0; y < Grid; y++)
            for (int x = 0; x < Grid; x++)
                inShape[x, y] = outline.Any(polygon => Inside(polygon, Point(x, y)));
            places[(element, true)] = FarthestFromEdge(inShape, wanted: true);
            places[(element, false)] = FarthestFromEdge(inShape, wanted: false);
        }
        return places;
    }

    // Every point of the area against the points just outside it: the nearest of those is the edge.
    private static (Vector2, float) FarthestFromEdge(bool[,] inShape, bool wanted)
    {
        var edge = new List<Vector2>();
        for (int y = 0; y < Grid; y++)
        for (int x = 0; x < Grid; x++)
        {
            if (inShape[x, y] == wanted) continue;
            bool bordersArea = (x > 0 && inShape[x - 1, y] == wanted) || (x < Grid - 1 && inShape[x + 1, y] == wanted)
                               || (y > 0 && inShape[x, y - 1] == wanted) || (y < Grid - 1 && inShape[x, y + 1] == wanted);
            if (bordersArea) edge.Add(Point(x, y));
        }
        var best = (Centre: Vector2.Zero, Room: -1f);
        for (int y = 0; y < Grid; y++)
        for (int x = 0; x < Grid; x++)
        {
            if (inShape[x, y] != wanted) continue;
            var p = Point(x, y);
            float room = MathF.Min(0.5f - MathF.Abs(p.X), 0.5f - MathF.Abs(p.Y));
            foreach (var e in edge) room = MathF.Min(room, Vector2.Distance(p, e));
            if (room > best.Room) best = (p, room);
        }
        return best;
    }

    private static Vector2 Point(int x, int y) => new((x + 0.5f) / Grid - 0.5f, 0.5f - (y + 0.5f) / Grid);

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
