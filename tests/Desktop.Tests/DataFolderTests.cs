/*
 * Starts the game as a process of its own on a data home that has been spoiled in some way, and
 * checks what it prints and what it leaves on disk. Prepare or the test itself lays out the
 * folders under a TempDataHome; this has to be finished before the game starts, as the game meets
 * them while starting. StartAndStop then runs the game on an X server started for the test, ends
 * it with SIGTERM and hands it back, so that the assertions read the output of a finished process.
 */
using System.Drawing;

namespace Tessera.Desktop.Tests;

/// <summary>The game started where its data folder cannot be used: it says so once, and runs with nothing kept.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Read and execute for owner, group and others. Execute on a folder lets the names in it be
    /// reached, so files already there can still be read; without the write bit none can be added,
    /// renamed or removed.
    /// </summary>
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
        | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>Each case, with what the player is told is wrong.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "a file where the data home should be", "share is a file, not a folder" },
        { "a file where the game's folder should be", "share/tessera is a file, not a folder" },
        // Refused even to root, as a read-only disk would be.
        { "a folder that cannot take files (/proc)", "(no folder can be made in /proc/self)" },
        // Root writes into a read-only folder regardless: these run as nobody when the tests run as root.
        { "a read-only data home", "(Permission denied)" },
        { "a read-only game folder", "(no file can be written in it: Permission denied)" },
    };

    /// <summary>
    /// Builds the named case under root and returns the data home to give the game, which is the
    /// parent of the tessera folder and not that folder itself. The case labels must match the
    /// names in Cases word for word, because a name that matches none falls through to the default.
    /// </summary>
    private static string Prepare(string name, string root)
    {
        var share = Path.Combine(root, "share");
        Directory.CreateDirectory(root);
        switch (name)
        {
            case "a file where the data home should be":
                File.WriteAllText(share, "not a folder");
                break;
            case "a file where the game's folder should be":
                Directory.CreateDirectory(share);
                File.WriteAllText(Path.Combine(share, "tessera"), "not a folder");
                break;
            case "a folder that cannot take files (/proc)":
                return "/proc/self";
            case "a read-only data home":
                Directory.CreateDirectory(share);
                // The tessera folder is left unmade, so the game has to create it here and is
                // refused.
                MakeReadOnly(share);
                break;
            // Takes "a read-only game folder". Only the inner folder loses its write bit, so the
            // failure comes from writing a file and not from making the folder.
            default:
                MakeReadOnly(Directory.CreateDirectory(Path.Combine(share, "tessera")).FullName);
                break;
        }
        return share;
    }

    private static void MakeReadOnly(string folder)
    {
        // File.SetUnixFileMode throws on Windows, so there the folder is left writable.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, ReadOnly);
    }

    /// <summary>
    /// Returns the game after it has exited, still to be disposed by the caller. The window line is
    /// awaited before the signal goes out, since a signal sent sooner could end the game before it
    /// has dealt with its folder.
    /// </summary>
    private static GameProcess StartAndStop(string dataHome, FreshXServer server, bool asNobody = true)
    {
        var game = GameProcess.Start(dataHome, server.Display, asNobody: asNobody);
        Assert.True(game.WaitForLine(GameProcess.WindowOpenLine), $"the game did not start:\n{game.Errors}");
        game.Signal(GameProcess.SigTerm);
        // A process killed by an unhandled SIGTERM would not report 0, so this shows that the game
        // caught the signal and closed in its own way.
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("the game has shut down.", game.Output);
        return game;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void AnUnusableDataFolderIsNamedOnceAndTheGameRunsKeepingNothing(string name, string reason)
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        using var temporary = new TempDataHome("folder");
        var dataHome = Prepare(name, temporary.Root);
        using var server = FreshXServer.Start();
        using var game = StartAndStop(dataHome, server);

        // Single below fails on no line as well as on two, which is what holds the message to one
        // appearance.
        var told = game.Errors.Split('\n').Where(line => line.Contains("data folder", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(told);
        Assert.StartsWith($"tessera: the data folder {Path.Combine(dataHome, "tessera")} cannot be used (", line);
        // The search starts at the first bracket, so a reason cannot be matched by the path
        // printed before it. The bracket itself stays in the slice because some reasons begin with
        // it, such as "(Permission denied)".
        Assert.Contains(reason, line[line.IndexOf('(', StringComparison.Ordinal)..]);
        Assert.Contains("nothing will be kept", line);
    }

    [SkippableFact]
    public void AReadOnlyDataFolderStillStartsFromThePreferencesItHoldsAndLeavesThemAsTheyWere()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        using var temporary = new TempDataHome("folder");
        var dataHome = Path.Combine(temporary.Root, "share");
        var folder = Directory.CreateDirectory(Path.Combine(dataHome, "tessera")).FullName;
        var stored = new Rectangle(77, 60, 901, 640);
        var preferences = Path.Combine(folder, DesktopSettings.PreferencesFile);
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON:
        // the first entry becomes { "int": 77 }.
        File.WriteAllText(preferences, $$"""
            { "DesktopWindowX": { "int": {{stored.X}} }, "DesktopWindowY": { "int": {{stored.Y}} },
              "DesktopWindowWidth": { "int": {{stored.Width}} }, "DesktopWindowHeight": { "int": {{stored.Height}} } }
            """);
        var before = File.ReadAllText(preferences);
        // Comes after the preferences are written, as the test's own write could be refused too
        // once the bit is gone.
        MakeReadOnly(folder);
        using var server = FreshXServer.Start();

        using var game = StartAndStop(dataHome, server);

        Assert.Contains("nothing will be kept", game.Errors);
        Assert.Contains(GameProcess.WindowOpenAt(stored), game.Output);
        Assert.Equal(before, File.ReadAllText(preferences));
        // Unchanged text alone would not show a log or a half-written file left beside the
        // preferences; the listing does.
        Assert.Equal([preferences], Directory.GetFiles(folder));
    }

    [SkippableFact]
    public void ALogFileThatCannotBeWrittenIsNamedOnceAndTheGameRunsOnAndSaves()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        Skip.IfNot(File.Exists("/dev/full"), "/dev/full is missing: no way to fake a full disk.");
        using var temporary = new TempDataHome("full");
        // The temporary root itself is the data home here, with no share folder in between.
        var folder = Directory.CreateDirectory(Path.Combine(temporary.Root, "tessera")).FullName;
        // Every write to /dev/full fails as on a full disk, while the folder itself still takes files.
        var log = Path.Combine(folder, DesktopSettings.LogFile);
        File.CreateSymbolicLink(log, "/dev/full");
        using var server = FreshXServer.Start();

        // As the tests' own user: the folder is theirs, and only the log's writes fail.
        using var game = StartAndStop(temporary.Root, server, asNobody: false);

        var told = game.Errors.Split('\n').Where(line => line.Contains("log file", StringComparison.Ordinal)).ToList();
        // Comparing the whole list checks the count and the wording together. The text in brackets
        // is the system's own for a full disk.
        Assert.Equal([$"tessera: the log file {log} cannot be written (No space left on device): the log goes to the console only from now on."], told);
        Assert.True(File.Exists(temporary.Preferences), "the preferences were not saved");
    }

    [SkippableTheory]
    [InlineData("pipe", "(it is a pipe that nobody reads)")]
    [InlineData("folder", "(it is a folder, not a file)")]
    public void SomethingElseInTheLogFilesPlaceIsNamedAndTheGameRunsOnAndSaves(string what, string reason)
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        using var temporary = new TempDataHome("log");
        var folder = Directory.CreateDirectory(Path.Combine(temporary.Root, "tessera")).FullName;
        var log = Path.Combine(folder, DesktopSettings.LogFile);
        // Opening a pipe for writing normally blocks until somebody reads it. A game that simply
        // opened its log would hang here, and the wait for the window line would fail.
        if (what == "folder") Directory.CreateDirectory(log);
        else using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [log])) mkfifo.WaitForExit();
        using var server = FreshXServer.Start();

        using var game = StartAndStop(temporary.Root, server, asNobody: false);

        // Searches the whole error output, so unlike the full-disk test it does not count how
        // often the line appears.
        Assert.Contains($"tessera: the log file {log} could not be opened {reason}: the log goes to the console only.", game.Errors);
        Assert.True(File.Exists(temporary.Preferences), "the preferences were not saved");
    }
}
