namespace Tessera.Desktop.Tests;

/// <summary>The game started again and again on a fresh virtual screen, as the README's own command does.</summary>
public sealed class FreshScreenStartTests
{
    /// <summary>
    /// The server shares one core with the game at the lowest priority, as on a loaded machine, so a reset it
    /// starts when its last client leaves is still under way when the next connection comes.
    /// </summary>
    [SkippableFact]
    public void TwentyStartsInARowOnAFreshScreenOfABusyMachineEveryOneOpensTheWindowAndExitsCleanly()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        int core = LastAllowedCore();
        using var server = FreshXServer.Start(slowOnCore: core);
        using var dataHome = new TempDataHome("fresh");
        var outcomes = new List<string>();
        for (int run = 0; run < 20; run++)
        {
            // Nothing else holds the server: each exit leaves it without clients, and it resets.
            using var game = GameProcess.Start(dataHome.Root, server.Display, onCore: core);
            bool opened = game.WaitForLine(GameProcess.WindowOpenLine);
            game.Signal(GameProcess.SigTerm);
            int code = game.WaitForExit();
            if (!opened || code != 0) outcomes.Add($"start {run + 1}: window {(opened ? "opened" : "never opened")}, exit code {code}; {game.Errors.Split('\n').LastOrDefault(l => !l.StartsWith("ALSA", StringComparison.Ordinal))}");
        }
        Assert.True(outcomes.Count == 0, string.Join('\n', outcomes));
    }

    /// <summary>The highest-numbered core this process may run on ("Cpus_allowed_list: 0-3,8-11" gives 11).</summary>
    private static int LastAllowedCore()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
        var last = line?.Split(':', 2)[1].Trim().Split(',')[^1].Split('-')[^1];
        return int.TryParse(last, out int core) ? core : Environment.ProcessorCount - 1;
    }

    public static TheoryData<string, string, string> RefusingScreens => new()
    {
        // No OpenGL at all: found before Raylib is asked.
        { "-extension GLX", "", "it offers no OpenGL (the GLX extension is missing)" },
        // An OpenGL too old for the window (an old driver): only GLFW finds out, inside Raylib's start.
        { "", "2.1", "GLX: Failed to create context" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusingScreens))]
    public void AScreenThatCannotMakeTheWindowIsNamedAndTheGameExitsWithOneInsteadOfCrashing(string serverArguments, string openGlVersion, string reason)
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        using var server = FreshXServer.Start(serverArguments);
        using var dataHome = new TempDataHome("fresh");
        using var game = GameProcess.Start(dataHome.Root, server.Display, env =>
        {
            if (openGlVersion != "") env["MESA_GL_VERSION_OVERRIDE"] = openGlVersion;
        });

        int code = game.WaitForExit();

        Assert.Equal(1, code);
        var line = Assert.Single(game.Errors.Split('\n'), l => l.StartsWith("tessera:", StringComparison.Ordinal));
        Assert.StartsWith($"tessera: the X display '{server.Display}' cannot open the game's window: ", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain(GameProcess.WindowOpenLine, game.Output);
        // The run's log still starts with its start line, which says that no window opened.
        var log = File.ReadLines(Path.Combine(dataHome.Root, "tessera", DesktopSettings.LogFile)).First();
        Assert.Contains(" INFO    Tessera ", log);
        Assert.EndsWith("; renderer: none, no window opened", log);
    }
}
