using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>A texture (or part of it, by <see cref="uvRect"/>) stretched over the element's rectangle; a filled rectangle without one.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of its size from its top left.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Paint(DrawList list, float alpha)
    {
        var destination = rectTransform.ComputedScreenRect;
        var c = DrawColor(alpha);
        if (texture is null)
        {
            list.FillRect(destination, c);
            return;
        }
        var uv = uvRect;
        var source = new Rect(uv.x * texture.width, uv.y * texture.height, uv.width * texture.width, uv.height * texture.height);
        list.Quad(texture, source, destination, c);
    }
}
