using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Engine.Storage;

/// <summary>
/// The few file system calls .NET does not offer: what kind of thing a path is, opening a file so that the
/// open itself can never wait (to read or to append), flushing a folder, and a rename that never replaces.
/// Linux only; elsewhere the managed answers are used.
/// </summary>
internal static class NativeFiles
{
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 1;
    private const int StatxSize = 256, StatxModeOffset = 28;
    private const int ORdOnly = 0, OWrOnly = 0x1, OCreat = 0x40, ONoCtty = 0x100, OAppend = 0x400, ONonBlock = 0x800, ODirectory = 0x10000, OCloExec = 0x80000;
    private const int EPerm = 1, ENoEnt = 2, ENxIo = 6, EExist = 17, EXDev = 18, ENotDir = 20, EIsDir = 21, EInval = 22, ERoFs = 30, EMLink = 31, ENoSys = 38, ENotSup = 95;
    private const uint RenameNoReplace = 1;
    // rw-r--r--
    private const int NewFileMode = 0b110_100_100;

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>What the path names, following links; a dangling link counts as missing.</summary>
    public static FileKind KindOf(string path) => Kind(path, followLinks: true);

    /// <summary>Whether anything at all, a dangling link included, has this name.</summary>
    public static bool IsTaken(string path) => Kind(path, followLinks: false) != FileKind.Missing;

    /// <summary>Opens a file to read. The open never waits for a writer, so a named pipe put in the way cannot block it.</summary>
    public static SafeFileHandle OpenToRead(string path)
    {
        if (_unavailable) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int fd = open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec, 0);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Checked again on the open file, in case something was swapped in after the first look.
        var buffer = new byte[StatxSize];
        if (statx(fd, "", AtEmptyPath, StatxType, buffer) == 0 && KindOfMode(buffer) is var kind and not FileKind.RegularFile)
        {
            handle.Dispose();
            throw new NotARegularFileException(path, kind);
        }
        return handle;
    }

    /// <summary>
    /// Opens a file to append to, made when missing. The open never waits for a reader, so a named pipe nobody
    /// reads cannot block it; a failure is an <see cref="IOException"/> whose message is the reason in words.
    /// </summary>
    public static SafeFileHandle OpenToAppend(string path)
    {
        if (_unavailable) return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        int fd = open(path, OWrOnly | OCreat | OAppend | ONonBlock | OCloExec, NewFileMode);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int error = Marshal.GetLastPInvokeError();
        throw new IOException(error switch
        {
            ENxIo => "it is a pipe that nobody reads",
            EIsDir => "it is a folder, not a file",
            _ => Marshal.GetPInvokeErrorMessage(error),
        });
    }

    /// <summary>
    /// Flushes a folder's entries to the disk, so a rename in it survives a power cut. Answers why it could not,
    /// or null; a file system that cannot flush folders at all is not a failure.
    /// </summary>
    public static string? FlushFolder(string folder)
    {
        if (_unavailable) return null;
        int fd;
        try
        {
            fd = open(folder, ORdOnly | ODirectory | OCloExec, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
        if (fd < 0) return Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        try
        {
            if (fsync(fd) == 0) return null;
            int error = Marshal.GetLastPInvokeError();
            return error is EInval or ERoFs or ENotSup ? null : Marshal.GetPInvokeErrorMessage(error);
        }
        finally
        {
            close(fd);
        }
    }

    /// <summary>
    /// Gives <paramref name="source"/> the name <paramref name="destination"/> in one step that fails, answering
    /// false, when anything already has that name: a rename told never to replace, else a hard link and the
    /// source's removal. Where neither exists (another system, a file system without either) the name is looked at
    /// first and then moved to, which leaves a moment in which another writer could take it.
    /// </summary>
    public static bool MoveNoReplace(string source, string destination)
    {
        if (!_unavailable)
        {
            try
            {
                if (renameat2(AtFdCwd, source, AtFdCwd, destination, RenameNoReplace) == 0) return true;
                int error = Marshal.GetLastPInvokeError();
                if (error == EExist) return false;
                if (error is not (EInval or ENoSys or ENotSup or EPerm)) throw new IOException(Marshal.GetPInvokeErrorMessage(error));
                if (link(source, destination) == 0)
                {
                    File.Delete(source);
                    return true;
                }
                error = Marshal.GetLastPInvokeError();
                if (error == EExist) return false;
                if (error is not (EPerm or ENotSup or EMLink or EXDev)) throw new IOException(Marshal.GetPInvokeErrorMessage(error));
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
            }
        }
        if (IsTaken(destination)) return false;
        try
        {
            File.Move(source, destination, overwrite: false);
            return true;
        }
        catch (IOException) when (IsTaken(destination) && IsTaken(source))
        {
            return false;
        }
    }

    private static FileKind Kind(string path, bool followLinks)
    {
        if (!_unavailable)
        {
            try
            {
                var buffer = new byte[StatxSize];
                if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) == 0) return KindOfMode(buffer);
                int error = Marshal.GetLastPInvokeError();
                if (error is ENoEnt or ENotDir) return FileKind.Missing;
                // Anything else (no permission, a loop of links) is left for the real open to report, except a
                // sandbox that forbids the call itself (older container runtimes answer "not permitted"): then the
                // managed answers below stand in, for this call only.
                if (error is not (EPerm or ENoSys)) return FileKind.RegularFile;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (File.Exists(path) || (!followLinks && new FileInfo(path).LinkTarget is not null)) return FileKind.RegularFile;
        return FileKind.Missing;
    }

    private static FileKind KindOfMode(byte[] statxBuffer) => (BitConverter.ToUInt16(statxBuffer, StatxModeOffset) & 0xF000) switch
    {
        0x8000 => FileKind.RegularFile,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.NamedPipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        // A link not followed is something that takes the name.
        _ => FileKind.Other,
    };

    private static IOException Failure(string path, int error) =>
        error == ENoEnt ? new FileNotFoundException($"'{path}' is not there.", path) : new IOException($"'{path}' could not be opened: {Marshal.GetPInvokeErrorMessage(error)}");

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat2(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, int newdirfd,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath, uint flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
