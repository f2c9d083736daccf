using System.Numerics;
using Raylib_cs;
using Tessera.Engine.Input;

namespace Tessera.Desktop;

/// <summary>
/// Turns what Raylib polled at the end of the last frame into engine input events, in the order things
/// happen within a frame: the pointer moves, buttons go down, the wheel turns, keys go down and repeat,
/// characters are typed, keys and buttons come up.
/// </summary>
internal sealed class InputPump
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();

    private Vector2? _lastPointer;

    /// <summary>True when the last poll brought anything <see cref="Pump"/> would pass on (read before the next poll, which forgets it).</summary>
    public bool HasNews()
    {
        if (_lastPointer != Raylib.GetMousePosition() || Raylib.GetMouseWheelMoveV() != Vector2.Zero) return true;
        foreach (var button in Buttons)
            if (Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button)) return true;
        foreach (var key in AllKeys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyReleased(key) || Raylib.IsKeyPressedRepeat(key)) return true;
        return false;
    }

    public void Pump(InputQueue input)
    {
        var pointer = Raylib.GetMousePosition();
        if (_lastPointer != pointer)
        {
            input.Enqueue(InputEvent.Move(pointer));
            _lastPointer = pointer;
        }

        for (int b = 0; b < Buttons.Length; b++)
            if (Raylib.IsMouseButtonPressed(Buttons[b])) input.Enqueue(InputEvent.Down(pointer, b));

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Enqueue(new InputEvent(InputEventKind.Wheel, pointer, Wheel: wheel));

        // Raylib queues the keys pressed this frame in the order they went down. A key tapped so quickly that it
        // is already up again never reports a release, so it is released here, or the game would think it held.
        var tapped = new List<Key>();
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            var key = KeyMap.Map((KeyboardKey)raw);
            if (key == Key.None) continue;
            input.Enqueue(InputEvent.KeyPress(key));
            if (!Raylib.IsKeyDown((KeyboardKey)raw) && !Raylib.IsKeyReleased((KeyboardKey)raw)) tapped.Add(key);
        }
        // A held key repeats as the system's key repeat says, so holding Backspace keeps deleting.
        foreach (var (raw, key) in KeyMap.ToEngine)
            if (Raylib.IsKeyPressedRepeat(raw)) input.Enqueue(InputEvent.KeyPress(key));

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            input.Enqueue(InputEvent.Typed(cp));

        foreach (var (raw, key) in KeyMap.ToEngine)
            if (Raylib.IsKeyReleased(raw)) input.Enqueue(InputEvent.KeyRelease(key));
        foreach (var key in tapped) input.Enqueue(InputEvent.KeyRelease(key));

        for (int b = 0; b < Buttons.Length; b++)
            if (Raylib.IsMouseButtonReleased(Buttons[b])) input.Enqueue(InputEvent.Up(pointer, b));
    }
}
