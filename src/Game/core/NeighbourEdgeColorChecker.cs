using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;

namespace Tessera.Game.Core;

/// <summary>One side of the colour probe: collects the edge colour of each tile sensor it meets, once per sensor.</summary>
public sealed class NeighbourEdgeColorChecker : Component
{
    public List<Color> CollidedColors = new();
    public List<TileEdgeColorMatchChecker> PreviousTileEdgeColorMatchChecker = new();

    protected override void OnTriggerEnter2D(BoxTrigger2D other)
    {
        var sensor = other.GetComponent<TileEdgeColorMatchChecker>();
        if (sensor is null || PreviousTileEdgeColorMatchChecker.Contains(sensor)) return;
        CollidedColors.Add(sensor.EdgeColor);
        PreviousTileEdgeColorMatchChecker.Add(sensor);
    }

    public List<Color> GetNeighbourEdgeColors() => CollidedColors;

    public void ResetAll()
    {
        CollidedColors.Clear();
        PreviousTileEdgeColorMatchChecker.Clear();
    }
}
