using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Scenes;

namespace Tessera.Game.Platform.HouseAds;

/// <summary>The banner at the foot of the window: a house ad in the band the play screen keeps free, never over a control.</summary>
public sealed class HouseBanner : Component
{
    public Image? Panel;
    public Text? Headline;
    public Text? Line;
    public Text? Chip;
    public HouseAdArt? Art;

    private HouseAdService? _service;
    private bool _shown = true;

    /// <summary>The house ad the banner shows now, or null while nothing was loaded.</summary>
    public HouseAdCreative? Creative { get; private set; }

    internal static HouseBanner Build(Canvas canvas, HouseAdService service)
    {
        var panel = UiKit.Panel(canvas, "AdBanner", Theme.Card);
        panel.raycastTarget = false;
        var rect = panel.rectTransform;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.offsetMin = new Vector2(Theme.ScreenMargin, -AdBannerBand.Gap - AdBannerBand.Height);
        rect.offsetMax = new Vector2(-Theme.ScreenMargin, -AdBannerBand.Gap);

        var chip = HouseAdLayers.AdChip(panel, service.Label, Theme.HintSize - 4f, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(118f, 26f));
        var art = HouseAdArt.Build(panel, rows: 1, columns: 5);
        var artRect = art.GetComponent<RectTransform>()!;
        artRect.anchorMin = new Vector2(1f, 0f);
        artRect.anchorMax = new Vector2(1f, 1f);
        artRect.pivot = new Vector2(1f, 0.5f);
        artRect.offsetMin = new Vector2(-190f, 8f);
        artRect.offsetMax = new Vector2(-10f, -8f);
        var headline = UiKit.Label(panel, "Headline", "", Theme.HintSize, Theme.Ink, TextAlign.MiddleLeft);
        headline.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        headline.rectTransform.offsetMin = new Vector2(140f, 4f);
        headline.rectTransform.offsetMax = new Vector2(-200f, 0f);
        var line = UiKit.Label(panel, "Line", "", Theme.HintSize - 4f, Theme.ControlInk.WithAlpha(Theme.HintInk), TextAlign.MiddleLeft);
        line.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        line.rectTransform.offsetMin = new Vector2(140f, 0f);
        line.rectTransform.offsetMax = new Vector2(-200f, -4f);

        var banner = canvas.gameObject.AddComponent<HouseBanner>();
        banner._service = service;
        (banner.Panel, banner.Headline, banner.Line, banner.Chip, banner.Art) = (panel, headline, line, chip, art);
        panel.gameObject.SetActive(false);
        return banner;
    }

    internal void ShowCreative(HouseAdCreative creative)
    {
        Creative = creative;
        if (Headline is not null) Headline.text = creative.Headline;
        if (Line is not null) Line.text = creative.Line;
        if (Chip is not null && _service is not null) Chip.text = _service.Label;
        Art?.Restart(creative);
        Panel?.gameObject.SetActive(_shown);
    }

    // A banner that failed to load leaves its band empty until the next game loads one again.
    internal void LoadFailed(AdError error) => world.Log.Info("No banner advertisement: " + error.Message);

    internal void SetShown(bool shown)
    {
        _shown = shown;
        Panel?.gameObject.SetActive(shown && Creative is not null);
    }
}
