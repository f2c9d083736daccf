/*
 * Runs the file-backed preferences storage against a temporary folder on the real file system,
 * checking after failures what is left under the real name and beside it. Failures are injected
 * through delegates on the storage: AfterPartialWrite breaks off a write midway, while FlushFile
 * and FlushFolder stand in for the flush steps. A hook stays in force until it is set again, so
 * the good copy must be written before the hook is set. Some tests go through Preferences, which
 * loads from the storage when constructed and writes on Save, to show how a storage failure
 * reaches the log and the dirty flag.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class FilePreferencesStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// tests can reuse the name prefs.json without meeting each other's files.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(InvalidOperationException))]
    public void AnInterruptedWriteLeavesTheOldFileAndNoTemporaryFile(Type failure)
    {
        var path = _folder.File("prefs.json");
        var storage = new FilePreferencesStorage(path);
        storage.Write("{\"old\": {\"int\": 1}}");
        // The exception is built by reflection from one string, so a type added to the InlineData
        // rows needs a public constructor that takes a message.
        storage.AfterPartialWrite = () => throw (Exception)Activator.CreateInstance(failure, "power cut")!;

        var thrown = Assert.ThrowsAny<Exception>(() => storage.Write("{\"new\": {\"int\": 2}, \"padding\": {\"string\": \"xxxxxxxxxxxx\"}}"));

        // ThrowsAny accepts subclasses, so this exact check is what shows that the hook's
        // exception comes out of Write unwrapped, whatever its type.
        Assert.IsType(failure, thrown);
        Assert.Equal("{\"old\": {\"int\": 1}}", File.ReadAllText(path));
        // The full listing is compared, so a leftover temporary file under any name fails the
        // test, not just one ending in .tmp.
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
    }

    [Fact]
    public void AnInterruptedSaveIsLoggedAndTheStoreOnDiskStaysReadable()
    {
        var path = _folder.File("prefs.json");
        var sink = new MemoryLogSink();
        var log = new Logger(() => 0);
        log.AddSink(sink);
        var storage = new FilePreferencesStorage(path);
        var prefs = new Preferences(storage, log);
        prefs.SetInt("coins", 10);
        Assert.True(prefs.Save());

        // From here memory holds 20 and the disk 10. Save must turn the storage's exception into
        // false and an error line instead of letting it through to the game.
        prefs.SetInt("coins", 20);
        storage.AfterPartialWrite = () => throw new IOException("disk full");
        Assert.False(prefs.Save());

        Assert.True(prefs.IsDirty);
        Assert.Equal(20, prefs.GetInt("coins"));
        Assert.True(sink.Contains("disk full", LogLevel.Error));
        // A second Preferences loads from the disk, so it sees the 10 of the last good save and
        // not the 20 held in memory.
        Assert.Equal(10, new Preferences(new FilePreferencesStorage(path), log).GetInt("coins"));
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());

        // No value is set again before the retry: the 20 reaches the disk only because the failed
        // save kept it in memory and left the store dirty.
        storage.AfterPartialWrite = null;
        Assert.True(prefs.Save());
        Assert.Equal(20, new Preferences(new FilePreferencesStorage(path), log).GetInt("coins"));
    }

    [Fact]
    public void AWriteReplacesTheWholeFile()
    {
        var path = _folder.File("prefs.json");
        var storage = new FilePreferencesStorage(path);
        // A long text followed by a short one catches writing in place without truncation, which
        // would leave 995 of the x characters behind "short".
        storage.Write(new string('x', 1000));
        storage.Write("short");
        Assert.Equal("short"u8.ToArray(), storage.Read());
        // A file that is not there reads as null rather than as an empty array, so callers can
        // tell a first start from an emptied file.
        Assert.Null(new FilePreferencesStorage(_folder.File("absent.json")).Read());
    }

    [Fact]
    public void AStaleTemporaryFileFromACrashIsOverwritten()
    {
        var path = _folder.File("prefs.json");
        // Nobody holds this leftover open, so Write may take over its name; the listing at the end
        // shows that it is gone after the rename.
        File.WriteAllText(path + ".tmp", "half a write from a crash");
        var storage = new FilePreferencesStorage(path);
        storage.Write("fresh");
        Assert.Equal("fresh", File.ReadAllText(path));
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
    }

    [Fact]
    public void ATemporaryFileAnotherRunningCopyIsStillWritingIsLeftToIt()
    {
        var path = _folder.File("prefs.json");
        // Held as a save in flight holds it: created anew and locked against everyone else.
        var other = new FileStream(path + ".tmp", FileMode.CreateNew, FileAccess.Write, FileShare.None);
        other.Write("{\"from\": "u8);
        other.Flush();
        var storage = new FilePreferencesStorage(path);

        // The usual temporary name is locked here, yet the write has to succeed without waiting
        // for the other copy or touching its file.
        storage.Write("fresh");

        Assert.Equal("fresh", File.ReadAllText(path));
        other.Write("{\"int\": 2}}"u8);
        other.Dispose();
        // The other copy now finishes its own save. Both halves of its text arrive intact, which
        // fails if the write in between truncated, renamed or deleted its temporary file.
        File.Move(path + ".tmp", path, overwrite: true);
        Assert.Equal("{\"from\": {\"int\": 2}}", File.ReadAllText(path));
    }

    [Fact]
    public void AFailedFlushNeverReplacesTheGoodCopy()
    {
        var path = _folder.File("prefs.json");
        var storage = new FilePreferencesStorage(path);
        storage.Write("good");
        // The flush must come before the rename: if it came after, "good" would already be
        // replaced when the exception is thrown.
        storage.FlushFile = _ => throw new IOException("input/output error");

        Assert.Throws<IOException>(() => storage.Write("not on the disk yet"));

        Assert.Equal("good", File.ReadAllText(path));
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
    }

    [Fact]
    public void TheFolderIsFlushedAfterTheRenameAndAFailureToFlushItIsToldOnce()
    {
        var path = _folder.File("prefs.json");
        var storage = new FilePreferencesStorage(path);
        var seen = new List<string>();
        // Each call records what the folder looks like at the moment of the flush. The new text
        // under the real name and no second file in the listing prove that the rename has already
        // happened.
        storage.FlushFolder = folder =>
        {
            seen.Add($"{folder}: {File.ReadAllText(path)}, {string.Join(" ", _folder.Names())}");
            // Null means success and a text is the reason for failure. The entry is added first,
            // so save 1 succeeds and saves 2 and 3 report the error.
            return seen.Count > 1 ? "input/output error" : null;
        };
        var sink = new MemoryLogSink();
        var log = new Logger(() => 0);
        log.AddSink(sink);
        var prefs = new Preferences(storage, log);

        for (int i = 1; i <= 3; i++)
        {
            prefs.SetInt("n", i);
            Assert.True(prefs.Save());
        }

        Assert.Equal(new[] { 1, 2, 3 }.Select(i => $"{_folder.Path}: {Stored(i)}, prefs.json"), seen);
        // Two flushes failed but one warning is expected, and Save returned true each time,
        // because the new content is already in place under its name.
        var warning = Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("could not be flushed (input/output error)", warning.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void DeleteRemovesTheFileOrALinkToItAndFlushesTheFolderButLeavesAFolderInItsPlace()
    {
        var path = _folder.File("game.json");
        var storage = new FilePreferencesStorage(path, "a saved-game file");
        var flushed = new List<string>();
        storage.FlushFolder = folder => { flushed.Add(folder); return null; };
        // Deleting what is not there neither throws nor flushes the folder, as nothing in it
        // changed.
        storage.Delete();
        Assert.Empty(flushed);

        storage.Write("{}");
        storage.Delete();
        Assert.Null(storage.Read());
        Assert.Empty(_folder.Names());
        // One flush comes from the write and one from the delete; both change the folder's
        // entries.
        Assert.Equal(new[] { _folder.Path, _folder.Path }, flushed);

        // A link goes, what it names stays: the next write makes a plain file again.
        var elsewhere = _folder.File("kept-elsewhere.json");
        File.WriteAllText(elsewhere, "{}");
        File.CreateSymbolicLink(path, elsewhere);
        storage.Delete();
        Assert.Equal(new[] { "kept-elsewhere.json" }, _folder.Names());
        storage.Write("{\"n\": 1}");
        // LinkTarget is null for anything that is not a link, so the write did not go through to
        // the old target.
        Assert.Null(new FileInfo(path).LinkTarget);

        // The plain file has to make way before a folder can take the same name.
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Throws<NotARegularFileException>(storage.Delete);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void TheRealFolderFlushWorksOnAFolderAndSaysWhyOnAMissingOne()
    {
        // The real function follows the same convention as the hook: null on success, otherwise a
        // text with the reason.
        Assert.Null(NativeFiles.FlushFolder(_folder.Path));
        Assert.NotNull(NativeFiles.FlushFolder(_folder.File("absent")));
    }

    [Fact]
    public void AHugeFileIsKeptAsideUnreadAndSaidToBeTooLarge()
    {
        var path = _folder.File("prefs.json");
        // Sparse: hundreds of megabytes on paper, nothing on the disk.
        using (var stream = new FileStream(path, FileMode.CreateNew)) stream.SetLength(300L * 1024 * 1024);
        var sink = new MemoryLogSink();
        var log = new Logger(() => 0);
        log.AddSink(sink);

        var prefs = new Preferences(new FilePreferencesStorage(path), log);

        Assert.Empty(prefs.Keys);
        // The stream length of 300 × 1024 × 1024 gives the 314,572,800 in the message, and
        // 4,194,304 is 4 × 1024 × 1024.
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("314,572,800 bytes, more than the 4,194,304", StringComparison.Ordinal));
        Assert.Equal(new[] { "prefs.json.corrupt" }, _folder.Names());
        Assert.Equal(300L * 1024 * 1024, new FileInfo(_folder.File("prefs.json.corrupt")).Length);
        // Each x takes one byte, so this text is a single byte over the limit. Write has to refuse
        // it, since a file that large would be set aside at the next load.
        Assert.Throws<IOException>(() => new FilePreferencesStorage(path).Write(new string('x', FilePreferencesStorage.MaxFileBytes + 1)));
    }

    [Fact]
    public void RandomBytesGiveAnEmptyStore()
    {
        var path = _folder.File("prefs.json");
        var bytes = new byte[64 * 1024];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        var sink = new MemoryLogSink();
        var log = new Logger(() => 0);
        log.AddSink(sink);

        var prefs = new Preferences(new FilePreferencesStorage(path), log);

        Assert.Empty(prefs.Keys);
        Assert.True(sink.Contains("damaged", LogLevel.Error));
        // Comparing bytes rather than text shows that the file was moved aside as it was, not
        // decoded and written again.
        Assert.Equal(bytes, File.ReadAllBytes(_folder.File("prefs.json.corrupt")));
    }

    /// <summary>
    /// Gives the exact text Save writes for a store with the single int "n", with two-space indents
    /// and bare line feeds. A change to the saved layout has to be matched here, or the folder
    /// flush test fails.
    /// </summary>
    private static string Stored(int n) => "{\n  \"n\": {\n    \"int\": " + n + "\n  }\n}";
}
