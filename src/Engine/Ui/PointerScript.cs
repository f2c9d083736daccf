using System.Numerics;
using Tessera.Engine.Input;

namespace Tessera.Engine.Ui;

/// <summary>
/// Scripted pointer and keyboard input for tests and tools: each call only enqueues ordinary input events, so
/// they reach the interface at the next frame through the same path as a player's.
/// </summary>
public static class PointerScript
{
    /// <summary>A press and release at one screen point.</summary>
    public static void Click(this InputQueue input, Vector2 screenPoint)
    {
        input.Enqueue(InputEvent.Down(screenPoint));
        input.Enqueue(InputEvent.Up(screenPoint));
    }

    /// <summary>A press and release at the centre of an element as it is laid out now.</summary>
    public static void Click(this InputQueue input, RectTransform element) => input.Click(element.screenRect.center);

    /// <summary>A press at <paramref name="from"/>, <paramref name="steps"/> moves to <paramref name="to"/>, and a release there.</summary>
    public static void Drag(this InputQueue input, Vector2 from, Vector2 to, int steps = 4)
    {
        steps = Math.Max(1, steps);
        input.Enqueue(InputEvent.Down(from));
        for (int i = 1; i <= steps; i++) input.Enqueue(InputEvent.Move(Vector2.Lerp(from, to, i / (float)steps)));
        input.Enqueue(InputEvent.Up(to));
    }

    public static void Wheel(this InputQueue input, Vector2 screenPoint, float notches) =>
        input.Enqueue(InputEvent.Scroll(screenPoint, notches));

    /// <summary>One text event per character, as a keyboard layout would deliver them.</summary>
    public static void Type(this InputQueue input, string text)
    {
        foreach (var rune in text.EnumerateRunes()) input.Enqueue(InputEvent.Typed(rune.Value));
    }

    /// <summary>A key pressed and released, with Shift held around it when asked.</summary>
    public static void Press(this InputQueue input, Key key, bool shift = false)
    {
        if (shift) input.Enqueue(InputEvent.KeyPress(Key.LeftShift));
        input.Enqueue(InputEvent.KeyPress(key));
        input.Enqueue(InputEvent.KeyRelease(key));
        if (shift) input.Enqueue(InputEvent.KeyRelease(Key.LeftShift));
    }
}
