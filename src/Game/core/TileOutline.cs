using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Core;

/// <summary>The outline of a sprite as polygons in its object's space: the shape area of artwork-only tiles.</summary>
public sealed class TileOutline : Component
{
    public List<Vector2[]> Polygons = new();
}
