/*
 * Pins down how text is split into lines and where those lines are placed in a box. Both steps are
 * tested as plain arithmetic: a made-up measure replaces a font, and line widths are passed
 * straight to the placement, so no window is needed.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character is 10 pixels wide: widths are easy to reason about.
    private static float Measure(string text) => text.Length * 10f;

    /// <summary>
    /// Each row gives text, width, whether to wrap, and the expected lines. At width 75 "one two"
    /// (70) fits but the whole text (130) does not. At 30 "three" is cut into "thr" and "ee", while
    /// without wrapping the width is ignored. A long word starts on a new line before it is cut,
    /// and spaces at a break are dropped.
    /// </summary>
    public static TheoryData<string, float, bool, string[]> Breaks => new()
    {
        { "one two three", 200, true, new[] { "one two three" } },
        { "one two three", 75, true, new[] { "one two", "three" } },
        { "one two three", 50, true, new[] { "one", "two", "three" } },
        { "one two three", 30, true, new[] { "one", "two", "thr", "ee" } },
        { "one two three", 30, false, new[] { "one two three" } },
        { "first\nsecond line", 1000, false, new[] { "first", "second line" } },
        { "a\r\nb", 1000, true, new[] { "a", "b" } },
        { "abcdefghij xy", 40, true, new[] { "abcd", "efgh", "ij", "xy" } },
        { "ab abcdefgh", 40, true, new[] { "ab", "abcd", "efgh" } },
        { "spaced   out", 1000, true, new[] { "spaced   out" } },
        { "spaced   out", 70, true, new[] { "spaced", "out" } },
        { "", 100, true, new[] { "" } },
        // A no-break space keeps its words on one line, and comes out as a plain space.
        { "one two\u00A0three", 100, true, new[] { "one", "two three" } },
        { "one\u00A0two", 1000, false, new[] { "one two" } },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void LinesBreakAtNewlinesAndWrapOnWordsWhenAsked(string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, TextLayout.BreakLines(text, width, wrap, Measure));
    }

    /// <summary>
    /// Right is 100 + 200 - 40 = 260 and centre 100 + (200 - 40) / 2 = 180; middle is 50 + (100 -
    /// 20) / 2 = 90 and lower 50 + 100 - 20 = 130.
    /// </summary>
    public static TheoryData<TextAlign, float, float> Corners => new()
    {
        // A 40-pixel-wide line of size 20 in the box (100, 50, 200, 100).
        { TextAlign.UpperLeft, 100, 50 },
        { TextAlign.UpperCenter, 180, 50 },
        { TextAlign.UpperRight, 260, 50 },
        { TextAlign.MiddleLeft, 100, 90 },
        { TextAlign.MiddleCenter, 180, 90 },
        { TextAlign.MiddleRight, 260, 90 },
        { TextAlign.LowerLeft, 100, 130 },
        { TextAlign.LowerCenter, 180, 130 },
        { TextAlign.LowerRight, 260, 130 },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void OneLineIsPlacedByTheAlignment(TextAlign align, float x, float y)
    {
        var at = TextLayout.Place(new[] { 40f }, 20, new Rect(100, 50, 200, 100), align);

        Assert.Equal(new Vector2(x, y), Assert.Single(at));
    }

    [Fact]
    public void SeveralLinesAreCentredAsOneBlockAndEachLineOnItsOwn()
    {
        // Each line is centred by its own width: (200 - 40) / 2 = 80 and (200 - 100) / 2 = 50. The
        // second sits one advance lower, at 28 + 24 = 52.
        var at = TextLayout.Place(new[] { 40f, 100f }, 20, new Rect(0, 0, 200, 100), TextAlign.MiddleCenter);

        // Block: one advance (24) plus one line (20) = 44 tall, so it starts at 28.
        Assert.Equal(new[] { new Vector2(80, 28), new Vector2(50, 52) }, at);
    }
}
