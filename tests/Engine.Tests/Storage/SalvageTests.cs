/*
 * Covers files in which some entries are bad and others are fine. On opening, the good entries are
 * loaded, the bad ones are refused with a warning that names the key, and an error reports the
 * file as damaged. The untouched bytes are moved aside, and the kept entries are written back to
 * prefs.json straight away. The tests also hold the log to a bounded size and the reading to a
 * bounded time when the input is close to the size limit.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

/// <summary>A stored file with some bad entries keeps every entry that reads well.</summary>
public sealed class SalvageTests : IDisposable
{
    /// <summary>
    /// Two sound entries without the outer braces, so a row can put bad content before or after
    /// them. The tests expect level 3 and name "ann" back from them.
    /// </summary>
    private const string Good = "\"level\": {\"int\": 3}, \"name\": {\"string\": \"ann\"}";

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    private Preferences Open()
    {
        var log = new Logger(() => 0);
        log.AddSink(_sink);
        return new Preferences(new FilePreferencesStorage(PrefsPath), log);
    }

    /// <summary>
    /// In the rows with a key, the damage belongs to one entry. In the last two it does not: the
    /// text breaks off inside a value, or goes on after the closing brace, so refusedKey is null
    /// and no named warning is looked for. In the row with "coins" twice, both values would be
    /// valid alone, but the key is refused altogether.
    /// </summary>
    [Theory]
    [InlineData("{" + Good + ", \"coins\": {\"int\": \"ten\"}}", "coins")]
    [InlineData("{\"coins\": 10, " + Good + "}", "coins")]
    [InlineData("{\"level\": {\"int\": 3}, \"coins\": {\"int\": 1, \"float\": 2}, \"name\": {\"string\": \"ann\"}}", "coins")]
    [InlineData("{\"level\": {\"int\": 3}, \"coins\": {\"int\": 99999999999}, \"name\": {\"string\": \"ann\"}}", "coins")]
    [InlineData("{\"level\": {\"int\": 3}, \"coins\": {\"bool\": true}, \"name\": {\"string\": \"ann\"}}", "coins")]
    [InlineData("{\"level\": {\"int\": 3}, \"coins\": {\"int\": 1}, \"name\": {\"string\": \"ann\"}, \"coins\": {\"int\": 2}}", "coins")]
    [InlineData("{\"level\": {\"int\": 3}, \"coins\": [[[{\"int\": 1}]]], \"name\": {\"string\": \"ann\"}}", "coins")]
    [InlineData("{" + Good + ", \"coins\": {\"str", null)]
    [InlineData("{" + Good + "} and then some junk", null)]
    public void EntriesThatReadWellAreKeptAndTheFileIsKeptAsideWhole(string content, string? refusedKey)
    {
        File.WriteAllText(PrefsPath, content);

        var prefs = Open();

        Assert.Equal(3, prefs.GetInt("level"));
        Assert.Equal("ann", prefs.GetString("name"));
        Assert.False(prefs.HasKey("coins"));
        if (refusedKey is not null)
            Assert.Contains(_sink.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains($"'{refusedKey}'", StringComparison.Ordinal));
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("damaged", StringComparison.Ordinal));
        // Apart from prefs.json, which is there again with the salvaged entries, exactly one other
        // file may exist.
        var aside = Assert.Single(_folder.Names(), n => n != "prefs.json");
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));

        // What was kept is on disk again at once: a crash now loses nothing that read well.
        _sink.Clear();
        var again = Open();
        Assert.Equal(3, again.GetInt("level"));
        Assert.Equal("ann", again.GetString("name"));
        // The sink was cleared before this second opening, so an empty log means the rewritten
        // file reads without any complaint.
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void AHugeRefusedKeyIsNamedByItsBeginningOnly()
    {
        // The key is 1,000,004 characters long, while the whole warning may take at most 200.
        string key = "junk" + new string('x', 1_000_000);
        File.WriteAllText(PrefsPath, "{" + Good + ", \"" + key + "\": {\"int\": \"ten\"}}");

        var prefs = Open();

        Assert.Equal(3, prefs.GetInt("level"));
        var line = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("The stored preference 'junkxxx", line.Text, StringComparison.Ordinal);
        // The ellipsis inside the quotes marks the key as cut short, and the reason still follows
        // it in full.
        Assert.Contains("…' is refused: it has a bad int value.", line.Text, StringComparison.Ordinal);
        Assert.InRange(line.Text.Length, 1, 200);
    }

    [Fact]
    public void AStringThatIsNotUtf8IsRefusedByKeyAndTheFileIsKeptAsideByteForByte()
    {
        // The bytes 0xFF and 0xFE never occur in valid UTF-8, so the content is put together as
        // bytes and not from a string. The JSON around them is sound, which is why "coins" alone
        // is refused and the "name" after it is still read.
        byte[] content = [.. "{\"level\": {\"int\": 3}, \"coins\": {\"string\": \"ab"u8, 0xFF, 0xFE, .. "\"}, \"name\": {\"string\": \"ann\"}}"u8];
        File.WriteAllBytes(PrefsPath, content);

        var prefs = Open();

        Assert.Equal(3, prefs.GetInt("level"));
        Assert.Equal("ann", prefs.GetString("name"));
        Assert.False(prefs.HasKey("coins"));
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'coins' is refused: its text is not valid UTF-8", StringComparison.Ordinal));
        // Comparing bytes matters: decoding and encoding again would turn the two bad bytes into
        // replacement characters.
        Assert.Equal(content, File.ReadAllBytes(_folder.File("prefs.json.corrupt")));
    }

    [Fact]
    public async Task AFileOfHundredsOfThousandsOfBadEntriesIsReadAtOnceAndLoggedInFewLines()
    {
        // Near the size limit: every entry refused, then one key given twice at the far end.
        var entries = Enumerable.Range(0, 300_000).Select(i => $"\"k{i}\": 0").Append("\"k7\": 1").Prepend(Good);
        // The text comes to roughly 3.8 million bytes, below the 4,194,304 limit, so it is really
        // parsed and not turned away for its size.
        File.WriteAllText(PrefsPath, "{" + string.Join(",", entries) + "}");

        var opening = Task.Run(Open);
        // Refused entries were once matched against each other, which took minutes: a hang here is the fault.
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))));
        // The task has already finished here; awaiting it hands over the store, or rethrows
        // whatever opening threw.
        var prefs = await opening;

        Assert.Equal(3, prefs.GetInt("level"));
        Assert.Equal("ann", prefs.GetString("name"));
        Assert.Contains(_sink.Lines, l => l.Text.Contains("'k0' is refused: it is not one typed value", StringComparison.Ordinal));
        Assert.Contains(_sink.Lines, l => l.Text.Contains("'k7' is refused: it appears more than once", StringComparison.Ordinal));
        // 300,000 refused keys less 299,980 leaves 20 that get a line of their own; the rest share
        // this one.
        Assert.Contains(_sink.Lines, l => l.Text.Contains("299,980 more stored preferences are refused", StringComparison.Ordinal));
        // The total counts keys: k7 occurs twice among the bad entries but adds one to the
        // 300,000.
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("(300,000 entries refused)", StringComparison.Ordinal));
        // The bound of 25 leaves a little room beyond the 20 named keys, the summary and the
        // error.
        Assert.InRange(_sink.Lines.Count, 1, 25);
    }
}
