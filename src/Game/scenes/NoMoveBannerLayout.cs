using System.Numerics;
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
        var banner = UiKit.Panel(canvas, "NoMoveBanner", Theme.Card);
        banner.raycastTarget = false;
        Band(banner.rectTransform, top: 4f, height: Height, left: 16f, right: 16f);
        var stripe = UiKit.Panel(banner, "Stripe", Theme.Accent);
        stripe.raycastTarget = false;
        stripe.rectTransform.anchorMax = new Vector2(0f, 1f);
        stripe.rectTransform.offsetMax = new Vector2(6f, 0f);

        // One line of title and two of message, each as high as its font's line.
        var title = UiKit.Label(banner, "Title", NoMoveBanner.Title, Theme.ControlSize, Theme.Accent, TextAlign.MiddleLeft);
        Band(title.rectTransform, top: 4f, height: 29f, left: 20f, right: 16f);
        var text = UiKit.Label(banner, "Text", "", Theme.HintSize, Theme.Ink, TextAlign.UpperLeft);
        text.wrap = true;
        Band(text.rectTransform, top: 33f, height: Height - 35f, left: 20f, right: 16f);

        var script = canvas.gameObject.AddComponent<NoMoveBanner>();
        script.Banner = banner.gameObject;
        script.MessageText = text;
        return script;
    }

    /// <summary>A band across the banner at a distance from the top, less margins on both sides.</summary>
    private static void Band(RectTransform rect, float top, float height, float left, float right)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.offsetMin = new Vector2(left, top);
        rect.offsetMax = new Vector2(-right, top + height);
    }
}
