namespace Tessera.Desktop.Tests;

public sealed class ProgramTests
{
    private static string NewDataHome() => Path.Combine(Path.GetTempPath(), $"tessera-program-{Guid.NewGuid():N}");

    [Fact]
    public void WithoutDisplayTheGameSaysSoAndExitsWithOne()
    {
        using var game = GameProcess.Start(NewDataHome(), display: null);

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("no display", game.Errors);
    }

    [Fact]
    public void WithADisplayNobodyServesTheGameSaysSoInsteadOfCrashing()
    {
        using var game = GameProcess.Start(NewDataHome(), ":4242");

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("cannot connect to the X display ':4242'", game.Errors);
    }
}
