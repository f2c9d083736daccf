/*
 * Checks which addresses DesktopSystemActions agrees to open, how it passes arguments to a
 * program, where its device identifier comes from and that quitting is recorded. The Actions
 * helper gives it a starter that only notes the ProcessStartInfo in _started and returns a set
 * answer, so no program runs; one test leaves the real starter in. Files go under a folder with a
 * fresh name, removed in Dispose, and errors are read back from _log.
 */
using System.Diagnostics;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Tests;

public sealed class DesktopSystemActionsTests : IDisposable
{
    /// <summary>
    /// Only named here. Some tests never create it, hence the check in Dispose before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"tessera-actions-{Guid.NewGuid():N}");
    private readonly MemoryLogSink _log = new();
    private readonly List<ProcessStartInfo> _started = new();

    /// <summary>
    /// Without a path, the machine id is looked for in a file that does not exist, which keeps the
    /// real one out of the tests. Two calls within one test share the data folder, so the second
    /// finds what the first stored.
    /// </summary>
    private DesktopSystemActions Actions(string? machineIdPath = null, bool starts = true)
    {
        var logger = new Logger(() => 0);
        logger.AddSink(_log);
        return new DesktopSystemActions(Path.Combine(_folder, "data"), logger, info => { _started.Add(info); return starts; },
            machineIdPath ?? Path.Combine(_folder, "no-machine-id"));
    }

    /// <summary>
    /// Other schemes, addresses with no scheme or no host, and web addresses holding a blank, a
    /// quote or a line break.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "file:///etc/passwd",
        "javascript:alert(1)",
        "ftp://x",
        "mailto:someone@example.com",
        "example.com/page",
        "/relative/path",
        "",
        "http://example.com/a b",
        "https://example.com/\"; rm -rf ~ #",
        "https://example.com/'quoted'",
        " https://example.com",
        "https://example.com/\nsecond-line",
        "http:///no-host",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void OpenUrlRefusesWhatIsNotAPlainWebAddress(string url)
    {
        // The starter would answer true here, so a false does not come from an opener that failed
        // to start.
        var actions = Actions();

        Assert.False(actions.OpenUrl(url));

        Assert.Empty(_started);
        Assert.True(_log.Contains("Refused to open", LogLevel.Error));
    }

    [Theory]
    [InlineData("https://example.com/help?topic=a&b=2")]
    [InlineData("http://example.org/")]
    public void OpenUrlStartsXdgOpenWithTheAddressAsOneArgumentAndNoShell(string url)
    {
        var actions = Actions();

        Assert.True(actions.OpenUrl(url));

        var info = Assert.Single(_started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { url }, info.ArgumentList);
        // ArgumentList passes its entries on one by one, while Arguments is a single string that
        // gets split again. Process.Start accepts only one of the two, so this one must stay
        // empty.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void OpenUrlReportsAnOpenerThatDidNotStart()
    {
        var actions = Actions(starts: false);

        Assert.False(actions.OpenUrl("https://example.com/"));
        Assert.True(_log.Contains("did not start", LogLevel.Error));
    }

    [Fact]
    public void StartProgramHandsEveryArgumentOverAsItStandsWithoutAShell()
    {
        var actions = Actions();
        // A shell would split, expand or run parts of these; they have to arrive unchanged and in
        // the same order.
        string[] arguments = ["/home/ada/My \"Pictures\"; rm -rf ~", "$(id)", "-R"];

        Assert.True(actions.StartProgram("xdg-open", arguments));

        var info = Assert.Single(_started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(arguments, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void AProgramThatIsNotInstalledIsLoggedWithTheSystemsReason()
    {
        var logger = new Logger(() => 0);
        logger.AddSink(_log);
        // The real starter: nothing is faked between the game and the system here.
        var actions = new DesktopSystemActions(Path.Combine(_folder, "data"), logger, machineIdPath: Path.Combine(_folder, "no-machine-id"));

        Assert.False(actions.StartProgram("tessera-no-such-file-browser", ["/tmp"]));
        // The text checked ends at the colon because the reason after it is the system's wording,
        // which can differ.
        Assert.True(_log.Contains("tessera-no-such-file-browser could not be started: ", LogLevel.Error));
    }

    [Fact]
    public void DeviceIdentifierIsAStableKeyedHashThatHidesTheMachineId()
    {
        Directory.CreateDirectory(_folder);
        var machineId = Path.Combine(_folder, "machine-id");
        // The line break at the end is part of the file but not of the id; the plain hash compared
        // below is taken without it.
        File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
        var other = Path.Combine(_folder, "other-machine-id");
        File.WriteAllText(other, "fedcba9876543210fedcba9876543210\n");

        var id = Actions(machineId).DeviceIdentifier;

        // 64 lower-case hex digits stand for 32 bytes, the length of a SHA-256 value.
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain("0123456789abcdef", id);
        Assert.NotEqual(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("0123456789abcdef0123456789abcdef"u8)), id);
        Assert.Equal(id, Actions(machineId).DeviceIdentifier);
        Assert.NotEqual(id, Actions(other).DeviceIdentifier);
    }

    [Fact]
    public void WithoutMachineIdARandomIdIsStoredOnceAndReused()
    {
        // Two separate instances, so the same answer can only have come through the file in the
        // data folder and not from memory.
        var first = Actions().DeviceIdentifier;
        var second = Actions().DeviceIdentifier;

        Assert.Equal(first, second);
        var stored = File.ReadAllText(Path.Combine(_folder, "data", "device-id"));
        // The stored text must not appear within the identifier, so the identifier is not simply
        // the file's content.
        Assert.DoesNotContain(stored, first);
        Assert.Matches("^[0-9a-f]{64}$", first);
    }

    [Fact]
    public void QuitIsRecordedAndTheDataFolderIsCreatedOnUse()
    {
        var actions = Actions();
        Assert.False(actions.QuitRequested);

        actions.Quit();

        Assert.True(actions.QuitRequested);
        // Nothing in this test makes the folder, so it exists only if the actions object created
        // it.
        Assert.True(Directory.Exists(actions.DataFolder));
        Assert.False(string.IsNullOrWhiteSpace(actions.OperatingSystem));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
