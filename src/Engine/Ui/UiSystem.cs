using Tessera.Engine.Core;

namespace Tessera.Engine.Ui;

/// <summary>The interface's per-frame work: input to the event system, then layout. (Placeholder.)</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void ProcessInput() => _ = _world;

    internal void Layout() { }
}
