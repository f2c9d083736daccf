using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Engine.Ui.Events;

namespace Tessera.Game.Ui.Layout;

/// <summary>
/// A vertical scroll bar beside a scroll area: a track with a thumb as long as the visible share of the content
/// and placed where the view is. Dragging the thumb scrolls the content with it; a press on the track above or
/// below the thumb moves a page that way. Track and thumb hide while all of the content shows.
/// </summary>
/// <remarks>Sits on the track's element; the thumb is a child image that takes no presses of its own.</remarks>
public sealed class ScrollBar : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler, IEndDragHandler
{
    /// <summary>The thumb never gets shorter than this, in canvas units, so it stays easy to grab.</summary>
    public const float MinThumbLength = 32f;

    public ScrollRect? Scroll;
    public Image? Thumb;

    // Where along the thumb the press took it, while it is being dragged; null otherwise.
    private float? _grab;

    public bool IsDragging => _grab is not null;

    /// <summary>Whether the content is taller than its view, so the bar shows.</summary>
    public bool Scrolls => Heights() is var (view, total) && total > view + 0.5f;

    /// <summary>The thumb's top and length along the track, in canvas units from the track's top.</summary>
    public (float Top, float Length) ThumbSpan()
    {
        float track = GetComponent<RectTransform>()?.rect.height ?? 0f;
        if (Scroll is null || Heights() is not var (view, total) || total <= view) return (0f, track);
        float length = MathF.Min(track, MathF.Max(MinThumbLength, track * view / total));
        return ((1f - Scroll.verticalNormalizedPosition) * (track - length), length);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0 || Scroll is null || !Scrolls) return;
        float y = Along(eventData.position);
        var (top, length) = ThumbSpan();
        if (y >= top && y <= top + length)
        {
            _grab = y - top;
            return;
        }
        // A page is what the view shows, in the normalised position's terms.
        var (view, total) = Heights()!.Value;
        float page = view / MathF.Max(1f, total - view);
        Scroll.StopMovement();
        Scroll.verticalNormalizedPosition = Math.Clamp(Scroll.verticalNormalizedPosition + (y < top ? page : -page), 0f, 1f);
    }

    // The thumb follows the pointer from its first move.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (_grab is not { } grab || Scroll is null) return;
        float track = GetComponent<RectTransform>()!.rect.height;
        var (_, length) = ThumbSpan();
        float travel = track - length;
        if (travel <= 0f) return;
        float top = Along(eventData.position) - grab;
        Scroll.StopMovement();
        Scroll.verticalNormalizedPosition = 1f - Math.Clamp(top / travel, 0f, 1f);
    }

    public void OnPointerUp(PointerEventData eventData) => _grab = null;

    public void OnEndDrag(PointerEventData eventData) => _grab = null;

    protected override void OnDisable() => _grab = null;

    protected override void LateUpdate()
    {
        var track = GetComponent<Image>();
        if (track is null || Thumb is null) return;
        bool scrolls = Scrolls;
        track.enabled = scrolls;
        Thumb.enabled = scrolls;
        if (!scrolls) return;
        var (top, length) = ThumbSpan();
        var rect = Thumb.rectTransform;
        rect.anchoredPosition = new Vector2(0f, top);
        rect.sizeDelta = new Vector2(0f, length);
        Thumb.CrossFadeColor(IsDragging ? DraggedTint : Tessera.Engine.Mathematics.Color.White, 0f);
    }

    private static readonly Tessera.Engine.Mathematics.Color DraggedTint = new(1.35f, 1.35f, 1.35f);

    private (float View, float Total)? Heights()
    {
        if (Scroll?.content is not { } content) return null;
        var view = (Scroll.viewport ?? Scroll.rectTransform).rect.height;
        return (view, content.rect.height);
    }

    private float Along(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>()!;
        return rect.ScreenToLocal(screenPoint).Y - rect.rect.y;
    }
}
