namespace Tessera.Desktop.Tests;

/// <summary>The game started again and again on a fresh virtual screen, as the README's own command does.</summary>
public sealed class FreshScreenStartTests
{
    private static string NewDataHome() => Path.Combine(Path.GetTempPath(), $"tessera-fresh-{Guid.NewGuid():N}");

    /// <summary>
    /// The server shares one core with the game at the lowest priority, as on a loaded machine, so a reset it
    /// starts when its last client leaves is still under way when the next connection comes.
    /// </summary>
    [SkippableFact]
    public void TwentyStartsInARowOnAFreshScreenOfABusyMachineEveryOneOpensTheWindowAndExitsCleanly()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        int core = Environment.ProcessorCount - 1;
        using var server = FreshXServer.Start(slowOnCore: core);
        var dataHome = NewDataHome();
        var outcomes = new List<string>();
        for (int run = 0; run < 20; run++)
        {
            // Nothing else holds the server: each exit leaves it without clients, and it resets.
            using var game = GameProcess.Start(dataHome, server.Display, onCore: core);
            bool opened = game.WaitForLine(GameProcess.WindowOpenLine);
            game.Signal(GameProcess.SigTerm);
            int code = game.WaitForExit();
            if (!opened || code != 0) outcomes.Add($"start {run + 1}: window {(opened ? "opened" : "never opened")}, exit code {code}; {game.Errors.Split('\n').LastOrDefault(l => !l.StartsWith("ALSA", StringComparison.Ordinal))}");
        }
        Assert.True(outcomes.Count == 0, string.Join('\n', outcomes));
    }

    [SkippableFact]
    public void AScreenWithoutOpenGlRefusesTheWindowAndTheGameSaysSoWithoutCrashing()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        using var server = FreshXServer.Start("-extension GLX");
        using var game = GameProcess.Start(NewDataHome(), server.Display);

        int code = game.WaitForExit();

        Assert.Equal(1, code);
        Assert.Contains($"tessera: the X display '{server.Display}' cannot open the game's window", game.Errors);
    }
}
