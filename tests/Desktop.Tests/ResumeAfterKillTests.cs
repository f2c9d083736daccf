using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tessera.Game.Core;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The built game killed outright (kill -9) while it is played, with keys and clicks sent from outside by xdotool,
/// and started again: the board comes back as it was, and after a kill at any moment the next start resumes the
/// last move the game had completed and kept.
/// </summary>
public sealed partial class ResumeAfterKillTests
{
    private const string FirstFrame = GameLoop.FirstGameFrameLine;

    [SkippableFact]
    public void AGameKilledAndStartedAgainShowsItsBoardAndHandAsTheyWere()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: .ci/run installs it");
        using var server = FreshXServer.Start();
        using var dataHome = new TempDataHome("resume").WithNamedPlayer();
        var layout = Layout.Of();

        Tessera.Engine.Drawing.Texture Picture(Rectangle window) =>
            XWindowPicture.Read(Offset(layout.Play, window), server.Display);
        Tessera.Engine.Drawing.Texture before;
        string saved;
        using (var game = GameProcess.Start(dataHome.Root, server.Display))
        {
            var window = WindowOf(game);
            // Two wild tiles laid beside the start tile (a wild tile fits any side), then a swap: four moves kept.
            Assert.True(game.WaitForLine($"{UnfinishedGame.SavedLine}: move 1,"), game.Output);
            Press(server, "1");
            Click(server, window, layout.Cell(0, 1));
            Assert.True(game.WaitForLine($"{UnfinishedGame.SavedLine}: move 2,"), game.Output);
            Press(server, "1");
            Click(server, window, layout.Cell(0, -1));
            Assert.True(game.WaitForLine($"{UnfinishedGame.SavedLine}: move 3,"), game.Output);
            Press(server, "s");
            Assert.True(game.WaitForLine($"{UnfinishedGame.SavedLine}: move 4,"), game.Output);
            Rest(server);
            // A shape match's rising "+1" and a tap's hint are passing marks, never part of a kept game.
            Thread.Sleep(TimeSpan.FromSeconds(Tessera.Game.Ui.TapFeedback.HintSeconds));
            before = Picture(window);
            saved = LastSaved(game.Output)!;
            Assert.Contains("2 tiles laid", saved, StringComparison.Ordinal);
            game.Signal(GameProcess.SigKill);
            Assert.Equal(128 + GameProcess.SigKill, game.WaitForExit());
        }

        using var again = GameProcess.Start(dataHome.Root, server.Display);
        var at = WindowOf(again);
        Assert.True(again.WaitForLine(UnfinishedGame.ResumedLine), again.Output);
        Assert.Contains($"{UnfinishedGame.ResumedLine}: {saved}", again.Output, StringComparison.Ordinal);
        Rest(server);
        var after = Picture(at);
        TestShots.Keep(before, "resume-before-kill");
        TestShots.Keep(after, "resume-after-start");
        var (differing, largest) = XWindowPicture.Difference(before, after);
        Assert.True(differing == 0, $"{differing} pixels of the board and hand differ after the start, by up to {largest}");
        again.Signal(GameProcess.SigTerm);
        Assert.Equal(0, again.WaitForExit());
    }

    [SkippableFact]
    public void KilledAtRandomMomentsOfPlayTheNextStartResumesTheLastMoveItCompleted()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: .ci/run installs it");
        using var server = FreshXServer.Start();
        using var dataHome = new TempDataHome("resume-kills").WithNamedPlayer();
        var file = Path.Combine(dataHome.Root, "tessera", UnfinishedGame.FileName);
        var layout = Layout.Of();
        var whim = new Random(20270101);
        string? expected = null;
        int saves = 0;

        for (int round = 0; round < 8; round++)
        {
            using var game = GameProcess.Start(dataHome.Root, server.Display);
            var window = WindowOf(game);
            // The start takes up exactly what the last kill left on the disk.
            Assert.True(game.WaitForLine(expected is null ? UnfinishedGame.SavedLine : UnfinishedGame.ResumedLine, TimeSpan.FromSeconds(10)), game.Output);
            if (expected is not null) Assert.Contains($"{UnfinishedGame.ResumedLine}: {expected}", game.Output, StringComparison.Ordinal);

            // Play for a moment: picks, turns, placements on free cells, swaps and undos, then the kill at any point.
            var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(whim.Next(200, 3200));
            while (DateTime.UtcNow < until)
            {
                switch (whim.Next(10))
                {
                    case < 5:
                        Press(server, whim.Next(1, 7).ToString(CultureInfo.InvariantCulture));
                        Click(server, window, layout.Cell(whim.Next(-1, 2), whim.Next(-2, 3)));
                        break;
                    case < 7: Press(server, "s"); break;
                    case 7: Press(server, "ctrl+z"); break;
                    default: Press(server, "r"); break;
                }
                Thread.Sleep(whim.Next(0, 250));
            }
            game.Signal(GameProcess.SigKill);
            Assert.Equal(128 + GameProcess.SigKill, game.WaitForExit());

            var output = game.Output;
            saves += Regex.Count(output, Regex.Escape(UnfinishedGame.SavedLine + ":"));
            if (!File.Exists(file))
            {
                // Finished on the last move: nothing is left to resume, and the next start deals afresh.
                Assert.Contains("All board tiles filled", output, StringComparison.Ordinal);
                expected = null;
                continue;
            }
            var text = File.ReadAllText(file);
            var (kept, refusal) = SavedGameText.Parse(text);
            Assert.True(kept is not null, $"round {round}: the kept game cannot be read: {refusal}");
            var description = UnfinishedGame.Describe(kept!, UnfinishedGame.Fingerprint(text));
            // The last move the log says was kept, or the one after it when the kill came between the write and its line.
            int last = LastSavedMove(output) ?? ResumedMove(output) ?? 0;
            Assert.True(kept!.Move == last && output.Contains(description, StringComparison.Ordinal) || kept.Move == last + 1,
                $"round {round}: the file holds move {kept.Move}, the log last kept move {last}\n{output}");
            expected = description;
        }
        Assert.True(saves >= 8, $"only {saves} moves were kept in eight rounds of play");
    }

    private sealed record Layout(Vector2 Start, float Side, Rectangle Play)
    {
        /// <summary>A cell's centre, some columns right and rows down of the start cell, in the window.</summary>
        public Vector2 Cell(int rows, int columns) => Start + new Vector2(columns * Side, rows * Side);

        /// <summary>Where the game lays out the Easy board and the hand in a 1280 × 800 window: the same layout, headless.</summary>
        public static Layout Of()
        {
            using var host = GameHost.BootToGame();
            var board = host.Get<GameBoardMgr>();
            var start = board.GetBoardMidTile()!.GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect;
            var panel = board.GameBoardPanel!.screenRect;
            var hand = host.Get<Tessera.Game.Flow.AvailableTilesMgr>().AvailableTilesContentPanel!.screenRect;
            // The board and the hand: everything from the board's left edge to the hand's right, above the controls.
            int left = (int)panel.xMin, top = (int)MathF.Min(panel.yMin, hand.yMin);
            var play = new Rectangle(left, top, (int)hand.xMax - left, (int)MathF.Max(panel.yMax, hand.yMax) - top);
            return new Layout(start.center, start.width, play);
        }
    }

    private static Rectangle WindowOf(GameProcess game)
    {
        Assert.True(game.WaitForLine(FirstFrame), game.Output + game.Errors);
        var match = WindowLine().Match(game.Output);
        Assert.True(match.Success, game.Output);
        int Value(string name) => int.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
        var window = new Rectangle(Value("x"), Value("y"), Value("w"), Value("h"));
        Assert.Equal((1280, 800), (window.Width, window.Height));
        return window;
    }

    private static Rectangle Offset(Rectangle area, Rectangle window) => area with { X = area.X + window.X, Y = area.Y + window.Y };

    // Held a frame or more, so no frame misses the key.
    private static void Press(FreshXServer server, string key) => server.Xdotool("keydown", key, "sleep", "0.06", "keyup", key);

    private static void Click(FreshXServer server, Rectangle window, Vector2 at) =>
        server.Xdotool("mousemove", $"{window.X + (int)at.X}", $"{window.Y + (int)at.Y}", "mousedown", "1", "sleep", "0.05", "mouseup", "1");

    // The pointer off the window, so no hover shows, and time for the frame to come to rest.
    private static void Rest(FreshXServer server)
    {
        server.Xdotool("mousemove", "1915", "1075");
        Thread.Sleep(600);
    }

    private static string? LastSaved(string output) =>
        output.Split('\n').LastOrDefault(l => l.Contains(UnfinishedGame.SavedLine + ":", StringComparison.Ordinal)) is { } line
            ? line[(line.IndexOf(UnfinishedGame.SavedLine + ": ", StringComparison.Ordinal) + UnfinishedGame.SavedLine.Length + 2)..].TrimEnd('.')
            : null;

    private static int? LastSavedMove(string output) => MoveIn(LastSaved(output));

    private static int? ResumedMove(string output) =>
        MoveIn(output.Split('\n').FirstOrDefault(l => l.Contains(UnfinishedGame.ResumedLine + ":", StringComparison.Ordinal)));

    private static int? MoveIn(string? line) => line is not null && MoveNumber().Match(line) is { Success: true } m
        ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    [GeneratedRegex(@"The window is open: (?<w>\d+) x (?<h>\d+) at \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex WindowLine();

    [GeneratedRegex(@"move (\d+),")]
    private static partial Regex MoveNumber();
}
