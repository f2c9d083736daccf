using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Ui.Events;

/// <summary>The pointer's state as the event system tracks it: where it is, what it pressed, what it drags.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(World world) : base(world) { }

    /// <summary>Screen pixels, origin top left, y downward.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the previous pointer event, in screen pixels.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>Wheel notches of a scroll event, positive away from the user.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>0 for the primary button.</summary>
    public int button { get; set; }

    /// <summary>The topmost hit object under the pointer.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (its down handler, or failing that its click handler).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The raw topmost object under the pointer at the press.</summary>
    public GameObject? rawPointerPress { get; set; }

    public GameObject? pointerDrag { get; set; }

    public bool dragging { get; set; }

    /// <summary>False once the press can no longer end in a click (a drag went to another object).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>When false the drag starts at the first move; sliders switch it off.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
