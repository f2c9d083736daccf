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
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("prefs.json.tmp' is a directory", StringComparison.Ordinal));
    }

    public static TheoryData<string> ThingsInTheWay => new() { "directory", "fifo", "device" };

    [Theory]
    [MemberData(nameof(ThingsInTheWay))]
    public async Task SomethingOtherThanAFileIsLeftAloneAndTheStoreLivesInMemory(string thing)
    {
        string expected = MakeThing(thing);

        // Opening a FIFO to read waits for a writer: a hang here is the fault, so it is given a bound.
        var opening = Task.Run(() => Open());
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) != opening)
        {
            using (new FileStream(PrefsPath, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("Reading the preferences blocked.");
        }
        var prefs = await opening;

        Assert.Empty(prefs.Keys);
        var refusal = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(expected, refusal.Text, StringComparison.Ordinal);
        Assert.Contains("not a regular file", refusal.Text, StringComparison.Ordinal);

        prefs.SetInt("level", 4);
        Assert.False(prefs.Save());
        prefs.SetInt("level", 5);
        Assert.False(prefs.Save());
        Assert.Equal(5, prefs.GetInt("level"));
        var saveRefusal = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Contains("not a regular file", saveRefusal.Text, StringComparison.Ordinal);

        Assert.Equal(expected, Describe(PrefsPath));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName).ToArray());
    }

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

    private static string Describe(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return target == "/dev/null" ? "device" : "link";
        if (Directory.Exists(path)) return File.Exists(Path.Combine(path, "inside")) ? "directory" : "emptied directory";
        return Run("stat", "-c", "%F", path).Trim() == "fifo" ? "named pipe" : "something else";
    }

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
