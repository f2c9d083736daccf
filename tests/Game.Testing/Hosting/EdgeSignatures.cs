using Tessera.Engine.Mathematics;
using Tessera.Game.Core;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// A tile's edge colours as bit sets, one per side and quarter turn: bit (place along the side × colours + colour).
/// Two facing sides fit when their sets share a bit, which is what <see cref="FitReasoner"/> works out the long way.
/// </summary>
public sealed class EdgeSignatures
{
    private readonly List<Color> _colours = new();
    private readonly List<float> _places = new();
    private readonly Dictionary<(int TileId, int Turns), ulong[]> _cache = new();

    /// <summary>The four sides' sets (indexed by <see cref="Direction"/>) of a tile turned a number of quarter turns.</summary>
    public ulong[] Of(ArtTile tile, int quarterTurns)
    {
        quarterTurns = ((quarterTurns % 4) + 4) % 4;
        var key = (tile.TileInfo.TileID, quarterTurns);
        if (_cache.TryGetValue(key, out var sides)) return sides;
        sides = new ulong[4];
        foreach (var (side, along, colour) in FitReasoner.Edges(tile, -90f * quarterTurns))
        {
            int bit = Place(along) * 8 + Colour(colour);
            if (bit >= 64) throw new InvalidOperationException("More edge places or colours than a 64-bit set holds.");
            sides[(int)side] |= 1UL << bit;
        }
        return _cache[key] = sides;
    }

    /// <summary>Quarter turns of a laid tile, from its rotation in degrees (anticlockwise, turned clockwise in play).</summary>
    public static int TurnsOf(float degrees) => ((int)MathF.Round(-degrees / 90f) % 4 + 4) % 4;

    private int Place(float along)
    {
        for (int i = 0; i < _places.Count; i++)
            if (MathF.Abs(_places[i] - along) < 0.05f) return i;
        _places.Add(along);
        return _places.Count - 1;
    }

    private int Colour(Color colour)
    {
        for (int i = 0; i < _colours.Count; i++)
            if (ColorEquality.AreEqual(_colours[i], colour)) return i;
        if (_colours.Count == 8) throw new InvalidOperationException("More than eight edge colours.");
        _colours.Add(colour);
        return _colours.Count - 1;
    }
}
