/*
 * Checks the guarded file helpers on a real temporary folder: creating a file without replacing
 * what holds its name, and reading a file with a size limit. TryCreate answers false when the name
 * is taken and throws when the folder is missing, so the tests keep those two outcomes apart. The
 * rename that refuses a taken name is also tested directly through NativeFiles. The pipe case
 * starts the mkfifo program, so it needs a system that has it.
 */
using System.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Tests.Storage;

public sealed class GuardedFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ANewFileIsWrittenWholeUnderItsNameAndNothingElseStaysBehind()
    {
        var path = _folder.File("Image1.png");
        // The cast keeps the low byte, so the data repeats 0 to 255 (index 256 gives 0 again), and
        // a lost or shifted block shows up in the comparison.
        var data = Enumerable.Range(0, 100_000).Select(i => (byte)i).ToArray();

        Assert.True(GuardedFiles.TryCreate(path, data));

        Assert.Equal(data, File.ReadAllBytes(path));
        Assert.Equal(new[] { "Image1.png" }, Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    /// <summary>Whatever has the name already is left exactly as it is, and no temporary file is left beside it.</summary>
    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    [InlineData("link to nothing")]
    [InlineData("link to a file")]
    public void WhatAlreadyHasTheNameIsNeverReplaced(string what)
    {
        var path = _folder.File("Image2.png");
        var other = _folder.File("other");
        switch (what)
        {
            case "file": File.WriteAllText(path, "kept"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // A link whose target is missing still occupies the name. A check that follows links
            // would take the name for free.
            case "link to nothing": File.CreateSymbolicLink(path, _folder.File("nowhere")); break;
            case "link to a file":
                File.WriteAllText(other, "kept");
                File.CreateSymbolicLink(path, other);
                break;
        }
        // Taken after the setup and sorted, because the file system promises no order for its
        // entries.
        var before = Directory.GetFileSystemEntries(_folder.Path).Order().ToArray();

        Assert.False(GuardedFiles.TryCreate(path, new byte[] { 1, 2, 3 }));

        Assert.Equal(before, Directory.GetFileSystemEntries(_folder.Path).Order());
        // The listings compare names alone, so contents are checked separately; for the link, the
        // target must not have been written through.
        if (what == "file") Assert.Equal("kept", File.ReadAllText(path));
        if (what == "link to a file") Assert.Equal("kept", File.ReadAllText(other));
    }

    [Fact]
    public void TheNameGivenStepRefusesANameTakenAfterTheFirstLook()
    {
        // Taken between the look and the rename, as by another copy of the game: the rename itself refuses.
        var path = _folder.File("Image3.png");
        var temporary = _folder.File("written");
        File.WriteAllText(temporary, "new");
        File.WriteAllText(path, "first");

        // A refusal must leave the source in place too, so that the caller still has the written
        // file to remove.
        Assert.False(NativeFiles.MoveNoReplace(temporary, path));

        Assert.Equal("first", File.ReadAllText(path));
        Assert.Equal("new", File.ReadAllText(temporary));
    }

    [Fact]
    public void AWriteIntoAFolderThatIsNotThereThrowsAndLeavesNothing()
    {
        var path = Path.Combine(_folder.Path, "missing", "Image4.png");

        // ThrowsAny lets subclasses of IOException pass, such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => GuardedFiles.TryCreate(path, new byte[] { 1 }));

        // An empty listing also shows that the missing folder was not created along the way.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Theory]
    [InlineData("folder", "it is a directory, not a file")]
    [InlineData("pipe", "it is a named pipe (FIFO), not a file")]
    [InlineData("missing", "it is not there")]
    [InlineData("large", "it holds 2,048 bytes, more than the 1,024 allowed")]
    public void OnlyARegularFileOfBoundedSizeIsRead(string what, string reason)
    {
        var path = _folder.File("Image5.png");
        // "missing" has no case on purpose of the test data: nothing is created, so the path stays
        // absent.
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // Waiting for the exit makes sure the pipe exists before the read. Opening a pipe for
            // reading normally blocks until a writer comes, so a reader that skipped the type
            // check would hang here.
            case "pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            case "large": File.WriteAllBytes(path, new byte[2048]); break;
        }

        var refused = Assert.ThrowsAny<IOException>(() => GuardedFiles.ReadRegularFile(path, maxBytes: 1024));

        // The whole message is compared, including the comma grouping in 2,048.
        Assert.Equal(reason, refused.Message);
        // After refusing a pipe, an ordinary file must still be readable. Its two bytes with
        // maxBytes 2 show that the limit itself is allowed.
        if (what != "pipe") return;
        File.WriteAllBytes(_folder.File("fine"), new byte[] { 7, 8 });
        Assert.Equal(new byte[] { 7, 8 }, GuardedFiles.ReadRegularFile(_folder.File("fine"), maxBytes: 2));
    }
}
