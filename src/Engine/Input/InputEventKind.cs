namespace Tessera.Engine.Input;

/// <summary>What happened at the keyboard or the pointer.</summary>
public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    /// <summary>A typed character (after keyboard layout and dead keys), for text fields.</summary>
    Text,
}
