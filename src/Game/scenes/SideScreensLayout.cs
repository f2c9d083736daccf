using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Palettes;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The screens whose contents their own features bring: the gallery and leaderboard layers, each with its title
/// and close control.
/// </summary>
public static class SideScreensLayout
{
    /// <summary>What the layout hands to the menus.</summary>
    public sealed record Parts(
        GameObject ScreenShotGalleryCanvas,
        GameObject LeaderboardCanvas,
        IReadOnlyList<Button> CloseButtons);

    public static Parts Build(World world, MenuMgr menus)
    {
        var closes = new List<Button>();

        GameObject Layer(string name, int order, string title)
        {
            var canvas = UiKit.Canvas(world, name, order);
            var screen = UiKit.Card(canvas, "Panel", title, new Vector2(900f, 0f));
            closes.Add(screen.Close);
            canvas.gameObject.SetActive(false);
            return canvas.gameObject;
        }
        var gallery = Layer("ScreenShotGalleryCanvas", CanvasOrder.Gallery, "Gallery");
        var leaderboard = Layer("LeaderboardCanvas", CanvasOrder.Leaderboard, "Leaderboard");

        foreach (var close in closes) close.onClick.AddListener(menus.ExitMenu);
        return new Parts(gallery, leaderboard, closes);
    }
}
