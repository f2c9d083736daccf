using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>
/// A sprite stretched over the element's rectangle, tinted by the colour, or a plain filled rectangle when it
/// has no sprite. A filled image shows only part of itself, cut horizontally or vertically (progress bars).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Whole, or cut to <see cref="fillAmount"/>.</summary>
    public enum Type { Simple, Filled }

    /// <summary>The direction a filled image is cut along.</summary>
    public enum FillMethod { Horizontal, Vertical }

    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The side the fill grows from: for horizontal 0 is the left and 1 the right; for vertical 0 is the bottom and 1 the top.</summary>
    public int fillOrigin { get; set; }

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Draws the sprite as large as fits inside the rectangle with its own proportions.</summary>
    public bool preserveAspect { get; set; }

    internal override void Paint(DrawList list, float alpha)
    {
        var destination = rectTransform.ComputedScreenRect;
        var source = sprite?.rect ?? default;
        if (sprite is not null && preserveAspect && source.width > 0 && source.height > 0)
            destination = FitInside(destination, source.width / source.height);
        if (type == Type.Filled) (destination, source) = Cut(destination, source);
        var c = DrawColor(alpha);
        if (sprite is not null) list.Quad(sprite.texture, source, destination, c);
        else list.FillRect(destination, c);
    }

    private (Rect Destination, Rect Source) Cut(Rect d, Rect s)
    {
        float f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            return fillOrigin == 1
                ? (new Rect(d.xMax - d.width * f, d.y, d.width * f, d.height), new Rect(s.xMax - s.width * f, s.y, s.width * f, s.height))
                : (new Rect(d.x, d.y, d.width * f, d.height), new Rect(s.x, s.y, s.width * f, s.height));
        }
        // Vertical: screen and texture rows both run downward, so "from the bottom" keeps the lower part.
        return fillOrigin == 1
            ? (new Rect(d.x, d.y, d.width, d.height * f), new Rect(s.x, s.y, s.width, s.height * f))
            : (new Rect(d.x, d.yMax - d.height * f, d.width, d.height * f), new Rect(s.x, s.yMax - s.height * f, s.width, s.height * f));
    }

    private static Rect FitInside(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }
}
