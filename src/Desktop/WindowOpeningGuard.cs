using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Watches Raylib's messages while it opens the window. When the window cannot be made, Raylib says so and
/// then carries on into OpenGL calls that kill the process; the guard ends the process first, with the
/// reason on stderr and exit code 1.
/// </summary>
internal static unsafe partial class WindowOpeningGuard
{
    public const int ExitCode = 1;

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int FormatV(byte* buffer, nuint size, sbyte* format, sbyte* arguments);

    /// <summary>Runs <paramref name="initWindow"/> under the guard; Raylib's own messages are printed as before.</summary>
    public static void Run(Action initWindow)
    {
        Raylib.SetTraceLogCallback(&OnMessage);
        try { initWindow(); }
        finally { Raylib.SetTraceLogCallback(null); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        var template = new string(format);
        var text = Format(format, arguments) ?? template;
        if (level >= (int)TraceLogLevel.Warning) Console.WriteLine($"{(level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING")}: {text}");
        if (!IsFailedWindow(template, text)) return;
        var reason = text;
        if (text.StartsWith(GlfwError, StringComparison.Ordinal) && text[GlfwError.Length..].Split(" Description: ", 2) is [var code, var description])
            reason = $"{description} (GLFW error {code})";
        Console.Error.WriteLine($"tessera: the X display '{X11Display.Name}' cannot open the game's window: {reason}");
        Console.Error.Flush();
        Environment.Exit(ExitCode);
    }

    private const string GlfwError = "GLFW: Error: ";

    /// <summary>
    /// GLFW's errors that leave no window to draw in: no OpenGL (or not the version, or no pixel format
    /// for it), no display, no memory. Raylib goes on to call OpenGL after them; other GLFW errors it survives.
    /// </summary>
    private static readonly int[] FatalGlfwErrors = [OutOfMemory, ApiUnavailable, VersionUnavailable, FormatUnavailable, PlatformUnavailable];

    // GLFW's own names and numbers (glfw3.h).
    private const int OutOfMemory = 0x10005, ApiUnavailable = 0x10006, VersionUnavailable = 0x10007, FormatUnavailable = 0x10009, PlatformUnavailable = 0x1000E;

    private static bool IsFailedWindow(string template, string text)
    {
        if (template.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || template.Contains("Failed to initialize Window", StringComparison.Ordinal)
            || template.Contains("Failed to initialize graphic", StringComparison.Ordinal))
            return true;
        if (!text.StartsWith(GlfwError, StringComparison.Ordinal)) return false;
        var code = text[GlfwError.Length..].Split(' ', 2)[0];
        return int.TryParse(code, out int error) && FatalGlfwErrors.Contains(error);
    }

    private static string? Format(sbyte* format, sbyte* arguments)
    {
        // A va_list is a pointer only on x86-64; elsewhere the message keeps its placeholders.
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64) return null;
        const int size = 1024;
        var buffer = stackalloc byte[size];
        int length;
        // Nothing may be thrown out of a callback from native code: the process would die of it.
        try { length = FormatV(buffer, size, format, arguments); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return length < 0 ? null : Encoding.UTF8.GetString(buffer, Math.Min(length, size - 1));
    }
}
