/*
 * Checks how a stored window rectangle is fitted to the monitors present, and how it is kept in
 * the preferences. The table of cases feeds one theory that passes each stored rectangle and
 * monitor list to Resolve, which needs no window or display. The other test writes through
 * WindowPlacementStore into in-memory preferences and reads back, with a log sink attached to tell
 * silent refusals from reported ones.
 */
using System.Drawing;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly Rectangle FullHd = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts at x = 1920, where FullHd ends, so the two share an edge and a window can straddle
    /// both.
    /// </summary>
    private static readonly Rectangle Beside = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Expected values follow from the monitor's edges. Centring 1280 by 800 on FullHd gives x =
    /// (1920 - 1280) / 2 = 320 and y = (1080 - 800) / 2 = 140. A 1000-wide window pushed back from
    /// the right lands at 1920 - 1000 = 920. One spanning 1800 to 2800 has 880 of its columns on
    /// Beside, so it moves to 1920.
    /// </summary>
    public static TheoryData<string, Rectangle?, Rectangle[], Rectangle> Cases => new()
    {
        { "nothing stored: default size, centred", null, [FullHd], new(320, 140, 1280, 800) },
        { "a placement that fits stays", new(100, 50, 1000, 700), [FullHd], new(100, 50, 1000, 700) },
        { "below the minimum grows to it", new(10, 10, 300, 200), [FullHd], new(10, 10, 800, 560) },
        { "off the right and bottom moves back on", new(5000, 3000, 1000, 700), [FullHd], new(920, 380, 1000, 700) },
        { "off the top left moves back on", new(-3000, -40, 1000, 700), [FullHd], new(0, 0, 1000, 700) },
        { "straddling the edge moves fully on", new(1500, 900, 1000, 700), [FullHd], new(920, 380, 1000, 700) },
        { "larger than the monitor shrinks to it", new(-10, -10, 4000, 3000), [FullHd], FullHd },
        { "a zero size is damage", new(100, 100, 0, 700), [FullHd], new(320, 140, 1280, 800) },
        { "a negative size is damage", new(100, 100, -1000, 700), [FullHd], new(320, 140, 1280, 800) },
        { "an absurd size is damage", new(0, 0, 100_000, 800), [FullHd], new(320, 140, 1280, 800) },
        { "an absurd position is damage", new(int.MinValue, 0, 1000, 700), [FullHd], new(320, 140, 1280, 800) },
        { "on the second monitor stays there", new(2000, 100, 1000, 700), [FullHd, Beside], new(2000, 100, 1000, 700) },
        { "mostly on the second monitor goes onto it", new(1800, 100, 1000, 700), [FullHd, Beside], new(1920, 100, 1000, 700) },
        { "beyond the second monitor comes back to it", new(3500, 100, 1000, 700), [FullHd, Beside], new(2200, 100, 1000, 700) },
        { "default goes on the first monitor", null, [Beside, FullHd], new(1920, 112, 1280, 800) },
        { "a monitor below the minimum still gets the minimum", new(50, 50, 1000, 700), [new(0, 0, 640, 480)], new(0, 0, 800, 560) },
        { "no monitor reported", new(50, 50, 1000, 700), [], new(50, 50, 1000, 700) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheStoredPlacementIsFittedToTheMonitors(string because, Rectangle? stored, Rectangle[] monitors, Rectangle expected)
    {
        Assert.True(expected == WindowPlacement.Resolve(stored, monitors), $"{because}: {WindowPlacement.Resolve(stored, monitors)}");
    }

    [Fact]
    public void ThePlacementIsReadOnlyWhenAllFourNumbersAreThere()
    {
        var log = new MemoryLogSink();
        var logger = new Logger(() => 0);
        logger.AddSink(log);
        var prefs = new Preferences(new MemoryPreferencesStorage(), logger);
        Assert.Null(WindowPlacementStore.Read(prefs));

        WindowPlacementStore.Write(prefs, new Rectangle(-5, 7, 900, 600));
        Assert.Equal(new Rectangle(-5, 7, 900, 600), WindowPlacementStore.Read(prefs));
        // Covers both reads so far: neither absent keys nor a complete placement may log anything.
        Assert.Empty(log.Lines);

        // A string under a numeric key spoils the whole placement and is logged by key name,
        // whereas the deleted key below simply reads as nothing stored.
        prefs.SetString(WindowPlacementStore.WidthKey, "900");
        Assert.Null(WindowPlacementStore.Read(prefs));
        Assert.Contains(log.Lines, l => l.Text.Contains($"'{WindowPlacementStore.WidthKey}' is not used"));
        prefs.DeleteKey(WindowPlacementStore.WidthKey);
        Assert.Null(WindowPlacementStore.Read(prefs));
    }
}
