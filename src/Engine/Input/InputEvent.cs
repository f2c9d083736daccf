using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>
/// One input event. Pointer positions are screen pixels from the top-left corner, y downward.
/// <see cref="Button"/> is 0 for the primary button; <see cref="Wheel"/> is in notches, positive away from the user.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position = default,
    int Button = 0,
    Vector2 Wheel = default,
    Key Key = Key.None,
    int Codepoint = 0)
{
    public static InputEvent Move(Vector2 at) => new(InputEventKind.PointerMove, at);
    public static InputEvent Down(Vector2 at, int button = 0) => new(InputEventKind.PointerDown, at, button);
    public static InputEvent Up(Vector2 at, int button = 0) => new(InputEventKind.PointerUp, at, button);
    public static InputEvent Scroll(Vector2 at, float notches) => new(InputEventKind.Wheel, at, Wheel: new Vector2(0, notches));
    public static InputEvent KeyPress(Key key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Typed(int codepoint) => new(InputEventKind.Text, Codepoint: codepoint);
}
