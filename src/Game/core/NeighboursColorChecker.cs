using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Game.Core;

/// <summary>
/// The neighbour colour probe: a tile-sized object with a probe along each side that, laid on an empty cell,
/// finds the colour most common on the tile edges around it.
/// </summary>
public sealed class NeighboursColorChecker : Component
{
    public NeighbourEdgeColorChecker? NorthChecker, SouthChecker, EastChecker, WestChecker;

    public void ResetAll()
    {
        NorthChecker?.ResetAll();
        SouthChecker?.ResetAll();
        EastChecker?.ResetAll();
        WestChecker?.ResetAll();
    }

    /// <summary>
    /// The most frequent colour collected, ties going to the colour met first in the order north, south, east,
    /// west; null when nothing was collected. Colours group only when exactly equal.
    /// </summary>
    public Color? GetThePlaceableColor()
    {
        var all = new[] { NorthChecker, SouthChecker, EastChecker, WestChecker }
            .Where(c => c is not null)
            .SelectMany(c => c!.GetNeighbourEdgeColors())
            .ToList();
        if (all.Count == 0) return null;
        // GroupBy keeps first-appearance order and OrderByDescending is stable, so ties keep it too.
        return all.GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
    }
}
