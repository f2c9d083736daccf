using Tessera.Engine.Core;

namespace Tessera.Engine.Physics;

/// <summary>
/// Marks a body: every <see cref="BoxTrigger2D"/> on this object or below it (up to a nearer body) belongs to it,
/// and triggers of one body never pair with each other. Counts while enabled.
/// </summary>
public sealed class TriggerBody : Component
{
    internal override void EngineEnable() => world.Physics.BodyChanged(this);

    internal override void EngineDisable() => world.Physics.BodyChanged(this);
}
