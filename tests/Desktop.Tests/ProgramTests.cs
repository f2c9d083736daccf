using System.Diagnostics;

namespace Tessera.Desktop.Tests;

public sealed class ProgramTests
{
    /// <summary>Runs the built game as its own process, so Raylib can never take the test process down with it.</summary>
    private static (int ExitCode, string Errors) RunGame(Action<IDictionary<string, string?>> environment)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"));
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), $"tessera-program-{Guid.NewGuid():N}");
        environment(info.Environment);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not exit");
        return (process.ExitCode, errors.Result);
    }

    [Fact]
    public void WithoutDisplayTheGameSaysSoAndExitsWithOne()
    {
        var (exitCode, errors) = RunGame(env => { env.Remove("DISPLAY"); env.Remove("WAYLAND_DISPLAY"); });

        Assert.Equal(1, exitCode);
        Assert.Contains("no display", errors);
    }

    [Fact]
    public void WithADisplayNobodyServesTheGameSaysSoInsteadOfCrashing()
    {
        var (exitCode, errors) = RunGame(env => env["DISPLAY"] = ":4242");

        Assert.Equal(1, exitCode);
        Assert.Contains("cannot connect to the X display ':4242'", errors);
    }
}
