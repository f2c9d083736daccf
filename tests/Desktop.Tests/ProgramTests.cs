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
}
