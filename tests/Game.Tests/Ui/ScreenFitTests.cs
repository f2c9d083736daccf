/*
 * Boots the game, gives the window one of several shapes and opens the menus and the pop-up in
 * turn, failing when something drawn leaves the window or a label is too small or too wide. Each
 * screen's root goes to Check, which walks the active rectangles below it and adds its findings to
 * a list. The list is asserted after the walk, so one failure names all the problems found on that
 * screen. The screens share one host, so each is closed before the next is shown.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

public class ScreenFitTests
{
    private const float MinimumTextPixels = 12f;

    public static IEnumerable<object[]> Windows() => new[]
    {
        new object[] { 800, 600 }, new object[] { 1280, 800 }, new object[] { 1920, 1080 },
        new object[] { 800, 1200 }, new object[] { 1080, 1920 },
        // The window's minimum and extreme shapes.
        new object[] { 800, 560 }, new object[] { 2400, 600 }, new object[] { 800, 1800 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryScreenFitsTheWindowWithReadableLabels(int width, int height)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var menus = host.Get<MenuMgr>();
        var popUp = host.Get<PopUpMgr>();
        host.World.Screen.Resize(width, height);
        host.Frame();
        var window = new Rect(0, 0, width, height);

        // The roots are read before anything is shown, so each panel must already exist while
        // hidden and stay the same object once it is open.
        var screens = new (string Name, Action Show, GameObject Root)[]
        {
            ("main menu", menus.ShowMainMenu, menus.MainMenuPanel!),
            ("new game", menus.ShowNewGamePanel, menus.NewGamePanel!),
            ("help", menus.ShowHelpMenu, menus.HelpPanel!),
            ("settings", menus.ShowSettingsMenu, menus.SettingsCanvas!),
            ("all tiles", menus.ShowAllTilesUIPanel, menus.AllTilesUIPanel!),
            ("colours", menus.ShowCustomizeColorsUIPanel, menus.CustomizeColorsUIPanel!),
            ("palettes", menus.ShowPremadeColorPalletsPanel, menus.PremadeColorPalletsPanel!),
            ("gallery", menus.ShowScreenShotGalleryCanvas, menus.ScreenShotGalleryCanvas!),
            ("game over", menus.ShowGameOverCanvas, menus.GameOverCanvas!),
            ("leaderboard", menus.ShowLeaderboardCanvas, menus.LeaderboardCanvas!),
            ("pop-up", popUp.ShowConfirmationPanel, popUp.ConfirmationPanel!),
            ("tile picker", menus.ShowTilePickerCanvas, menus.TilePickerCanvas!),
        };
        foreach (var (name, show, root) in screens)
        {
            show();
            host.Frames(2);
            Assert.True(root.activeInHierarchy, $"{name} is not showing");
            var problems = new List<string>();
            Check(host, root.GetComponent<RectTransform>()!, window, problems);
            Assert.True(problems.Count == 0, $"{name} at {width}x{height}: " + string.Join("; ", problems));
            // Both closers run after every screen, so the loop need not know whether a menu or the
            // pop-up was open.
            menus.ExitMenu();
            popUp.HideConfimationPanel();
        }
    }

    // Whatever draws must lie inside the window, and a one-line label inside its own rectangle. A scrolling
    // list is judged by its viewport: what it clips may lie outside.
    internal static void Check(GameHost host, RectTransform node, Rect window, List<string> problems)
    {
        var r = node.screenRect;
        var graphic = node.gameObject.GetComponent<Graphic>();
        // A disabled or fully transparent graphic draws nothing and may lie outside, but its
        // children are still visited.
        if (graphic is { enabled: true } && graphic.color.a > 0f && !Inside(r, window))
            problems.Add($"'{node.name}' {r} leaves the window");
        if (node.gameObject.GetComponent<Text>() is { enabled: true } text && text.text.Length > 0)
        {
            // Turns layout units into window pixels: a node 40 units high drawn 20 pixels high has
            // scale 0.5, so a font of size 20 counts as 10 pixels and fails. The floor of 0.001
            // avoids dividing by zero on a node without height.
            float scale = r.height / Math.Max(0.001f, node.rect.height);
            float pixels = text.fontSize * scale;
            if (pixels < MinimumTextPixels) problems.Add($"'{text.text}' is drawn at {pixels:0.0} pixels");
            if (!text.wrap && text.preferredWidth * scale > r.width + 1f)
                problems.Add($"'{text.text}' ({text.preferredWidth * scale:0} px) is wider than its {r.width:0} px");
        }
        // The mask's own graphic and text were judged above; only its children are skipped.
        if (node.gameObject.GetComponent<RectMask2D>() is not null) return;
        foreach (var child in node.transform.children)
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<RectTransform>() is { } rect)
                Check(host, rect, window, problems);
    }

    /// <summary>
    /// Half a pixel of slack absorbs rounding: in an 800 pixel window a right edge at 800.5 passes
    /// and one at 801 fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f &&
        inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;
}
