using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Physics;

/// <summary>The trigger world's record of one box: its last world box, layer, body and current partners.</summary>
internal sealed class TriggerProxy
{
    public TriggerProxy(BoxTrigger2D trigger)
    {
        Trigger = trigger;
        GameObject = trigger.gameObject;
        Transform = trigger.transform;
        Order = trigger.RegistrationOrder;
    }

    public readonly BoxTrigger2D Trigger;

    // Held directly: the change check reads them for every box at every step.
    public readonly GameObject GameObject;
    public readonly Transform Transform;

    /// <summary>The component's creation order in its world: the key of the callback order.</summary>
    public readonly int Order;

    public Rect Bounds;
    public int Layer;
    public Component? Body;
    public int SeenVersion;

    /// <summary>Taking part now (enabled on an active object).</summary>
    public bool Registered;

    /// <summary>Bumped on every unregistration, so callbacks queued before it are dropped.</summary>
    public int Epoch;

    /// <summary>Which layer list holds it, or -1; lists drop unregistered entries lazily.</summary>
    public int ListLayer = -1;
    public bool PendingAdd;

    /// <summary>Must be re-tested at the next step even if its transform did not change.</summary>
    public bool Dirty;
    public bool BodyDirty;

    /// <summary>Changed since the last step: its pairs are found again.</summary>
    public bool Moved;

    public readonly List<TriggerProxy> Partners = new();

    public void RemovePartner(TriggerProxy other)
    {
        int i = Partners.IndexOf(other);
        if (i < 0) return;
        int last = Partners.Count - 1;
        Partners[i] = Partners[last];
        Partners.RemoveAt(last);
    }
}
