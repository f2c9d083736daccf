using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>What draws the window: the OpenGL renderer and version strings of the current context.</summary>
internal static partial class OpenGlInfo
{
    private const int GlRenderer = 0x1F01, GlVersion = 0x1F02;

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);

    /// <summary>"llvmpipe (LLVM 15.0.6, 256 bits), OpenGL 4.5 (Compatibility Profile) Mesa 22.3.6"; call only while the window's context is current.</summary>
    public static string Describe()
    {
        try
        {
            var renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer));
            var version = Marshal.PtrToStringUTF8(glGetString(GlVersion));
            if (string.IsNullOrWhiteSpace(renderer)) return "unknown (OpenGL names no renderer)";
            return string.IsNullOrWhiteSpace(version) ? renderer : $"{renderer}, OpenGL {version}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"unknown ({ex.Message})";
        }
    }
}
