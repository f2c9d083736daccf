namespace Tessera.Desktop.Tests;

/// <summary>The tests' own X servers go away without a trace, so that runs do not pile up stale displays in /tmp.</summary>
public sealed class FreshXServerTests
{
    [SkippableFact]
    public void ADisposedServerIsGoneAndLeavesNeitherItsLockNorItsSocket()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        var server = FreshXServer.Start();
        var files = new[] { $"/tmp/.X{server.Number}-lock", $"/tmp/.X11-unix/X{server.Number}" };
        Assert.All(files, file => Assert.True(File.Exists(file), $"{file} is missing while the server runs"));

        server.Dispose();

        Assert.All(files, file => Assert.False(File.Exists(file), $"{file} was left behind"));
    }
}
