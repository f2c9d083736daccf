using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Scenes;

namespace Tessera.Game.Platform.HouseAds;

/// <summary>
/// The banner at the foot of the window: a house ad in the band the play screen keeps free, never over a control.
/// It says as much as its width holds: the headline and its line with the moving picture in a wide window, the
/// headline alone, or the ad's short text in a narrow one.
/// </summary>
public sealed class HouseBanner : Component
{
    public const string ChipText = "Ad", TestChipText = "Test ad";
    private const float ChipWidth = 84f, ArtWidth = 180f, PictureRoom = 760f, Pad = 12f;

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

        var chip = HouseAdLayers.AdChip(panel, ChipText, Theme.CaptionSize, new Vector2(0f, 0.5f), new Vector2(Pad, 0f), new Vector2(ChipWidth - Pad, 30f));
        var art = HouseAdArt.Build(panel, rows: 1, columns: 5);
        var artRect = art.GetComponent<RectTransform>()!;
        artRect.anchorMin = new Vector2(1f, 0f);
        artRect.anchorMax = new Vector2(1f, 1f);
        artRect.pivot = new Vector2(1f, 0.5f);
        artRect.offsetMin = new Vector2(-ArtWidth - Pad, 10f);
        artRect.offsetMax = new Vector2(-Pad, -10f);
        var headline = UiKit.Label(panel, "Headline", "", Theme.BodySize, Theme.Ink, TextAlign.MiddleLeft);
        var line = UiKit.Label(panel, "Line", "", Theme.CaptionSize, Theme.ControlInk.WithAlpha(Theme.HintInk), TextAlign.MiddleLeft);

        var banner = canvas.gameObject.AddComponent<HouseBanner>();
        banner._service = service;
        (banner.Panel, banner.Headline, banner.Line, banner.Chip, banner.Art) = (panel, headline, line, chip, art);
        panel.gameObject.SetActive(false);
        return banner;
    }

    internal void ShowCreative(HouseAdCreative creative)
    {
        Creative = creative;
        if (Chip is not null && _service is not null) Chip.text = _service.ServesTestAds ? TestChipText : ChipText;
        Art?.Restart(creative);
        Panel?.gameObject.SetActive(_shown);
        Fit();
    }

    // A banner that failed to load leaves its band empty until the next game loads one again.
    internal void LoadFailed(AdError error) => world.Log.Info("No banner advertisement: " + error.Message);

    internal void SetShown(bool shown)
    {
        _shown = shown;
        Panel?.gameObject.SetActive(shown && Creative is not null);
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (Creative is null || Panel is null || Headline is null || Line is null || Art is null) return;
        float width = Panel.rectTransform.rect.width;
        bool picture = width >= PictureRoom;
        Art.gameObject.SetActive(picture);
        float left = ChipWidth + Pad, right = picture ? ArtWidth + 2f * Pad : Pad;
        float room = width - left - right;
        Headline.text = Creative.Headline;
        Line.text = Creative.Line;
        bool both = Headline.preferredWidth <= room && Line.preferredWidth <= room;
        if (!both && Headline.preferredWidth > room) Headline.text = Creative.Short;
        Headline.wrap = !both && Headline.preferredWidth > room;
        Line.gameObject.SetActive(both);
        var h = Headline.rectTransform;
        h.anchorMin = Vector2.Zero;
        h.anchorMax = new Vector2(1f, both ? 0.5f : 1f);
        h.offsetMin = new Vector2(left, both ? 6f : 4f);
        h.offsetMax = new Vector2(-right, both ? 2f : -4f);
        if (!both) return;
        var l = Line.rectTransform;
        l.anchorMin = new Vector2(0f, 0.5f);
        l.anchorMax = Vector2.One;
        l.offsetMin = new Vector2(left, -2f);
        l.offsetMax = new Vector2(-right, -6f);
    }
}
