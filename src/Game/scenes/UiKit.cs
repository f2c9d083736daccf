using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>Small builders the scene layouts use to make canvases, panels, texts and buttons.</summary>
public static class UiKit
{
    /// <summary>The size every layout is designed at; canvases scale from it to the window.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 800f);

    /// <summary>A menu screen's parts: the full-screen root (dimmed, taking every tap), the card, its close control, and the body below the title.</summary>
    public sealed record MenuCard(GameObject Root, Image Card, Text Title, Button Close, RectTransform Body);

    public static Canvas Canvas(World world, string name, int sortingOrder)
    {
        var go = new GameObject(world, name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, filling it until placed otherwise.</summary>
    public static RectTransform Element(Component parent, string name)
    {
        var go = new GameObject(parent.world, name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Panel(Component parent, string name, Color color)
    {
        var image = Element(parent, name).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(Component parent, string name, string text, float fontSize, Color color, TextAlign alignment = TextAlign.MiddleCenter)
    {
        var label = Element(parent, name).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A phrase whose words a wrapped line never parts: its spaces become no-break spaces.</summary>
    public static string KeepTogether(string phrase) => phrase.Replace(' ', '\u00A0');

    /// <summary>A button with a background image and a centred label.</summary>
    public static Button Button(Component parent, string name, string text, float fontSize, Color background, Color textColor)
    {
        var image = Panel(parent, name, background);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Label(image, "Label", text, fontSize, textColor);
        return button;
    }

    /// <summary>
    /// A menu screen: a dimmed full-screen panel under <paramref name="parent"/> with a centred card of
    /// <paramref name="size"/> canvas units (see <see cref="PlaceCard"/>), its title and a close control in the
    /// top-right corner.
    /// </summary>
    public static MenuCard Card(Component parent, string name, string title, Vector2 size, float margin = Theme.WideCardMargin)
    {
        var root = Panel(parent, name, Theme.ScreenDim);
        var card = Panel(root, "Card", Theme.Card);
        PlaceCard(card.rectTransform, size, margin);
        var heading = Label(card, "Title", title, Theme.TitleSize, Theme.Ink);
        heading.rectTransform.anchorMin = Vector2.Zero;
        heading.rectTransform.anchorMax = new Vector2(1f, 0f);
        heading.rectTransform.pivot = new Vector2(0.5f, 0f);
        heading.rectTransform.offsetMin = new Vector2(Theme.CloseSide + 24f, 12f);
        heading.rectTransform.offsetMax = new Vector2(-Theme.CloseSide - 24f, Theme.TitleHeight);
        var close = CloseButton(card);
        var body = Element(card, "Body");
        body.offsetMin = new Vector2(Theme.CardPadding, Theme.TitleHeight + 8f);
        body.offsetMax = new Vector2(-Theme.CardPadding, -Theme.CardPadding);
        return new MenuCard(root.gameObject, card, heading, close, body);
    }

    /// <summary>
    /// Keeps a card centred in its parent at <paramref name="size"/>, shrunk to leave <paramref name="margin"/>
    /// on each side when the window is too small; a size component of 0 takes all the room there is.
    /// </summary>
    public static void PlaceCard(RectTransform card, Vector2 size, float margin)
    {
        var fit = card.gameObject.GetComponent<CardFit>() ?? card.gameObject.AddComponent<CardFit>();
        fit.Size = size;
        fit.Margin = margin;
        fit.Apply();
    }

    /// <summary>Places an element as a band across its parent at a distance from the top, less margins on both sides.</summary>
    public static void Band(RectTransform rect, float top, float height, float left, float right)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.offsetMin = new Vector2(left, top);
        rect.offsetMax = new Vector2(-right, top + height);
    }

    /// <summary>
    /// A banner across the top of its canvas, a card with an accent stripe on its left edge: the look of
    /// everything that only informs over the title strip.
    /// </summary>
    public static Image TitleStripBanner(Component canvas, string name, float height)
    {
        var banner = Panel(canvas, name, Theme.Card);
        Band(banner.rectTransform, top: 4f, height: height, left: 16f, right: 16f);
        var stripe = Panel(banner, "Stripe", Theme.Accent);
        stripe.raycastTarget = false;
        stripe.rectTransform.anchorMax = new Vector2(0f, 1f);
        stripe.rectTransform.offsetMax = new Vector2(6f, 0f);
        return banner;
    }

    /// <summary>The "×" in a card's top-right corner, which Esc presses too.</summary>
    public static Button CloseButton(Component card)
    {
        var close = Button(card, "CloseButton", "\u00D7", Theme.TitleSize, Theme.Quiet, Theme.Ink);
        close.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(Theme.CloseSide, Theme.CloseSide));
        // Esc closes every card the way its cross does.
        close.cancels = true;
        return close;
    }

    /// <summary>
    /// A vertical scrolling list filling <paramref name="parent"/>: a clipping viewport that takes the wheel
    /// and drags, and a content element hung from its top whose height follows the layout group put on it.
    /// </summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollList(Component parent, string name)
    {
        var area = Panel(parent, name, Color.Clear);
        area.gameObject.AddComponent<RectMask2D>();
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        var content = Element(area, "Content");
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = area.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 60f;

        // A bar on the right edge shows that, and how far, the list scrolls, and can be dragged.
        VerticalScrollBar(area, scroll, ListScrollBarWidth);
        return (scroll, content);
    }

    /// <summary>The width of the scroll bar a list gets; a list's own padding keeps its items clear of it.</summary>
    public const float ListScrollBarWidth = 8f;

    /// <summary>
    /// A scroll bar for <paramref name="scroll"/> along the right edge of <paramref name="parent"/>,
    /// <paramref name="width"/> canvas units wide and <paramref name="inset"/> in from the edges: a dark track
    /// and a thumb that can be dragged.
    /// </summary>
    public static ScrollBar VerticalScrollBar(Component parent, ScrollRect scroll, float width, float inset = 0f)
    {
        var track = Panel(parent, "ScrollBar", Theme.ScrollTrack);
        track.rectTransform.anchorMin = new Vector2(1f, 0f);
        track.rectTransform.anchorMax = Vector2.One;
        track.rectTransform.pivot = new Vector2(1f, 0f);
        track.rectTransform.offsetMin = new Vector2(-width - inset, inset);
        track.rectTransform.offsetMax = new Vector2(-inset, -inset);
        var thumb = Panel(track, "ScrollThumb", Theme.Quiet);
        thumb.raycastTarget = false;
        thumb.rectTransform.anchorMin = Vector2.Zero;
        thumb.rectTransform.anchorMax = new Vector2(1f, 0f);
        thumb.rectTransform.pivot = new Vector2(0.5f, 0f);
        thumb.rectTransform.sizeDelta = Vector2.Zero;
        var bar = track.gameObject.AddComponent<ScrollBar>();
        bar.Scroll = scroll;
        bar.Thumb = thumb;
        return bar;
    }

    /// <summary>A row with a label on the left and a check box on the right; the whole row flips the toggle.</summary>
    public static Toggle ToggleRow(Component parent, string name, string label)
    {
        var row = Panel(parent, name, Theme.Track);
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = row;
        var text = Label(row, "Label", label, Theme.ButtonSize, Theme.Ink, TextAlign.MiddleLeft);
        text.rectTransform.offsetMin = new Vector2(20f, 0f);
        text.rectTransform.offsetMax = new Vector2(-90f, 0f);
        var box = Panel(row, "Box", Theme.Quiet);
        box.raycastTarget = false;
        box.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(40f, 40f));
        var check = Panel(box, "Checkmark", Theme.Accent);
        check.raycastTarget = false;
        check.rectTransform.Stretch(7f);
        toggle.graphic = check;
        return toggle;
    }

    /// <summary>Sizes its card to the room its parent leaves, every frame before the layout pass.</summary>
    private sealed class CardFit : Component
    {
        public Vector2 Size;
        public float Margin;

        protected override void OnEnable() => Apply();

        protected override void Update() => Apply();

        public void Apply()
        {
            var rect = GetComponent<RectTransform>();
            var parent = rect?.parentRect;
            if (rect is null || parent is null) return;
            var room = parent.rect.size - new Vector2(2f * Margin);
            rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(
                Size.X > 0f ? MathF.Min(Size.X, room.X) : room.X,
                Size.Y > 0f ? MathF.Min(Size.Y, room.Y) : room.Y));
        }
    }
}
