/*
 * Built once into a dictionary that the input pump reads in two ways: it looks up each pressed key
 * through the map method, and walks the whole table to ask Raylib which keys repeated or were
 * released.
 */
using Raylib_cs;
using Tessera.Engine.Input;

namespace Tessera.Desktop;

/// <summary>The one table from Raylib's keys to the engine's; keys the game never reads are left out.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> ToEngine = Build();

    /// <summary>
    /// A key missing from the table gives Key.None rather than an exception, and the pump skips the
    /// press on that value.
    /// </summary>
    public static Key Map(KeyboardKey key) => ToEngine.TryGetValue(key, out var mapped) ? mapped : Key.None;

    private static Dictionary<KeyboardKey, Key> Build()
    {
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Escape] = Key.Escape,
            [KeyboardKey.Enter] = Key.Enter,
            [KeyboardKey.KpEnter] = Key.Enter,
            [KeyboardKey.Backspace] = Key.Backspace,
            [KeyboardKey.Delete] = Key.Delete,
            [KeyboardKey.Tab] = Key.Tab,
            [KeyboardKey.Space] = Key.Space,
            [KeyboardKey.Left] = Key.Left,
            [KeyboardKey.Right] = Key.Right,
            [KeyboardKey.Up] = Key.Up,
            [KeyboardKey.Down] = Key.Down,
            [KeyboardKey.Home] = Key.Home,
            [KeyboardKey.End] = Key.End,
            [KeyboardKey.PageUp] = Key.PageUp,
            [KeyboardKey.PageDown] = Key.PageDown,
            [KeyboardKey.LeftShift] = Key.LeftShift,
            [KeyboardKey.RightShift] = Key.RightShift,
            [KeyboardKey.LeftControl] = Key.LeftControl,
            [KeyboardKey.RightControl] = Key.RightControl,
            [KeyboardKey.LeftBracket] = Key.LeftBracket,
            [KeyboardKey.RightBracket] = Key.RightBracket,
        };
        // Adding an offset works only while the letters stand in unbroken alphabetical order in
        // both enums; the digits and function keys below need the same.
        for (int i = 0; i < 26; i++) map[KeyboardKey.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++)
        {
            map[KeyboardKey.Zero + i] = Key.D0 + i;
            // Both digit rows share one engine key: for i = 7, Zero + 7 and Kp0 + 7 both give D0 +
            // 7.
            map[KeyboardKey.Kp0 + i] = Key.D0 + i;
        }
        for (int i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = Key.F1 + i;
        return map;
    }
}
