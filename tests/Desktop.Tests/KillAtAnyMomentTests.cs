/*
 * Runs the game as a separate process on an X server of its own and looks at its preferences file
 * after each SIGKILL. A first run, ended by SIGTERM, leaves the file that serves as the baseline.
 * The same data folder is then started and killed at eight moments, and after each kill the file
 * must still parse, hold every baseline key and keep the window's placement unchanged.
 */
using System.Text.Json.Nodes;

namespace Tessera.Desktop.Tests;

/// <summary>The game killed outright (kill -9, a power cut of the process) while it starts or plays, again and again.</summary>
public sealed class KillAtAnyMomentTests
{
    [SkippableFact]
    public void KilledAtAnyMomentOfItsStartTheGameLosesNothingItHadSaved()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        using var server = FreshXServer.Start();
        using var dataHome = new TempDataHome("kill");
        var preferences = dataHome.Preferences;
        using (var first = GameProcess.Start(dataHome.Root, server.Display))
        {
            Assert.True(first.WaitForLine(GameProcess.WindowOpenLine), first.Errors);
            first.Signal(GameProcess.SigTerm);
            Assert.Equal(0, first.WaitForExit());
        }
        var saved = JsonNode.Parse(File.ReadAllText(preferences))!.AsObject();
        Assert.NotEmpty(saved);

        // Milliseconds after the start (the window not up yet) and after the window is up (booting, playing).
        (bool AfterWindow, int Ms)[] moments = [(false, 50), (false, 200), (false, 400), (true, 0), (true, 30), (true, 100), (true, 300), (true, 800)];
        foreach (var (afterWindow, ms) in moments)
        {
            using var game = GameProcess.Start(dataHome.Root, server.Display);
            if (afterWindow) Assert.True(game.WaitForLine(GameProcess.WindowOpenLine), game.Errors);
            Thread.Sleep(ms);
            game.Signal(GameProcess.SigKill);
            // Waited for so that the process is gone before its file is read; the exit code of a
            // killed game says nothing here.
            game.WaitForExit();

            // A half-written file makes Parse throw, so a torn save fails the test as well as a
            // lost key.
            var now = JsonNode.Parse(File.ReadAllText(preferences))!.AsObject();
            var lost = saved.Select(p => p.Key).Where(key => !now.ContainsKey(key)).ToList();
            Assert.True(lost.Count == 0, $"killed {ms} ms after the {(afterWindow ? "window opened" : "start")}: lost {string.Join(", ", lost)}");
            foreach (var key in new[] { WindowPlacementStore.XKey, WindowPlacementStore.YKey, WindowPlacementStore.WidthKey, WindowPlacementStore.HeightKey })
                Assert.Equal(saved[key]!.ToJsonString(), now[key]!.ToJsonString());
        }
    }
}
