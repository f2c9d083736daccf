using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Gallery;

namespace Tessera.Game.Scenes;

/// <summary>
/// The notice after a share: a card in the band at the window's foot that the play screen keeps for the advertising
/// banner (over the banner while it shows), so it covers neither the board nor a control; it says where the
/// picture went, with an open-folder control and a close cross, and dims nothing.
/// </summary>
public static class ShareNoticeLayout
{
    public const string OpenFolderLabel = "Open folder";

    public static readonly Vector2 Size = new(760f, AdBannerBand.Reserve - 2f * Gap);

    // Between the notice and the band's edges.
    private const float Gap = 4f;

    /// <summary>What the layout hands to the scene: the controller and the notice's controls.</summary>
    public sealed record Parts(ShareNotice Notice, Button OpenFolderButton, Button CloseButton);

    public static Parts Build(World world)
    {
        var canvas = UiKit.Canvas(world, "ShareNoticeCanvas", CanvasOrder.ShareNotice);
        // A thin warm rim sets it apart from whatever it lies over; the stripe is that of the banners that inform.
        var card = UiKit.Panel(canvas, "Notice", Theme.Accent.WithAlpha(0.6f));
        card.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -Gap), Size);
        card.gameObject.AddComponent<WidthFit>();
        var fill = UiKit.Panel(card, "Fill", Theme.Card);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch(2f);
        var stripe = UiKit.Panel(card, "Stripe", Theme.Accent);
        stripe.raycastTarget = false;
        stripe.rectTransform.anchorMax = new Vector2(0f, 1f);
        stripe.rectTransform.offsetMax = new Vector2(6f, 0f);

        // A line of title and two of detail, each as high as its font's line.
        const float textRight = 240f, textRightAlone = 60f;
        var title = UiKit.Label(card, "Title", "", Theme.ControlSize, Theme.Accent, TextAlign.MiddleLeft);
        UiKit.Band(title.rectTransform, top: 3f, height: 28f, left: 24f, right: textRight);
        // Readable in the smallest window, where the canvas is drawn at two thirds of its size.
        var detail = UiKit.Label(card, "Detail", "", Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.CaptionInk + 0.15f), TextAlign.UpperLeft);
        detail.wrap = true;
        UiKit.Band(detail.rectTransform, top: 31f, height: Size.Y - 33f, left: 24f, right: textRight);

        var open = UiKit.Button(card, "OpenFolderButton", OpenFolderLabel, Theme.ControlSize, Theme.Accent, Theme.Track);
        open.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(164f, 52f));
        var close = UiKit.Button(card, "CloseButton", "\u00D7", Theme.ControlSize, Theme.Quiet, Theme.Ink);
        close.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(36f, 36f));

        // On an object of its own: the notice's layer is hidden between shares, and its timer must keep running.
        var notice = new GameObject(world, "ShareNotice").AddComponent<ShareNotice>();
        notice.NoticeCanvas = canvas.gameObject;
        notice.TitleText = title;
        notice.DetailText = detail;
        notice.OpenFolderButton = open;
        (notice.TextRightWithFolder, notice.TextRightAlone) = (textRight, textRightAlone);
        open.onClick.AddListener(notice.HandleOpenFolderButtonClick);
        close.onClick.AddListener(notice.Dismiss);
        canvas.gameObject.SetActive(false);
        return new Parts(notice, open, close);
    }

    /// <summary>As wide as <see cref="Size"/>, or the window less a margin on each side when it is narrower.</summary>
    private sealed class WidthFit : Component
    {
        private const float Margin = 16f;

        protected override void OnEnable() => Apply();

        protected override void Update() => Apply();

        private void Apply()
        {
            var rect = GetComponent<RectTransform>();
            if (rect?.parentRect is not { } parent) return;
            float width = MathF.Min(Size.X, parent.rect.width - 2f * Margin);
            if (rect.sizeDelta.X != width) rect.sizeDelta = new Vector2(width, Size.Y);
        }
    }
}
