namespace Tessera.Desktop.Tests;

/// <summary>The system asks the game to stop (SIGTERM at logout, Ctrl+C or a closed terminal) while it is still starting.</summary>
public sealed class StopSignalTests
{
    public static TheoryData<int, int> Moments => new()
    {
        // Milliseconds after the window is up: the game is booting, loading its first scene, starting its loop.
        { GameProcess.SigTerm, 0 },
        { GameProcess.SigTerm, 20 },
        { GameProcess.SigTerm, 60 },
        { GameProcess.SigTerm, 150 },
        { GameProcess.SigTerm, 400 },
        { GameProcess.SigInt, 0 },
        { GameProcess.SigInt, 150 },
        { GameProcess.SigHup, 60 },
    };

    [SkippableTheory]
    [MemberData(nameof(Moments))]
    public void ASignalEarlyInTheStartEndsTheGameThroughItsShutdownAndSave(int signal, int afterWindowMs)
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        using var server = FreshXServer.Start();
        using var dataHome = new TempDataHome("signal");
        using var game = GameProcess.Start(dataHome.Root, server.Display);
        Assert.True(game.WaitForLine(GameProcess.WindowOpenLine), game.Errors);

        Thread.Sleep(afterWindowMs);
        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Stopped by a signal: the game has shut down.", game.Output);
        var preferences = File.ReadAllText(dataHome.Preferences);
        // The shutdown's own save: the window's placement is written only then.
        Assert.Contains(WindowPlacementStore.WidthKey, preferences);
    }

    /// <summary>
    /// A signal long before the window: the game is waiting for a display that is not up yet (a session still
    /// starting its server), and is told to stop while it waits. It goes on to open the window and stops through
    /// its shutdown, rather than die at once by the signal's default.
    /// </summary>
    [SkippableTheory]
    [InlineData(GameProcess.SigTerm)]
    [InlineData(GameProcess.SigHup)]
    public void ASignalWhileTheGameWaitsForItsDisplayEndsThroughItsShutdown(int signal)
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        int number = FreshXServer.FreeNumber();
        using var dataHome = new TempDataHome("signal");
        using var game = GameProcess.Start(dataHome.Root, $":{number}");
        // Well inside the few seconds the game gives a display to come up.
        Thread.Sleep(700);
        game.Signal(signal);
        Thread.Sleep(100);
        using var server = FreshXServer.Start(number: number);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(GameProcess.WindowOpenLine, game.Output);
        Assert.Contains("Stopped by a signal: the game has shut down.", game.Output);
    }

    [SkippableFact]
    public void WhenTheXServerGoesAwayTheGameStillShutsDownAndSaves()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        var server = FreshXServer.Start();
        using var dataHome = new TempDataHome("signal");
        using var game = GameProcess.Start(dataHome.Root, server.Display);
        Assert.True(game.WaitForLine(GameProcess.WindowOpenLine), game.Errors);
        Thread.Sleep(500);

        // The session ends: the server is stopped under the running game.
        server.Dispose();

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains($"The connection to the X display '{server.Display}' was lost: the game has shut down.", game.Errors);
        Assert.True(File.Exists(dataHome.Preferences), "the shutdown's save did not happen");
    }

    [SkippableFact]
    public void AnXServerGoneWhileTheGameStartsIsNamedByTheGameAtEveryMoment()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        // Milliseconds after the start: before the display is reached, while the window opens, while the game boots.
        foreach (var ms in new[] { 50, 75, 100, 200, 300, 450, 650 })
        {
            var server = FreshXServer.Start();
            using var dataHome = new TempDataHome("lost");
            using var game = GameProcess.Start(dataHome.Root, server.Display);
            Thread.Sleep(ms);
            server.Dispose();

            var code = game.WaitForExit();
            var moment = $"server gone {ms} ms after the start:\n{game.Errors}";
            // Mesa's GLX crashes when the server goes during its own few milliseconds of start inside the window's
            // creation (it may print a line of its own first); nothing in the process can catch that, so a start
            // killed there, before the game said anything, is all this test lets by.
            if (code == 128 + 11 && !game.Errors.Contains("tessera: ", StringComparison.Ordinal))
            {
                Assert.DoesNotContain(GameProcess.WindowOpenLine, game.Output);
                continue;
            }
            Assert.True(code == 1, $"exit code {code}, {moment}");
            // The X library's own last words ("XIO: fatal IO error", "X connection to :N broken") mean it ended the process, not the game.
            Assert.DoesNotContain("X connection to", game.Errors);
            Assert.DoesNotContain("XIO:", game.Errors);
            // Said once, whichever part of the start found the server gone.
            Assert.True(game.Errors.Split('\n').Count(line => line.StartsWith("tessera: ", StringComparison.Ordinal) && line.Contains($"'{server.Display}'", StringComparison.Ordinal)) == 1, moment);
        }
    }
}
