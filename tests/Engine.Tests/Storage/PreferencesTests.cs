/*
 * Checks the typed key-value store that keeps ints, floats and strings in memory and writes them
 * out on Save. Most tests set values through one store, save, and open a second store on the same
 * storage, so that what they read has passed through the written form. Others put damaged text in
 * place before opening and check that the store starts empty, the text is kept aside and the log
 * says why. The last tests hold the in-memory storage to the same behaviour as the file.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by every store a test opens, so its lines add up over several Open calls, and the
    /// counts below cover them together.
    /// </summary>
    private readonly MemoryLogSink _sink = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    /// <summary>
    /// Builds a new store on each call, and the constructor loads the storage at once. Calling it
    /// again therefore shows what was saved, not what an earlier store still holds in memory.
    /// Without an argument the stores meet in prefs.json; a memory storage has to be passed in
    /// again to be shared.
    /// </summary>
    private Preferences Open(IPreferencesStorage? storage = null)
    {
        var log = new Logger(() => 0);
        log.AddSink(_sink);
        return new Preferences(storage ?? new FilePreferencesStorage(PrefsPath), log);
    }

    [Fact]
    public void AbsentKeysGiveZeroAndEmpty()
    {
        var prefs = Open();
        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal(0f, prefs.GetFloat("missing"));
        Assert.Equal("", prefs.GetString("missing"));
        Assert.Equal(5, prefs.GetInt("missing", 5));
        Assert.False(prefs.HasKey("missing"));
        // Asking for a key that is not there is normal and must not fill the log.
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void AKeyOfAnotherTypeReadsAsTheDefault()
    {
        var prefs = Open();
        prefs.SetInt("n", 3);
        prefs.SetFloat("f", 1.5f);
        prefs.SetString("s", "text");
        // Types are not converted, not even int to float: the stored 3 reads as 0 and not as 3.
        Assert.Equal(0f, prefs.GetFloat("n"));
        Assert.Equal("", prefs.GetString("n"));
        Assert.Equal(0, prefs.GetInt("f"));
        Assert.Equal(0, prefs.GetInt("s"));
        Assert.Equal(0f, prefs.GetFloat("s"));
    }

    [Fact]
    public void ReadingByARuleLogsEveryStoredValueItRefusesByKey()
    {
        var prefs = Open();
        prefs.SetInt("flag", 1);
        prefs.SetInt("big", 7);
        prefs.SetString("text", "1");
        prefs.SetFloat("half", 0.5f);
        bool IsFlag(int v) => v is 0 or 1;

        Assert.Equal(1, prefs.ReadInt("flag", IsFlag, "an int 0 or 1"));
        // Null covers both an absent key and a refused value; the log is what tells them apart,
        // and an absent key leaves no line.
        Assert.Null(prefs.ReadInt("absent", IsFlag, "an int 0 or 1"));
        Assert.Empty(_sink.Lines);

        Assert.Null(prefs.ReadInt("big", IsFlag, "an int 0 or 1"));
        // The string "1" is not parsed, although the int 1 would satisfy the rule.
        Assert.Null(prefs.ReadInt("text", IsFlag, "an int 0 or 1"));
        Assert.Null(prefs.ReadString("half"));
        Assert.Equal("1", prefs.ReadString("text"));

        // The lines follow the order of the reads. The words after "not" are the description
        // passed to ReadInt, while ReadString supplies "a string" itself.
        Assert.Equal(new[]
        {
            "The stored preference 'big' is not used: it holds the int 7, not an int 0 or 1.",
            "The stored preference 'text' is not used: it holds the string \"1\", not an int 0 or 1.",
            "The stored preference 'half' is not used: it holds the float 0.5, not a string.",
        }, _sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    [Fact]
    public void WritesStayInMemoryUntilSave()
    {
        var prefs = Open();
        prefs.SetInt("level", 12);
        Assert.False(File.Exists(PrefsPath));
        // The second store finds no file yet, so it gives the default while the first one already
        // holds 12.
        Assert.Equal(0, Open().GetInt("level"));
        Assert.True(prefs.IsDirty);

        Assert.True(prefs.Save());

        Assert.False(prefs.IsDirty);
        Assert.Equal(12, Open().GetInt("level"));
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntsRoundTrip(int value)
    {
        var prefs = Open();
        prefs.SetInt("k", value);
        prefs.Save();
        Assert.Equal(value, Open().GetInt("k"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-3.75f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsRoundTrip(float value)
    {
        var prefs = Open();
        prefs.SetFloat("k", value);
        Assert.True(prefs.Save());
        // JSON numbers cannot express NaN or the infinities, so these rows check that they survive
        // the file anyway. Assert.Equal treats NaN as equal to NaN, unlike the == operator.
        Assert.Equal(value, Open().GetFloat("k"));
        // Reopening a file that the loader took for damaged would log an error.
        Assert.DoesNotContain(_sink.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("quotes \" and \\ backslash\nnew line")]
    [InlineData("ünïcødé ✓ 😀")]
    public void StringsRoundTrip(string value)
    {
        var prefs = Open();
        prefs.SetString("k", value);
        prefs.Save();
        Assert.Equal(value, Open().GetString("k"));
    }

    [Fact]
    public void DeletedKeysAreGoneAfterSave()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Save();
        prefs.DeleteKey("a");
        prefs.Save();
        // The store is reopened to show that the deletion reached the file and that the untouched
        // key "b" came through the second save.
        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
        again.DeleteAll();
        again.Save();
        Assert.Empty(Open().Keys);
    }

    /// <summary>
    /// Together the rows fix the format: one top-level object in which each key holds an object
    /// with exactly one member, int, float or string, whose value has that type. A repeated key is
    /// damage too, and so is 99999999999, which is above the int limit of 2,147,483,647. One bad
    /// entry empties the whole store, so no half-read state is used.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"level\": {\"str")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("{\"level\": 3}")]
    [InlineData("{\"level\": {\"int\": \"three\"}}")]
    [InlineData("{\"level\": {\"int\": 3.5}}")]
    [InlineData("{\"level\": {\"float\": \"fast\"}}")]
    [InlineData("{\"level\": {\"string\": 5}}")]
    [InlineData("{\"level\": {\"int\": null}}")]
    [InlineData("{\"level\": {\"bool\": true}}")]
    [InlineData("{\"level\": {\"int\": 3, \"float\": 2}}")]
    [InlineData("{\"level\": {}}")]
    [InlineData("{\"level\": {\"int\": 3}, \"level\": {\"int\": 4}}")]
    [InlineData("{\"level\": {\"int\": 99999999999}}")]
    public void ADamagedFileGivesAnEmptyStoreIsKeptAsideAndLogged(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var prefs = Open();

        Assert.Empty(prefs.Keys);
        Assert.Equal(0, prefs.GetInt("level"));
        Assert.False(File.Exists(PrefsPath));
        // The file was renamed, not copied: one entry remains, under a name the test does not
        // prescribe, with the content unchanged.
        var aside = Assert.Single(_folder.Names());
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("damaged", StringComparison.Ordinal));

        // the game goes on: the next save writes a good file beside the kept copy
        prefs.SetInt("level", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Open().GetInt("level"));
        // The new prefs.json and the copy kept aside; the save must not have replaced the latter.
        Assert.Equal(2, _folder.Names().Length);
    }

    [Theory]
    [InlineData("", "(the file is empty)")]
    [InlineData(" \n\t", "(the file is empty)")]
    [InlineData("{\"a\": {\"int\": 1},\n  x", "after 1 entry (not valid JSON at line 2, byte 3: ")]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": {\"int\": 2}, \"c\": {\"str", "after 2 entries (not valid JSON at line 1, byte ")]
    public void TheLogSaysWhereAndHowTheTextIsDamaged(string content, string expected)
    {
        File.WriteAllText(PrefsPath, content);

        Open();

        var line = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(expected, line.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("LineNumber", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void EachDamagedFileKeptAsideGetsItsOwnName()
    {
        // Opening moves the broken file away, which frees prefs.json for the next round. A fixed
        // name for the copies would leave just the last one.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(PrefsPath, $"broken {i}");
            Open();
        }
        var names = _folder.Names();
        Assert.Equal(3, names.Length);
        // Contents are compared in sorted order, so the test does not depend on how the copies are
        // named.
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, names.Select(n => File.ReadAllText(_folder.File(n))).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AMissingFileIsAnEmptyStoreWithoutComplaint()
    {
        // Opening on a nested path with no file is silent, and the later save has to succeed there
        // without the test creating sub/dir.
        var prefs = Open(new FilePreferencesStorage(_folder.File("sub/dir/prefs.json")));
        Assert.Empty(prefs.Keys);
        Assert.Empty(_sink.Lines);
        prefs.SetString("x", "y");
        Assert.True(prefs.Save());
        Assert.True(File.Exists(_folder.File("sub/dir/prefs.json")));
    }

    [Fact]
    public void TheMemoryStorageBehavesLikeAFile()
    {
        // The constructor argument plays the part of a file that already exists, here one whose
        // top level is an array and not an object.
        var storage = new MemoryPreferencesStorage("[broken]");
        var prefs = Open(storage);
        Assert.Empty(prefs.Keys);
        Assert.Equal(new[] { "[broken]" }, storage.KeptAside);
        prefs.SetInt("a", 4);
        prefs.Save();
        // Setting the broken text aside does not count as a write; the one counted comes from
        // Save.
        Assert.Equal(1, storage.Writes);
        Assert.Equal(4, Open(storage).GetInt("a"));
    }

    [Fact]
    public void TheMemoryStorageReadsBackExactlyTheLastWriteWhateverCameBefore()
    {
        var storage = new MemoryPreferencesStorage();
        Assert.Null(storage.Read());
        storage.Write(new string('x', 5000) + "é");
        // Kept across the later writes, so that its length can be checked at the end: a buffer
        // reused or cut down by the storage would show there.
        var longer = storage.Read();
        // A shorter text after a longer one, once as text and once as bytes: nothing of the longer one shows.
        storage.Write("{\"a\":1}");
        Assert.Equal("{\"a\":1}"u8.ToArray(), storage.Read());
        storage.Write("ü"u8);
        // The bytes overload was used, so Text has to decode UTF-8 to give the letter back.
        Assert.Equal("ü", storage.Text);
        // 5,000 one-byte characters plus é, which takes two bytes in UTF-8.
        Assert.Equal(5002, longer!.Length);
        Assert.Equal(3, storage.Writes);
        storage.Delete();
        // After a delete the storage is back to the state of a missing file, null and not empty,
        // in both views.
        Assert.Null(storage.Read());
        Assert.Null(storage.Text);
    }
}
