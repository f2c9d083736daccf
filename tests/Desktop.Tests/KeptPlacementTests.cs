using System.Drawing;
using System.Text.Json.Nodes;

namespace Tessera.Desktop.Tests;

/// <summary>Where the player puts the window is kept as soon as it settles there, not only at a tidy shutdown.</summary>
public sealed class KeptPlacementTests
{
    private static Rectangle? Stored(string preferencesPath)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(preferencesPath));
            int Value(string key) => root![key]!["int"]!.GetValue<int>();
            return new Rectangle(Value(WindowPlacementStore.XKey), Value(WindowPlacementStore.YKey),
                Value(WindowPlacementStore.WidthKey), Value(WindowPlacementStore.HeightKey));
        }
        catch (Exception ex) when (ex is IOException or NullReferenceException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    [SkippableFact]
    public void AWindowMovedAndResizedFromOutsideIsKeptThroughAKillAndOpensThereAgain()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: .ci/run installs it");
        using var server = FreshXServer.Start();
        using var dataHome = new TempDataHome("placement");
        var preferences = dataHome.Preferences;
        var moved = new Rectangle(150, 120, 1000, 700);

        using (var game = GameProcess.Start(dataHome.Root, server.Display))
        {
            Assert.True(game.WaitForLine(GameProcess.WindowOpenLine), game.Errors);
            var id = server.Xdotool("search", "--sync", "--name", "^Tessera$").Split('\n')[0];
            // A drag: the window passes through several places before it comes to rest.
            for (int step = 1; step <= 4; step++)
            {
                server.Xdotool("windowsize", id, $"{900 + 25 * step}", $"{600 + 25 * step}");
                server.Xdotool("windowmove", id, $"{50 + 25 * step}", $"{20 + 25 * step}");
                Thread.Sleep(30);
            }
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (Stored(preferences) != moved && DateTime.UtcNow < deadline) Thread.Sleep(100);

            // No shutdown, no save on the way out.
            game.Signal(GameProcess.SigKill);
            Assert.Equal(128 + GameProcess.SigKill, game.WaitForExit());
        }
        Assert.Equal(moved, Stored(preferences));

        using var again = GameProcess.Start(dataHome.Root, server.Display);
        Assert.True(again.WaitForLine(GameProcess.WindowOpenLine), again.Errors);
        Assert.Contains(GameProcess.WindowOpenAt(moved), again.Output);
        again.Signal(GameProcess.SigTerm);
        Assert.Equal(0, again.WaitForExit());
    }

    [Fact]
    public void ADragIsKeptOnceWhenItHasRestedHalfASecondNotAtEveryFrame()
    {
        var start = new Rectangle(0, 0, 1280, 800);
        var settled = new SettledPlacement(start);
        int kept = 0;
        // Two seconds of a drag, a new place every frame, then the window at rest.
        for (int frame = 0; frame < 120; frame++)
            if (settled.Settled(start with { X = frame * 3 }, 1 / 60f)) kept++;
        Assert.Equal(0, kept);
        var rest = start with { X = 119 * 3 };
        int framesToKeep = 0;
        while (!settled.Settled(rest, 1 / 60f)) framesToKeep++;
        Assert.InRange(framesToKeep, 29, 31);
        for (int frame = 0; frame < 120; frame++)
            Assert.False(settled.Settled(rest, 1 / 60f), "the same place is kept once");
        // Nudged away and back within the half second: where it rests is already kept.
        for (int frame = 0; frame < 10; frame++) Assert.False(settled.Settled(start, 1 / 60f));
        for (int frame = 0; frame < 120; frame++) Assert.False(settled.Settled(rest, 1 / 60f), "the kept place is not kept again");
    }
}
