/*
 * Checks small pieces of the desktop layer without opening a window: clip rectangles that nest by
 * intersection, the table from Raylib keys to engine keys, and the folder and display answers
 * drawn from environment variables. The environment tests hand in their own lookup function, so
 * the machine's real variables play no part.
 */
using System.Buffers.Binary;
using Tessera.Engine.Audio;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Raylib = Raylib_cs.Raylib;

namespace Tessera.Desktop.Tests;

public sealed class SmallPartsTests
{
    [Fact]
    public void NestedClipsIntersectAndAnUnmatchedPopIsHarmless()
    {
        var clips = new ClipStack();
        Assert.False(clips.Pop());

        clips.Push(new Rect(0, 0, 100, 100));
        // The first clip spans 0 to 100 both ways and this one 50 to 150 by 60 to 160, so what
        // they share is 50 wide and 40 high.
        var inner = clips.Push(new Rect(50, 60, 100, 100));
        Assert.Equal(new Rect(50, 60, 50, 40), inner);
        // Disjoint: nothing at all may be drawn, not the second rectangle.
        Assert.Equal(0, clips.Push(new Rect(500, 500, 10, 10)).width);

        // The empty clip took a level of its own, so two pops are needed to get back to the first.
        clips.Pop();
        clips.Pop();
        Assert.Equal(new Rect(0, 0, 100, 100), clips.Current);
        // A rectangle given with negative size covers the same area.
        Assert.Equal(new Rect(10, 10, 20, 20), clips.Push(new Rect(30, 30, -20, -20)));
    }

    [Fact]
    public void EveryEngineKeyHasARaylibKey()
    {
        // Checked from the engine's side: a Key added to the enum without an entry in the map
        // lands in the missing list. None is left out because it is the answer for keys without a
        // counterpart, as CapsLock shows below.
        var reachable = KeyMap.ToEngine.Values.ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !reachable.Contains(k)).ToList();

        Assert.Empty(missing);
        Assert.Equal(Key.A, KeyMap.Map(Raylib_cs.KeyboardKey.A));
        Assert.Equal(Key.D7, KeyMap.Map(Raylib_cs.KeyboardKey.Seven));
        Assert.Equal(Key.F12, KeyMap.Map(Raylib_cs.KeyboardKey.F12));
        Assert.Equal(Key.None, KeyMap.Map(Raylib_cs.KeyboardKey.CapsLock));
    }

    /// <summary>
    /// Null, empty and relative values of XDG_DATA_HOME all fall back to .local/share under HOME;
    /// only an absolute path is used.
    /// </summary>
    public static TheoryData<string?, string?, string> Folders => new()
    {
        { "/data/home", "/home/ann", "/data/home/tessera" },
        { null, "/home/ann", "/home/ann/.local/share/tessera" },
        { "", "/home/ann", "/home/ann/.local/share/tessera" },
        { "relative/dir", "/home/ann", "/home/ann/.local/share/tessera" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void DataFolderFollowsXdg(string? dataHome, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };

        Assert.Equal(expected, DesktopPaths.DataFolder(name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void DisplayIsThereWhenEitherVariableIsSet(string? x11, string? wayland, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };

        Assert.Equal(expected, DesktopPaths.HasDisplay(name => environment.GetValueOrDefault(name)));
    }
}
