/*
 * Checks parts of the desktop layer that need no open window: the clip stack, the key map, the WAV
 * encoder and the lookups of data folder and display. Each test feeds one part a small input and
 * compares the result with worked values. The lookups read their variables through a function over
 * a dictionary, so the machine's own environment plays no part.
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
        // Popping an empty stack answers false instead of throwing.
        Assert.False(clips.Pop());

        clips.Push(new Rect(0, 0, 100, 100));
        // The overlap runs from x 50 to 100 and from y 60 to 100, hence 50 wide and 40 high.
        var inner = clips.Push(new Rect(50, 60, 100, 100));
        Assert.Equal(new Rect(50, 60, 50, 40), inner);
        // Disjoint: nothing at all may be drawn, not the second rectangle.
        Assert.Equal(0, clips.Push(new Rect(500, 500, 10, 10)).width);

        // The disjoint clip took a place on the stack although it is empty, so two pops are needed
        // to get back to the first.
        clips.Pop();
        clips.Pop();
        Assert.Equal(new Rect(0, 0, 100, 100), clips.Current);
        // A rectangle given with negative size covers the same area.
        Assert.Equal(new Rect(10, 10, 20, 20), clips.Push(new Rect(30, 30, -20, -20)));
    }

    [Fact]
    public void EveryEngineKeyHasARaylibKey()
    {
        // Looks at the map's results, not its inputs: an engine key missing here could never be
        // pressed. None is exempt, being the answer for keys without a counterpart, such as
        // CapsLock.
        var reachable = KeyMap.ToEngine.Values.ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !reachable.Contains(k)).ToList();

        Assert.Empty(missing);
        Assert.Equal(Key.A, KeyMap.Map(Raylib_cs.KeyboardKey.A));
        Assert.Equal(Key.D7, KeyMap.Map(Raylib_cs.KeyboardKey.Seven));
        Assert.Equal(Key.F12, KeyMap.Map(Raylib_cs.KeyboardKey.F12));
        Assert.Equal(Key.None, KeyMap.Map(Raylib_cs.KeyboardKey.CapsLock));
    }

    [Fact]
    public void ClipsBecomeWavFilesRaylibReads()
    {
        var clip = new AudioClip("tone", new[] { 0f, 0.5f, -1f, 1f, 2f, float.NaN }, sampleRate: 22050);

        var bytes = WavEncoder.Encode(clip);

        // A header of 44 bytes, then six samples of two bytes each; the sample rate stands at
        // offset 24.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2))).ToArray();
        // Samples are scaled by 32767: 0.5 gives 16383.5, rounded to 16384. The 2 is clamped to
        // full volume and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 32767, 0 }, samples);

        // Decoding needs no window or sound device.
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((6u, 22050u, 1u, 16u), (wave.SampleCount, wave.SampleRate, wave.Channels, wave.SampleSize));
        }
        finally
        {
            // The wave lies in native memory, which the garbage collector does not free, so it is
            // released even when a check fails.
            Raylib.UnloadWave(wave);
        }
    }

    public static TheoryData<string?, string?, string> Folders => new()
    {
        { "/data/home", "/home/ann", "/data/home/tessera" },
        { null, "/home/ann", "/home/ann/.local/share/tessera" },
        { "", "/home/ann", "/home/ann/.local/share/tessera" },
        { "relative/dir", "/home/ann", "/home/ann/.local/share/tessera" },
    };

    /// <summary>
    /// Only an absolute XDG_DATA_HOME counts; null, empty and relative values fall back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [MemberData(nameof(Folders))]
    public void DataFolderFollowsXdg(string? dataHome, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };

        Assert.Equal(expected, DesktopPaths.DataFolder(name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// An empty variable counts as unset, and either one alone is enough.
    /// </summary>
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
