namespace Tessera.Desktop.Tests;

/// <summary>The game started where its data folder cannot be used: it says so once, and runs with nothing kept.</summary>
public sealed class DataFolderTests
{
    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Each case, with what the player is told is wrong.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "a file where the data home should be", "share is a file, not a folder" },
        { "a file where the game's folder should be", "share/tessera is a file, not a folder" },
        { "a folder that cannot take files (/proc)", "/proc/self/tessera" },
        { "a read-only folder", "denied" },
    };

    private static string Prepare(string name, string root)
    {
        Directory.CreateDirectory(root);
        switch (name)
        {
            case "a file where the data home should be":
                File.WriteAllText(Path.Combine(root, "share"), "not a folder");
                return Path.Combine(root, "share");
            case "a file where the game's folder should be":
                Directory.CreateDirectory(Path.Combine(root, "share"));
                File.WriteAllText(Path.Combine(root, "share", "tessera"), "not a folder");
                return Path.Combine(root, "share");
            case "a folder that cannot take files (/proc)":
                // Refused even to root, as a read-only disk would.
                return "/proc/self";
            default:
                Skip.If(IsRoot, "root writes into a read-only folder regardless; the /proc case stands in for a disk that refuses files");
                var share = Path.Combine(root, "share");
                Directory.CreateDirectory(share);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(share, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return share;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void AnUnusableDataFolderIsNamedOnceAndTheGameRunsKeepingNothing(string name, string reason)
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        var root = Path.Combine(Path.GetTempPath(), $"tessera-folder-{Guid.NewGuid():N}");
        var dataHome = Prepare(name, root);
        using var server = FreshXServer.Start();
        using var game = GameProcess.Start(dataHome, server.Display);

        Assert.True(game.WaitForLine(GameProcess.WindowOpenLine), $"the game did not start:\n{game.Errors}");
        game.Signal(GameProcess.SigTerm);
        Assert.Equal(0, game.WaitForExit());

        var folder = Path.Combine(dataHome, "tessera");
        var told = game.Errors.Split('\n').Where(line => line.Contains("data folder", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(told);
        Assert.StartsWith($"tessera: the data folder {folder} cannot be used (", line);
        Assert.Contains(reason, line[line.IndexOf('(', StringComparison.Ordinal)..]);
        Assert.Contains("nothing will be kept", line);
        Assert.Contains("the game has shut down.", game.Output);
    }
}
