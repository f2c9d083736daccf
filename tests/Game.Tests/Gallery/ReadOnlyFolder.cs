using System.Diagnostics;

namespace Tessera.Game.Tests.Gallery;

/// <summary>
/// A folder nothing can be written into for as long as it is held: its mode without write for an ordinary user,
/// the immutable attribute for root (whom modes do not stop). Skips the test where neither can be had.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _folder;
    private readonly bool _immutable;

    private ReadOnlyFolder(string folder, bool immutable) => (_folder, _immutable) = (folder, immutable);

    public static ReadOnlyFolder Make(string folder)
    {
        Skip.If(OperatingSystem.IsWindows(), "folder modes are a Unix matter");
        bool root = Environment.UserName == "root";
        if (root) Skip.IfNot(Run("chattr", "+i", folder), "chattr +i is not available to make the folder read-only for root");
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var held = new ReadOnlyFolder(folder, root);
        try
        {
            File.WriteAllText(Path.Combine(folder, ".probe"), "");
            File.Delete(Path.Combine(folder, ".probe"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return held;
        }
        held.Dispose();
        throw new SkipException("the folder could still be written into");
    }

    public void Dispose()
    {
        if (_immutable) Run("chattr", "-i", _folder);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
