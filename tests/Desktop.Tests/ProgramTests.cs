namespace Tessera.Desktop.Tests;

public sealed class ProgramTests
{
    [Fact]
    public void WithoutDisplayTheGameSaysSoAndExitsWithOne()
    {
        using var dataHome = new TempDataHome("program");
        using var game = GameProcess.Start(dataHome.Root, display: null);

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("no display", game.Errors);
    }

    [Fact]
    public void WithADisplayNobodyServesTheGameSaysSoInsteadOfCrashing()
    {
        using var dataHome = new TempDataHome("program");
        using var game = GameProcess.Start(dataHome.Root, ":4242");

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("cannot connect to the X display ':4242'", game.Errors);
    }

    [Fact]
    public void InAWaylandSessionWithoutXWaylandTheGameSaysDisplayIsUnsetAtOnce()
    {
        using var dataHome = new TempDataHome("program");
        using var game = GameProcess.Start(dataHome.Root, display: null, environment: e => e["WAYLAND_DISPLAY"] = "wayland-0");

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("tessera: DISPLAY is unset, and the window needs X11", game.Errors);
    }

    /// <summary>A server that refuses for good is not waited on as if it were resetting: its refusals must not bury the game's line.</summary>
    [SkippableFact]
    public void AServerThatRefusesTheConnectionIsNamedWithoutAFloodOfRefusals()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        Skip.IfNot(File.Exists("/usr/bin/xauth"), "xauth is not installed (apt-get install xauth).");
        using var dataHome = new TempDataHome("program");
        Directory.CreateDirectory(dataHome.Root);
        // The server admits only holders of this cookie (whatever display the file names it for); the game is given none.
        var cookies = Path.Combine(dataHome.Root, "server.auth");
        using (var xauth = System.Diagnostics.Process.Start("xauth", ["-q", "-f", cookies, "add", ":0", ".", "0123456789abcdef0123456789abcdef"]))
            xauth.WaitForExit();
        using var server = FreshXServer.Start($"-auth {cookies}");
        using var game = GameProcess.Start(dataHome.Root, server.Display, e => e["XAUTHORITY"] = Path.Combine(dataHome.Root, "none"));

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains($"tessera: cannot connect to the X display '{server.Display}'", game.Errors);
        var refusals = game.Errors.Split('\n').Count(line => line.StartsWith("Authorization required", StringComparison.Ordinal));
        Assert.InRange(refusals, 1, 10);
    }
}
