using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>
/// The keys' focus frame: two rings on whole pixels round the control, the inner one hugging it, clipped as the
/// control is (a list's viewport), so a control half scrolled out of view is framed only where it shows.
/// </summary>
internal static class FocusFrame
{
    public static void Draw(DrawList list, Selectable control, float scale, (float Width, Color Color) inner, (float Width, Color Color) outer)
    {
        var exact = control.rectTransform.screenRect;
        if (exact.width <= 0f || exact.height <= 0f) return;
        // On whole pixels, so each ring is as crisp and as wide on every side.
        var rect = Rect.FromMinMax(MathF.Round(exact.xMin), MathF.Round(exact.yMin), MathF.Round(exact.xMax), MathF.Round(exact.yMax));
        float innerWidth = MathF.Max(1f, MathF.Round(inner.Width * scale)), outerWidth = MathF.Max(1f, MathF.Round(outer.Width * scale));
        var clip = ClipOf(control);
        if (clip is { } area) list.PushClip(Grown(area, innerWidth + outerWidth));
        Ring(list, rect, innerWidth, inner.Color);
        Ring(list, Grown(rect, innerWidth), outerWidth, outer.Color);
        if (clip is not null) list.PopClip();
    }

    private static void Ring(DrawList list, Rect inside, float width, Color color)
    {
        var outside = Grown(inside, width);
        list.FillRect(Rect.FromMinMax(outside.xMin, outside.yMin, outside.xMax, inside.yMin), color);
        list.FillRect(Rect.FromMinMax(outside.xMin, inside.yMax, outside.xMax, outside.yMax), color);
        list.FillRect(Rect.FromMinMax(outside.xMin, inside.yMin, inside.xMin, inside.yMax), color);
        list.FillRect(Rect.FromMinMax(inside.xMax, inside.yMin, outside.xMax, inside.yMax), color);
    }

    private static Rect Grown(Rect r, float by) => Rect.FromMinMax(r.xMin - by, r.yMin - by, r.xMax + by, r.yMax + by);

    /// <summary>The area the control's clipping parents leave it (a list's viewport), or null when nothing clips it.</summary>
    private static Rect? ClipOf(Selectable control)
    {
        Rect? clip = null;
        for (var t = control.transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectTransform>() is not { } rect) break;
            if (UiElementTree.ClipsChildren(rect))
                clip = clip is { } c ? c.Intersect(rect.screenRect) : rect.screenRect;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return clip;
    }
}
