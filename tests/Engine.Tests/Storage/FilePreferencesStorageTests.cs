using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class FilePreferencesStorageTests : IDisposable
{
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
        storage.AfterPartialWrite = () => throw (Exception)Activator.CreateInstance(failure, "power cut")!;

        var thrown = Assert.ThrowsAny<Exception>(() => storage.Write("{\"new\": {\"int\": 2}, \"padding\": {\"string\": \"xxxxxxxxxxxx\"}}"));

        Assert.IsType(failure, thrown);
        Assert.Equal("{\"old\": {\"int\": 1}}", File.ReadAllText(path));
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

        prefs.SetInt("coins", 20);
        storage.AfterPartialWrite = () => throw new IOException("disk full");
        Assert.False(prefs.Save());

        Assert.True(prefs.IsDirty);
        Assert.Equal(20, prefs.GetInt("coins"));
        Assert.True(sink.Contains("disk full", LogLevel.Error));
        Assert.Equal(10, new Preferences(new FilePreferencesStorage(path), log).GetInt("coins"));
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());

        storage.AfterPartialWrite = null;
        Assert.True(prefs.Save());
        Assert.Equal(20, new Preferences(new FilePreferencesStorage(path), log).GetInt("coins"));
    }

    [Fact]
    public void AWriteReplacesTheWholeFile()
    {
        var path = _folder.File("prefs.json");
        var storage = new FilePreferencesStorage(path);
        storage.Write(new string('x', 1000));
        storage.Write("short");
        Assert.Equal("short", storage.Read());
        Assert.Null(new FilePreferencesStorage(_folder.File("absent.json")).Read());
    }

    [Fact]
    public void AStaleTemporaryFileFromACrashIsOverwritten()
    {
        var path = _folder.File("prefs.json");
        File.WriteAllText(path + ".tmp", "half a write from a crash");
        var storage = new FilePreferencesStorage(path);
        storage.Write("fresh");
        Assert.Equal("fresh", File.ReadAllText(path));
        Assert.Equal(new[] { "prefs.json" }, _folder.Names());
    }
}
