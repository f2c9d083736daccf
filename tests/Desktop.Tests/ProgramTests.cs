namespace Tessera.Desktop.Tests;

public sealed class ProgramTests
{
    public enum NoX11 { NoDisplay, DisplayNobodyServes, WaylandWithoutXWayland }

    [Theory]
    [InlineData(NoX11.NoDisplay)]
    // Said instead of crashing.
    [InlineData(NoX11.DisplayNobodyServes)]
    // Said at once, without waiting for a display that cannot come.
    [InlineData(NoX11.WaylandWithoutXWayland)]
    public void WithoutAnX11DisplayToUseTheGameSaysWhyAndExitsWithOne(NoX11 session)
    {
        // A number free now, so that no other test's server answers it.
        string unserved = $":{FreshXServer.FreeNumber()}";
        var (display, said) = session switch
        {
            NoX11.NoDisplay => ((string?)null, "no display"),
            NoX11.DisplayNobodyServes => (unserved, $"cannot connect to the X display '{unserved}'"),
            _ => (null, "tessera: DISPLAY is unset, and the window needs X11"),
        };
        using var dataHome = new TempDataHome("program");
        using var game = GameProcess.Start(dataHome.Root, display,
            environment: e => { if (session == NoX11.WaylandWithoutXWayland) e["WAYLAND_DISPLAY"] = "wayland-0"; });

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(said, game.Errors);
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
