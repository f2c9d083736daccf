using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Physics;

/// <summary>
/// The trigger world's record of one box: its last world box, layer, body and current partners. While the box
/// takes part it watches its object, so a change of the transform chain or the layer queues it for the next step.
/// </summary>
internal sealed class TriggerProxy : IObjectWatcher
{
    private readonly TriggerWorld _owner;

    public TriggerProxy(BoxTrigger2D trigger, TriggerWorld owner)
    {
        _owner = owner;
        Trigger = trigger;
        GameObject = trigger.gameObject;
        Transform = trigger.transform;
        Order = trigger.RegistrationOrder;
    }

    public readonly BoxTrigger2D Trigger;

    // Held directly: every refresh reads them.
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

    /// <summary>In the trigger world's list of records to bring up to date at the next step or query.</summary>
    public bool Queued;

    public List<TriggerProxy> Partners = new();

    /// <summary>While a step finds its pairs again after a move: the partners it had before.</summary>
    public List<TriggerProxy> PreviousPartners = new();

    /// <summary>False while <see cref="Partners"/> is known to be empty (new, or just unregistered).</summary>
    public bool MayHavePartners;

    /// <summary>Set while <see cref="PreviousPartners"/> holds the partners of a moved box (only moved boxes have them).</summary>
    public bool HasPreviousPartners;

    public void ObjectChanged(bool reparented)
    {
        // A new parent may mean a new body.
        if (reparented) BodyDirty = true;
        _owner.Queue(this);
    }

    public void RemovePartner(TriggerProxy other)
    {
        int i = Partners.IndexOf(other);
        if (i < 0) return;
        int last = Partners.Count - 1;
        Partners[i] = Partners[last];
        Partners.RemoveAt(last);
    }
}
