using Tessera.Engine.Core;

namespace Tessera.Engine.Ui.Events;

/// <summary>What every event of the event system carries: the world it happens in and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(World world) => this.world = world;

    public World world { get; }

    /// <summary>The object selected when the event was sent.</summary>
    public GameObject? selectedObject => world.Ui.currentSelectedGameObject;

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
