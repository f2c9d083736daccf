using Microsoft.Win32.SafeHandles;

namespace Tessera.Engine.Storage;

/// <summary>Opens a file to append to for writers that must never wait at the open, such as a log with a pipe put in its place.</summary>
public static class AppendFile
{
    /// <summary>
    /// The file at <paramref name="path"/>, made when missing (rw-r--r--), opened to append to. A failure is an
    /// <see cref="IOException"/> whose message is the reason in words ("it is a pipe that nobody reads").
    /// </summary>
    public static SafeFileHandle Open(string path) => NativeFiles.OpenToAppend(path);
}
