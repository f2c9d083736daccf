using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Gallery;

namespace Tessera.Game.Scenes;

/// <summary>
/// The notice after a share: a card low in the window, just above the advertising banner's band, saying where
/// the picture went, with an open-folder control and a close cross. It dims nothing: play goes on under it.
/// </summary>
public static class ShareNoticeLayout
{
    public const string OpenFolderLabel = "Open folder";

    public static readonly Vector2 Size = new(680f, 124f);

    /// <summary>What the layout hands to the scene: the controller and the notice's controls.</summary>
    public sealed record Parts(ShareNotice Notice, Button OpenFolderButton, Button CloseButton);

    public static Parts Build(World world)
    {
        var canvas = UiKit.Canvas(world, "ShareNoticeCanvas", CanvasOrder.ShareNotice);
        // A thin warm rim sets it apart from whatever it lies over; the stripe is that of the banners that inform.
        var card = UiKit.Panel(canvas, "Notice", Theme.Accent.WithAlpha(0.6f));
        card.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -AdBannerBand.Reserve), Size);
        var fill = UiKit.Panel(card, "Fill", Theme.Card);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch(2f);
        var stripe = UiKit.Panel(card, "Stripe", Theme.Accent);
        stripe.raycastTarget = false;
        stripe.rectTransform.anchorMax = new Vector2(0f, 1f);
        stripe.rectTransform.offsetMax = new Vector2(6f, 0f);

        const float textRight = 232f;
        var title = UiKit.Label(card, "Title", "", Theme.ButtonSize, Theme.Accent, TextAlign.MiddleLeft);
        UiKit.Band(title.rectTransform, top: 14f, height: 34f, left: 26f, right: textRight);
        var detail = UiKit.Label(card, "Detail", "", Theme.HintSize, Theme.Ink.WithAlpha(Theme.CaptionInk + 0.15f), TextAlign.UpperLeft);
        detail.wrap = true;
        UiKit.Band(detail.rectTransform, top: 52f, height: Size.Y - 60f, left: 26f, right: textRight);

        var open = UiKit.Button(card, "OpenFolderButton", OpenFolderLabel, Theme.ControlSize, Theme.Accent, Theme.Track);
        open.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-64f, 0f), new Vector2(164f, 56f));
        var close = UiKit.Button(card, "CloseButton", "\u00D7", Theme.ControlSize, Theme.Quiet, Theme.Ink);
        close.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(36f, 36f));

        // On an object of its own: the notice's layer is hidden between shares, and its timer must keep running.
        var notice = new GameObject(world, "ShareNotice").AddComponent<ShareNotice>();
        notice.NoticeCanvas = canvas.gameObject;
        notice.TitleText = title;
        notice.DetailText = detail;
        notice.OpenFolderButton = open;
        open.onClick.AddListener(notice.HandleOpenFolderButtonClick);
        close.onClick.AddListener(notice.Dismiss);
        canvas.gameObject.SetActive(false);
        return new Parts(notice, open, close);
    }
}
