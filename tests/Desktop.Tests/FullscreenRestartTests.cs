using System.Drawing;
using System.Text.Json.Nodes;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>The game left fullscreen opens fullscreen again, and leaving it then finds the window where it was.</summary>
public sealed class FullscreenRestartTests
{
    private static readonly Rectangle Moved = new(140, 90, 1040, 720);

    [SkippableFact]
    public void AGameKilledInFullscreenStartsFullscreenAndF11ThenPutsTheWindowWhereItWasMovedBeforehand()
    {
        Skip.IfNot(FreshXServer.Available, FreshXServer.Missing);
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing: .ci/run installs it");
        using var server = FreshXServer.Start();
        using var dataHome = new TempDataHome("fullscreen");
        var screen = new Rectangle(0, 0, 1920, 1080);

        using (var game = GameProcess.Start(dataHome.Root, server.Display))
        {
            Assert.True(game.WaitForLine(GameLoop.FirstGameFrameLine), game.Output + game.Errors);
            var id = WindowId(server);
            // Moved and at once fullscreen, before the move had time to settle and be kept on its own.
            server.Xdotool("windowsize", id, $"{Moved.Width}", $"{Moved.Height}");
            server.Xdotool("windowmove", id, $"{Moved.X}", $"{Moved.Y}");
            PressF11(server, Moved);
            Assert.True(game.WaitForLine(FullscreenLine(screen)), game.Output);
            Assert.Equal(screen, Geometry(server, id));
            // No shutdown and no save on the way out: both were kept when F11 was pressed.
            game.Signal(GameProcess.SigKill);
            Assert.Equal(128 + GameProcess.SigKill, game.WaitForExit());
        }
        var stored = JsonNode.Parse(File.ReadAllText(dataHome.Preferences))!;
        Assert.Equal(1, stored[FullscreenSwitch.FullscreenKey]!["int"]!.GetValue<int>());
        Assert.Equal(Moved, new Rectangle(Int(stored, WindowPlacementStore.XKey), Int(stored, WindowPlacementStore.YKey),
            Int(stored, WindowPlacementStore.WidthKey), Int(stored, WindowPlacementStore.HeightKey)));

        using var again = GameProcess.Start(dataHome.Root, server.Display);
        Assert.True(again.WaitForLine(FullscreenLine(screen)), again.Output + again.Errors);
        // Fullscreen from the moment it is open, not a window switched over once the game runs.
        Assert.Contains(GameProcess.WindowOpenAt(screen), again.Output);
        Assert.True(again.WaitForLine(GameLoop.FirstGameFrameLine), again.Output);
        var window = WindowId(server);
        Assert.Equal(screen, Geometry(server, window));

        PressF11(server, screen);
        Assert.True(again.WaitForLine($"The window is back: {Moved.Width} x {Moved.Height} at ({Moved.X}, {Moved.Y})."), again.Output);
        Assert.Equal(Moved, Geometry(server, window));
        again.Signal(GameProcess.SigTerm);
        Assert.Equal(0, again.WaitForExit());
        Assert.Equal(0, Int(JsonNode.Parse(File.ReadAllText(dataHome.Preferences))!, FullscreenSwitch.FullscreenKey));
    }

    private static string FullscreenLine(Rectangle screen) =>
        $"The window is fullscreen: {screen.Width} x {screen.Height} at ({screen.X}, {screen.Y}).";

    private static int Int(JsonNode stored, string key) => stored[key]!["int"]!.GetValue<int>();

    private static string WindowId(FreshXServer server) => server.Xdotool("search", "--sync", "--name", "^Tessera$").Split('\n')[0];

    /// <summary>F11 held for a few frames with the pointer over the window: without a window manager the keyboard follows the pointer.</summary>
    private static void PressF11(FreshXServer server, Rectangle over)
    {
        server.Xdotool("mousemove", $"{over.X + over.Width / 2}", $"{over.Y + over.Height / 2}");
        server.Xdotool("keydown", "F11");
        Thread.Sleep(150);
        server.Xdotool("keyup", "F11");
    }

    private static Rectangle Geometry(FreshXServer server, string id)
    {
        var values = server.Xdotool("getwindowgeometry", "--shell", id)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('=')).Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture));
        return new Rectangle(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }
}
