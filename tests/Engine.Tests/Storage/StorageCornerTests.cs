/*
 * Puts directories, links, a FIFO and a device where the storage expects its own files, and checks
 * what it does then. The rule throughout is that whatever holds a name is left as it was: the
 * storage uses another name, follows a link that leads to a file, or refuses to save and says why.
 * A refused save returns false, keeps the values in memory and is logged once, however often it is
 * tried again. Open makes a fresh store over the real path, and its log sink is shared by all
 * openings in a test.
 */
using System.Diagnostics;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

/// <summary>The file storage over real files where the expected names are taken by something else.</summary>
public sealed class StorageCornerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    /// <summary>
    /// The path defaults to PrefsPath; tests pass another to read a link's target directly or to
    /// start a second store.
    /// </summary>
    private Preferences Open(string? path = null)
    {
        var log = new Logger(() => 0);
        log.AddSink(_sink);
        return new Preferences(new FilePreferencesStorage(path ?? PrefsPath), log);
    }

    [Fact]
    public void ADamagedFileIsKeptAsideUnderANameThatNothingTakes()
    {
        File.WriteAllText(PrefsPath, "broken");
        // The blockers are directories, which File.Exists does not report, so the search for a
        // free name has to notice more than files. With `.corrupt` and `.corrupt-1` taken, the
        // next name is `.corrupt-2`.
        Directory.CreateDirectory(PrefsPath + ".corrupt");
        Directory.CreateDirectory(PrefsPath + ".corrupt-1");

        var prefs = Open();
        prefs.SetInt("level", 2);
        Assert.True(prefs.Save());

        Assert.Equal("broken", File.ReadAllText(PrefsPath + ".corrupt-2"));
        Assert.True(Directory.Exists(PrefsPath + ".corrupt") && Directory.Exists(PrefsPath + ".corrupt-1"));
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("prefs.json.corrupt-2", StringComparison.Ordinal));
        Assert.Equal(2, Open().GetInt("level"));
    }

    /// <summary>
    /// The first row has an entry that can be salvaged and the second has none; neither may be
    /// saved over. The third takes the other way out, where the damaged file itself is deleted.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": {\"int\": 3}, \"coins\": {\"int\": \"ten\"}}", false)]
    [InlineData("broken", false)]
    [InlineData("broken", true)]
    public void ADamagedFileThatCannotBeKeptAsideIsNeverSavedOver(string damaged, bool playerRemovesIt)
    {
        File.WriteAllText(PrefsPath, damaged);
        // Builds the hundred names from `.corrupt` to `.corrupt-99` and blocks them all, so no
        // name is left for the damaged file. The list must cover all the names the storage tries,
        // or the saves below would succeed.
        var asideNames = Enumerable.Range(0, 100).Select(n => n == 0 ? PrefsPath + ".corrupt" : $"{PrefsPath}.corrupt-{n}").ToArray();
        foreach (var name in asideNames) Directory.CreateDirectory(name);

        var prefs = Open();
        prefs.SetInt("level", 4);

        Assert.False(prefs.Save());
        // The repeated save must fail as well, but the single "not saved" error below shows that
        // it is not reported again.
        Assert.False(prefs.Save());
        Assert.Equal(damaged, File.ReadAllText(PrefsPath));
        var refusal = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not saved", StringComparison.Ordinal));
        Assert.Contains("could not be kept aside", refusal.Text, StringComparison.Ordinal);

        // Once a name is free the damaged file goes there, or once it is gone there is nothing left to keep, and
        // saving goes on.
        if (playerRemovesIt) File.Delete(PrefsPath);
        else Directory.Delete(asideNames[^1]);
        // Save itself tries again to move the damaged file away. In the first two rows the freed
        // name is the last, `.corrupt-99`, so the search has to reach the end of the list.
        Assert.True(prefs.Save());
        if (!playerRemovesIt) Assert.Equal(damaged, File.ReadAllText(asideNames[^1]));
        // In the first row the file held level 3, so reading 4 shows that the player's newer value
        // won over the salvaged one.
        Assert.Equal(4, Open().GetInt("level"));
    }

    [Fact]
    public void ADirectoryWhereTheTemporaryFileGoesIsNamedAndSavingGoesOn()
    {
        Directory.CreateDirectory(PrefsPath + ".tmp");
        var prefs = Open();

        for (int level = 1; level <= 2; level++)
        {
            prefs.SetInt("level", level);
            Assert.True(prefs.Save());
            Assert.Equal(level, Open().GetInt("level"));
        }

        Assert.True(Directory.Exists(PrefsPath + ".tmp"));
        // Names leaves directories out, so the `.tmp` directory checked above does not appear;
        // what this excludes is a leftover file under some other temporary name.
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
        // Two saves meet the directory, yet the warning is given once.
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("prefs.json.tmp' is a directory", StringComparison.Ordinal));
    }

    [Fact]
    public void ALinkToAFileIsSavedThroughAndStaysALink()
    {
        var real = Directory.CreateDirectory(_folder.File("elsewhere")).FullName;
        var target = Path.Combine(real, "kept.json");
        File.WriteAllText(target, "{\"level\": {\"int\": 3}}");
        // The link's target is relative, so it must be resolved from the folder the link is in,
        // not from the current directory.
        File.CreateSymbolicLink(PrefsPath, Path.Combine("elsewhere", "kept.json"));

        var prefs = Open();
        Assert.Equal(3, prefs.GetInt("level"));
        prefs.SetInt("level", 4);
        Assert.True(prefs.Save());

        // LinkTarget gives the text stored in the link. Renaming a new file onto prefs.json would
        // have replaced the link with a plain file, and this would be null.
        Assert.Equal(Path.Combine("elsewhere", "kept.json"), new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(4, Open(target).GetInt("level"));
        // Saving through the link must not leave a temporary file beside the target either.
        Assert.Equal(new[] { "kept.json" }, Directory.GetFileSystemEntries(real).Select(Path.GetFileName));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void ALinkToNothingIsNamedAndLeftAsItIs()
    {
        // The target's folder does not exist, so the link leads nowhere. That is not treated like
        // a missing file: opening logs an error, and saving fails without replacing the link.
        File.CreateSymbolicLink(PrefsPath, "/nonexistent/prefs.json");

        var prefs = Open();
        prefs.SetInt("level", 4);
        Assert.False(prefs.Save());

        Assert.Equal("/nonexistent/prefs.json", new FileInfo(PrefsPath).LinkTarget);
        var refusal = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("are not read", StringComparison.Ordinal));
        Assert.Contains("a link to '/nonexistent/prefs.json', which is not there", refusal.Text, StringComparison.Ordinal);
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void WhereASandboxForbidsStatxTheStoreStillReadsAndSaves()
    {
        Skip.IfNot(StatxRefused.CanRun, "the sandbox filter is written for Linux on x64 and arm64");
        File.WriteAllText(PrefsPath, "{\"level\": {\"int\": 3}}");

        // Run carries out the body on a thread where statx fails and rethrows its exception here,
        // so a failed assertion inside still fails the test. Opening and saving both have to
        // happen inside the body to meet the refusal.
        StatxRefused.Run(() =>
        {
            var prefs = Open();
            Assert.Equal(3, prefs.GetInt("level"));
            prefs.SetInt("level", 4);
            Assert.True(prefs.Save());

            // Nothing exists at this path yet, so the case of a missing file is covered too,
            // besides replacing an existing one.
            var first = Open(_folder.File("first.json"));
            first.SetInt("level", 1);
            Assert.True(first.Save());
        });

        Assert.Empty(_sink.Lines);
        Assert.Equal(4, Open().GetInt("level"));
        Assert.Equal(new[] { "first.json", "prefs.json" }, _folder.Names());
    }

    public static TheoryData<string> ThingsInTheWay => new() { "directory", "fifo", "device" };

    [Theory]
    [MemberData(nameof(ThingsInTheWay))]
    public async Task SomethingOtherThanAFileIsLeftAloneAndTheStoreLivesInMemory(string thing)
    {
        // The returned word serves twice: the log must contain it, and Describe must give it again
        // at the end.
        string expected = MakeThing(thing);

        // Opening a FIFO to read waits for a writer: a hang here is the fault, so it is given a bound.
        var opening = Task.Run(() => Open());
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) != opening)
        {
            // Opening the FIFO for writing and closing it at once releases a reader still waiting,
            // so the stuck task can end before the test is failed.
            using (new FileStream(PrefsPath, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("Reading the preferences blocked.");
        }
        var prefs = await opening;

        Assert.Empty(prefs.Keys);
        // This must come before the saves, which add an error of their own.
        var refusal = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(expected, refusal.Text, StringComparison.Ordinal);
        Assert.Contains("not a regular file", refusal.Text, StringComparison.Ordinal);

        prefs.SetInt("level", 4);
        Assert.False(prefs.Save());
        // A changed value makes the store dirty again, so the second Save is a real attempt; still
        // just one "could not be saved" error may appear.
        prefs.SetInt("level", 5);
        Assert.False(prefs.Save());
        Assert.Equal(5, prefs.GetInt("level"));
        var saveRefusal = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Contains("not a regular file", saveRefusal.Text, StringComparison.Ordinal);

        Assert.Equal(expected, Describe(PrefsPath));
        // All entries are listed here, not just files as with Names, since the thing itself may be
        // a directory. No temporary or set-aside name may have appeared next to it.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName).ToArray());
    }

    /// <summary>
    /// Puts the named thing at PrefsPath and returns the word for it that the log should use. The
    /// directory gets a file inside, so that Describe can tell whether it was emptied.
    /// </summary>
    private string MakeThing(string thing)
    {
        switch (thing)
        {
            case "directory":
                Directory.CreateDirectory(PrefsPath);
                File.WriteAllText(Path.Combine(PrefsPath, "inside"), "kept");
                return "directory";
            case "fifo":
                Run("mkfifo", PrefsPath);
                return "named pipe";
            default:
                // A link, so nothing can ever happen to the system's own device node.
                File.CreateSymbolicLink(PrefsPath, "/dev/null");
                return "device";
        }
    }

    /// <summary>
    /// Names what is at the path now, in MakeThing's words. The link check comes first because
    /// Directory.Exists follows links; "link", "emptied directory" and "something else" match no
    /// expected word, so they fail the comparison.
    /// </summary>
    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return target == "/dev/null" ? "device" : "link";
        if (Directory.Exists(path)) return File.Exists(Path.Combine(path, "inside")) ? "directory" : "emptied directory";
        return Run("stat", "-c", "%F", path).Trim() == "fifo" ? "named pipe" : "something else";
    }

    /// <summary>
    /// Runs a program and returns its output, failing the test on a non-zero exit code. The output
    /// is read to its end before waiting for the exit, because a child with a full pipe would
    /// otherwise never finish.
    /// </summary>
    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output;
    }
}
