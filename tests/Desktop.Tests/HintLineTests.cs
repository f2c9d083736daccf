/*
 * Boots the game, resizes it and checks how the play screen's hint wraps, once in a headless host
 * for each size in a table and once in a real window taken through several sizes. Both tests hand
 * their world to Check, which repeats the line breaking with that world's text measurer and adds
 * what it finds to a shared list. The list is asserted empty only at the end, so one failure
 * message can name several split phrases.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The play screen's hint wraps as the window draws it, line by line: between its phrases, never inside one
/// ("R turn" stays whole), at every window size.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HintLineTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 800 }, { 1920, 1080 }, { 800, 560 }, { 2400, 600 }, { 1000, 1000 },
        { 800, 1000 }, { 1080, 1920 }, { 801, 802 }, { 640, 480 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheHintBreaksBetweenItsPhrasesHeadless(int width, int height)
    {
        using var host = GameHost.BootToGame();
        host.World.Screen.Resize(width, height);
        host.Frames(2);
        var problems = new List<string>();
        Check(host.World, $"{width}x{height}", fitsItsBox: false, problems);
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    [SkippableFact]
    public void InTheWindowTheHintBreaksBetweenItsPhrasesAndFitsItsBox()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = TestWindow.Open();
        TesseraGame.Boot(test.World);
        // Waits at most 300 frames, five seconds of game time, for the start tile to be laid.
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) test.Window.RunFrame(1 / 60f);
        var outside = new OutsideClicks(test.Window);
        var problems = new List<string>();
        foreach (var (width, height) in new[] { (1280, 800), (1920, 1080), (800, 560), (800, 1000), (1000, 720) })
        {
            outside.Resize(width, height);
            // Entered anew on each pass and left at its end, so the next resize runs outside the
            // world's scope.
            using var _ = test.World.Enter();
            // The window's own fonts measure here, as they do when the hint is drawn.
            Check(test.World, $"{width}x{height}", fitsItsBox: true, problems);
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    /// <summary>The hint broken into lines as the window breaks it, with the measurer the world has.</summary>
    private static void Check(World world, string when, bool fitsItsBox, List<string> problems)
    {
        var hint = world.Roots.SelectMany(r => r.GetComponentsInChildren<Text>()).Single(t => t.text == PlayControlsLayout.HintText);
        Assert.True(hint.isActiveAndEnabled && hint.wrap, $"{when}: the hint is not showing as a wrapped text");
        var box = hint.rectTransform.screenRect;
        // The font size in screen pixels, scaled as the box is: size 20 in a rect 40 high shown 60
        // pixels high measures as 30.
        float size = hint.fontSize * box.height / hint.rectTransform.rect.height;
        var lines = TextLayout.BreakLines(hint.text, box.width, hint.wrap, line => world.Ui.textMeasurer.Measure(line, size).X);

        foreach (var phrase in PlayControlsLayout.HintPhrases)
            if (!lines.Any(line => line.Contains(phrase, StringComparison.Ordinal)))
                problems.Add($"{when}: \"{phrase}\" is split across the lines {string.Join(" | ", lines)}");
        // Lines rejoined with single spaces must give back the phrases in order, so no word is
        // lost or repeated by the breaking.
        Assert.Equal(string.Join(" ", PlayControlsLayout.HintPhrases), string.Join(" ", lines));
        // The last line counts one font size and each line before it one line spacing; a pixel of
        // overflow is tolerated below.
        float height = ((lines.Count - 1) * TextLayout.LineSpacing + 1f) * size;
        if (fitsItsBox && height > box.height + 1f)
            problems.Add($"{when}: {lines.Count} lines ({height:0} px) overflow the hint's {box.height:0} px");
    }
}
