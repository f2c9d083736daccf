using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Physics;

/// <summary>An axis-aligned trigger box in its object's local space. (Placeholder until the broadphase lands.)</summary>
public sealed class BoxTrigger2D : Component
{
    public Vector2 offset;
    public Vector2 size = Vector2.One;
}
