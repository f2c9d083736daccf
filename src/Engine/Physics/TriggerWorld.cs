using Tessera.Engine.Core;

namespace Tessera.Engine.Physics;

/// <summary>Finds trigger boxes that start to overlap at each physics step. (Placeholder until the broadphase lands.)</summary>
public sealed class TriggerWorld
{
    private readonly World _world;

    internal TriggerWorld(World world) => _world = world;

    internal void Step()
    {
        _ = _world;
    }
}
