/*
 * Boots the game in a real window over a made-up saved history, opens the statistics from the main
 * menu and compares captured pixels with the layout the interface reports. History supplies the
 * figures, and the later checks on bar order, the chosen level's five games and the 26 finished
 * games all depend on them. The steps run in sequence on one window, each starting from the screen
 * the last one left, with a new capture after each change that is judged by its pixels.
 */
using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow.Statistics;
using Tessera.Game.Platform;
using Tessera.Game.Scenes;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The statistics screen in the real window, opened from the main menu with keys and clicks from outside, over
/// a history of games: its table and chart drawn in a landscape and a portrait window, another level chosen,
/// and the reset's question.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StatisticsWindowTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 800, 1000 } };

    // Twenty games ended at Easy (three of them unfinished), a few at the next two levels.
    private static string History()
    {
        // The height checks below use positions in this list: index 1 is a best game of 9, index 2
        // has 3 points and index 18 has 1. Changing the order means changing those checks too.
        int[] points = [4, 9, 3, 7, 5, 9, 8, 4, 6, 2, 5, 3, 6, 2, 7, 8, 6, 9, 1, 5];
        bool[] unfinished = new bool[20];
        unfinished[9] = unfinished[15] = unfinished[18] = true;
        // Writes the games as JSON objects in the order given. The flag is spelled out by hand
        // because C# would print True or False, which JSON does not accept.
        string Recent(IEnumerable<(int Points, bool Finished)> games) =>
            string.Join(", ", games.Select(g => $"{{ \"points\": {g.Points}, \"finished\": {(g.Finished ? "true" : "false")} }}"));
        var easy = Recent(points.Select((p, i) => (p, !unfinished[i])));
        // With two dollar signs only doubled braces insert a value, so the single braces stay as
        // JSON.
        return $$"""
            { "format": 1, "openLevel": 0, "levels": [
              { "id": 0, "name": "Easy", "started": 31, "finished": 26, "bestPoints": 9, "bestSeconds": 74.5, "finishSeconds": 3406,
                "currentRun": 2, "longestRun": 9, "tilesLaid": 402, "recent": [ {{easy}} ] },
              { "id": 1, "name": "Still easy", "started": 9, "finished": 6, "bestPoints": 12, "bestSeconds": 118, "finishSeconds": 1130,
                "currentRun": 0, "longestRun": 4, "tilesLaid": 171, "recent": [ {{Recent([(7, true), (12, true), (3, false), (9, true), (11, true)])}} ] },
              { "id": 2, "name": "A little harder", "started": 3, "finished": 1, "bestPoints": 15, "bestSeconds": 402.3, "finishSeconds": 402.3,
                "currentRun": 1, "longestRun": 1, "tilesLaid": 61, "recent": [ {{Recent([(4, false), (15, true)])}} ] } ] }
            """;
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void TheStatisticsScreenShowsItsTableAndTheChosenLevelsChart(int width, int height)
    {
        var history = Encoding.UTF8.GetBytes(History());
        // The history is put in place by prepare, which OpenGame runs before it boots the game.
        // Any other file name gets null.
        using var test = TestWindow.OpenGame(width, height,
            prepare: world => world.Services.Set<IDataFiles>(new MemoryDataFiles(name => name == GameStatistics.FileName ? history : null)));
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;

        clicks.Key("Escape");
        clicks.Tap(Named<Button>(menus.MainMenuPanel!, "StatisticsButton").rectTransform);
        // Parks the pointer in the top right corner, away from the rows and bars whose pixels are
        // read next.
        clicks.MoveTo(new System.Numerics.Vector2(width - 2, 2));
        clicks.Frames(3);
        Assert.True(menus.StatisticsCanvas!.activeInHierarchy, "the statistics did not open from the main menu");
        var screen = menus.StatisticsCanvas.GetComponent<StatisticsScreen>()!;
        var shot = test.Shoot();
        TestShots.Keep(shot, $"statistics-{width}x{height}");

        // The card within the window; every figure of the table drawn inside its own cell, none reaching the next.
        var card = Named<Image>(menus.StatisticsCanvas, "Card").rectTransform.screenRect;
        Assert.True(card.xMin >= 0 && card.yMin >= 0 && card.xMax <= width && card.yMax <= height, $"the card {card} leaves the {width}x{height} window");
        foreach (var row in screen.Rows)
        foreach (var cell in row.Cells)
        {
            var area = cell.rectTransform.screenRect;
            // Counts pixels that differ from the row's ground by more than 40 in red, green or
            // blue; one is enough to show that something was drawn. The 3-pixel inset keeps the
            // cell's border out of the count.
            Assert.True(TestWindow.CountUnlike(shot, Inset(area, 3f), row.Ground.color, 40) > 0, $"'{cell.text}' is not drawn in its cell {area}");
            // The cell's last pixels stay the row's ground: the text ends before the next column begins.
            var edge = new Rect(area.xMax - 2f, area.yMin + 2f, 2f, area.height - 4f);
            // For a cell ending at x = 300 the strip covers columns 298 and 299. Fainter
            // differences, up to 40 a channel, are let through.
            Assert.True(TestWindow.CountUnlike(shot, edge, row.Ground.color, 40) == 0, $"'{cell.text}' runs past its cell {area}");
        }
        // The pattern with var matches any pixel; it only gives the colour a name inside the
        // condition. The real test is that the mark's centre is within 8 of the accent colour.
        Assert.True(shot.GetPixel((int)screen.Rows[0].ChosenMark.GetComponent<RectTransform>()!.screenRect.center.X,
            (int)screen.Rows[0].ChosenMark.GetComponent<RectTransform>()!.screenRect.center.Y) is var mark && TestWindow.Near(mark, Theme.Accent, 8),
            "the current level's row is not marked as the one charted");

        // Twenty bars, each in its colour, the tallest for the best game.
        var chart = screen.Chart!;
        AssertBars(shot, chart, 20);
        var heights = chart.Slots.Select(s => s.Bar.screenRect.height).ToList();
        // Three games share the best score of 9, so this asks that the second bar reaches the
        // greatest height, not that it stands alone there.
        Assert.Equal(heights.Max(), heights[1]);
        Assert.True(heights[18] < heights[2], "a game of 1 point stands as high as one of 3");

        // Another level chosen in the table: its five games.
        clicks.Tap(screen.Rows[1].Button.rectTransform);
        clicks.MoveTo(new System.Numerics.Vector2(width - 2, 2));
        // A new capture is needed, since the earlier picture still holds the first level's bars.
        shot = test.Shoot();
        TestShots.Keep(shot, $"statistics-still-easy-{width}x{height}");
        Assert.Equal(1, screen.ChosenLevel);
        AssertBars(shot, chart, 5);
        Assert.Equal("Points of the last 5 games: Still easy", screen.ChartTitle!.text);

        // The reset asks first, over the card.
        clicks.Tap(screen.ResetButton!.rectTransform);
        clicks.MoveTo(new System.Numerics.Vector2(width - 2, 2));
        shot = test.Shoot();
        TestShots.Keep(shot, $"statistics-reset-{width}x{height}");
        Assert.True(screen.IsAskingToReset);
        var keep = Named<Button>(screen.Confirmation!, "KeepButton");
        var reset = Named<Button>(screen.Confirmation!, "ConfirmResetButton");
        var question = Named<Image>(screen.Confirmation!, "Question").rectTransform.screenRect;
        foreach (var answer in new[] { keep, reset })
            Assert.True(Inside(answer.rectTransform.screenRect, question), $"'{answer.name}' lies outside its question");
        Assert.False(reset.rectTransform.screenRect.Overlaps(Named<Text>(screen.Confirmation!, "Note").rectTransform.screenRect));
        clicks.Tap(keep.rectTransform);
        Assert.False(screen.IsAskingToReset);
        // Keeping must leave the figures alone: 26 is the finished count History gave to level 0.
        Assert.Equal(26, GameStatistics.Instance!.For(0, "").Finished);
    }

    /// <summary>
    /// Expects exactly count active slots and pairs the i-th of them with the i-th game in
    /// chart.Shown, whose finished flag decides the expected colour.
    /// </summary>
    private static void AssertBars(Tessera.Engine.Drawing.Texture shot, PointsChart chart, int count)
    {
        var shown = chart.Slots.Where(s => s.Bar.gameObject.activeInHierarchy).ToList();
        Assert.Equal(count, shown.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            var bar = shown[i].Bar.screenRect;
            var colour = chart.Shown[i].Finished ? chart.FinishedColor : chart.UnfinishedColor;
            // Samples 2 pixels above the bar's foot, as y grows downwards, so a low bar is hit as
            // well as a tall one.
            Assert.True(TestWindow.Near(shot.GetPixel((int)bar.center.X, (int)(bar.yMax - 2f)), colour, 8), $"bar {i + 1} is not drawn in its colour at {bar}");
        }
    }

    /// <summary>
    /// Takes the margin off all four sides: an 80 by 30 cell inset by 3 leaves 74 by 24.
    /// </summary>
    private static Rect Inset(Rect r, float by) => new(r.xMin + by, r.yMin + by, r.width - 2f * by, r.height - 2f * by);

    /// <summary>
    /// Touching edges count as inside.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin && inner.yMin >= outer.yMin && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    /// <summary>
    /// Searches inactive objects too, so a hidden control can be found. It throws when no component
    /// of that type sits on an object of that name.
    /// </summary>
    private static T Named<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).First(c => c.gameObject.name == name);
}
