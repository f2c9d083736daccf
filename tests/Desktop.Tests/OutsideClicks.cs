using System.Diagnostics;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Plays at the real window the way a person at the desk does: the pointer is moved and the button pressed by
/// xdotool, from outside the process, and the window reads them from the X server like any other input.
/// </summary>
internal sealed class OutsideClicks(DesktopWindow window) : IPlayTable
{
    private const float FrameTime = 1 / 60f;

    public World World => window.World;

    public int Clicks { get; private set; }

    public static bool Available => Run("version", throwOnFailure: false);

    public void Frames(int count)
    {
        var ads = World.Services.TryGet<Tessera.Game.Platform.IAdService>() as Tessera.Game.Platform.HouseAds.HouseAdService;
        for (int i = 0; i < count; i++)
        {
            // Frames here run faster than the display's: an advertising answer on its way arrives before the next.
            ads?.WaitForAnswers(TimeSpan.FromSeconds(5));
            window.RunFrame(FrameTime);
        }
    }

    public void Tap(RectTransform element) => ClickAt(element.screenRect.center);

    /// <summary>A press and release at a point of the window, for controls that read where along them they are hit.</summary>
    public void ClickAt(Vector2 point)
    {
        // The point in the window's pixels, then on the X screen.
        var origin = window.Placement;
        int x = origin.X + (int)MathF.Round(point.X), y = origin.Y + (int)MathF.Round(point.Y);
        Run($"mousemove {x} {y}");
        Frames(2);
        Run("mousedown 1");
        Frames(2);
        Run("mouseup 1");
        Frames(2);
        Clicks++;
    }

    /// <summary>A press at one point of the window, the pointer moved to another in steps with the button held, and a release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        var origin = window.Placement;
        string At(Vector2 p) => $"{origin.X + (int)MathF.Round(p.X)} {origin.Y + (int)MathF.Round(p.Y)}";
        Run($"mousemove {At(from)}");
        Frames(2);
        Run("mousedown 1");
        Frames(2);
        for (int i = 1; i <= steps; i++)
        {
            Run($"mousemove {At(Vector2.Lerp(from, to, i / (float)steps))}");
            Frames(2);
        }
        Run("mouseup 1");
        Frames(2);
    }

    /// <summary>The pointer moved to a point of the window, and nothing pressed.</summary>
    public void MoveTo(Vector2 point)
    {
        var origin = window.Placement;
        Run($"mousemove {origin.X + (int)MathF.Round(point.X)} {origin.Y + (int)MathF.Round(point.Y)}");
    }

    /// <summary>The left button pressed where the pointer is, and held.</summary>
    public void Press()
    {
        Run("mousedown 1");
        Frames(2);
    }

    public void Release()
    {
        Run("mouseup 1");
        Frames(2);
    }

    /// <summary>The window sized from outside, as by dragging its corner; the game sees it on its next frames.</summary>
    public void Resize(int width, int height)
    {
        Run($"search --sync --name ^{DesktopSettings.WindowTitle}$ windowsize {width} {height}");
        for (int i = 0; i < 60 && (World.Screen.width, World.Screen.height) != (width, height); i++) Frames(1);
        Frames(2);
        Assert.Equal((width, height), (World.Screen.width, World.Screen.height));
    }

    /// <summary>The mouse wheel turned over a point of the window: positive notches away from the user (X buttons 4 and 5).</summary>
    public void Wheel(Vector2 point, int notches)
    {
        MoveTo(point);
        Frames(2);
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Run(notches > 0 ? "click 4" : "click 5");
            Frames(2);
        }
    }

    /// <summary>Text typed at the X server, one character at a time with a pause, so no frame misses one.</summary>
    public void Type(string text)
    {
        Run($"type --delay 120 {text}");
        Frames(3);
    }

    /// <summary>
    /// Gives the window the X server's keyboard focus, as a window manager would on a click of its title, so keys
    /// reach it wherever the pointer is.
    /// </summary>
    public void FocusWindow()
    {
        Run($"search --sync --name ^{DesktopSettings.WindowTitle}$ windowfocus --sync");
        Frames(2);
    }

    /// <summary>A key pressed at the X server, which hands it to the window under the pointer (or the one focused).</summary>
    public void Key(string key)
    {
        Run($"key {key}");
        Frames(3);
    }

    private static bool Run(string arguments, bool throwOnFailure = true)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("xdotool", arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            process.WaitForExit();
            if (process.ExitCode == 0) return true;
            if (throwOnFailure) throw new InvalidOperationException($"xdotool {arguments} failed: {process.StandardError.ReadToEnd()}");
            return false;
        }
        catch (System.ComponentModel.Win32Exception) when (!throwOnFailure)
        {
            return false;
        }
    }
}
