namespace Tessera.Desktop.Tests;

/// <summary>Window tests need an X server; without one Raylib would kill the test process, so they are skipped instead.</summary>
internal static class Display
{
    public const string Missing = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run).";

    // Held for the whole test run: Xvfb would otherwise reset between two windows and refuse the next one.
    private static readonly Lazy<IDisposable?> Connection = new(X11Display.Hold);

    public static void Require()
    {
        Skip.IfNot(DesktopPaths.HasDisplay(), Missing);
        Assert.True(Connection.Value is not null, $"DISPLAY is set to '{Environment.GetEnvironmentVariable("DISPLAY")}' but the X server accepts no connection.");
    }
}
