using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The notice banner across the title strip, in the look of the other title-strip banners: a line in the accent
/// and a hint beneath it, on a banner layer below every screen.
/// </summary>
public static class NoticeBannerLayout
{
    private const float Height = 66f;

    public static NoticeBanner Build(World world)
    {
        // The layer stays active so the script on it keeps time while the banner is hidden.
        var canvas = UiKit.Canvas(world, "NoticeBannerCanvas", CanvasOrder.NoticeBanner);
        var banner = UiKit.TitleStripBanner(canvas, "NoticeBanner", Height);
        banner.raycastTarget = false;
        var title = UiKit.Label(banner, "Title", "", Theme.ControlSize, Theme.Accent, TextAlign.MiddleLeft);
        UiKit.Band(title.rectTransform, top: 6f, height: 29f, left: 20f, right: 16f);
        var hint = UiKit.Label(banner, "Hint", "", Theme.HintSize, Theme.Ink, TextAlign.MiddleLeft);
        UiKit.Band(hint.rectTransform, top: 35f, height: 24f, left: 20f, right: 16f);

        var script = canvas.gameObject.AddComponent<NoticeBanner>();
        script.Banner = banner.gameObject;
        script.TitleText = title;
        script.HintText = hint;
        script.Group = banner.gameObject.AddComponent<CanvasGroup>();
        banner.gameObject.SetActive(false);
        return script;
    }
}
