namespace Tessera.Backend.Service;

/// <summary>One analytics parameter's value: a whole number, a number with a fraction, or true/false.</summary>
public readonly record struct EventValue(EventValueKind Kind, double Number, bool Flag)
{
    public static EventValue Of(int value) => new(EventValueKind.Whole, value, false);

    public static EventValue Of(double value) => new(EventValueKind.Number, value, false);

    public static EventValue Of(bool value) => new(EventValueKind.Flag, 0, value);
}
