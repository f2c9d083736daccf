using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The banner that says no tile of the hand fits: across the title strip, like the wild-tile banner, so it
/// never stands between the player and the board or the hand, and on a banner layer below every screen.
/// </summary>
public static class NoMoveBannerLayout
{
    // Within the title strip, so the board stays uncovered; two lines of message fit at the narrowest window.
    private const float Height = Theme.TitleStripHeight - 8f;

    public static NoMoveBanner Build(World world)
    {
        // The layer stays active so the script on it keeps looking while the banner is hidden.
        var canvas = UiKit.Canvas(world, "NoMoveBannerCanvas", CanvasOrder.NoMoveBanner);
        var banner = UiKit.TitleStripBanner(canvas, "NoMoveBanner", Height);
        banner.raycastTarget = false;

        // One line of title and two of message, each as high as its font's line.
        var title = UiKit.Label(banner, "Title", NoMoveBanner.Title, Theme.ControlSize, Theme.Accent, TextAlign.MiddleLeft);
        UiKit.Band(title.rectTransform, top: 4f, height: 29f, left: 20f, right: 16f);
        var text = UiKit.Label(banner, "Text", "", Theme.HintSize, Theme.Ink, TextAlign.UpperLeft);
        text.wrap = true;
        UiKit.Band(text.rectTransform, top: 33f, height: Height - 35f, left: 20f, right: 16f);

        var script = canvas.gameObject.AddComponent<NoMoveBanner>();
        script.Banner = banner.gameObject;
        script.MessageText = text;
        return script;
    }
}
