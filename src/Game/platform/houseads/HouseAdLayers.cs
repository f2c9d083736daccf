using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Scenes;

namespace Tessera.Game.Platform.HouseAds;

/// <summary>
/// The house advertisements' two layers, kept for the whole run: the banner at the foot of the window, in the
/// band the play screen leaves free for it, below every screen; and the full-screen layer above everything.
/// </summary>
public sealed class HouseAdLayers
{
    private HouseAdLayers(Canvas bannerCanvas, HouseBanner banner, Canvas overlayCanvas, HouseAdOverlay overlay)
    {
        BannerCanvas = bannerCanvas;
        Banner = banner;
        OverlayCanvas = overlayCanvas;
        Overlay = overlay;
    }

    public Canvas BannerCanvas { get; }
    public HouseBanner Banner { get; }
    public Canvas OverlayCanvas { get; }
    public HouseAdOverlay Overlay { get; }

    /// <summary>Owns the network's delays: a component that lives as long as the layers.</summary>
    internal Component Clock => Overlay;

    internal static HouseAdLayers Build(World world, HouseAdService service)
    {
        var bannerCanvas = UiKit.Canvas(world, "AdBannerCanvas", CanvasOrder.AdBanner);
        GameObject.DontDestroyOnLoad(bannerCanvas.gameObject);
        var banner = HouseBanner.Build(bannerCanvas, service);

        var overlayCanvas = UiKit.Canvas(world, "AdOverlayCanvas", CanvasOrder.Advertisements);
        GameObject.DontDestroyOnLoad(overlayCanvas.gameObject);
        var overlay = HouseAdOverlay.Build(overlayCanvas, service);
        return new HouseAdLayers(bannerCanvas, banner, overlayCanvas, overlay);
    }

    internal void SetVisible(bool visible)
    {
        BannerCanvas.enabled = visible;
        OverlayCanvas.enabled = visible;
    }

    /// <summary>The "Advertisement" chip every house ad carries.</summary>
    internal static Text AdChip(Component parent, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var chip = UiKit.Panel(parent, "AdChip", Theme.Accent);
        chip.raycastTarget = false;
        chip.rectTransform.Place(anchor, position, size);
        return UiKit.Label(chip, "Label", text, fontSize, Theme.Track);
    }
}
