using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// Draws a sprite at its object's world position, rotation and scale, the sprite's pivot on the position,
/// tinted by <see cref="color"/>. Flipping mirrors the picture about the pivot, as a negative scale does.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    /// <summary>Multiplies the sprite's pixels; white leaves them as they are.</summary>
    public Color color = Color.White;

    public bool flipX;
    public bool flipY;

    // Worked out by PrepareDraw for the Draw that follows in the same frame.
    private Rect _destination;
    private float _rotation;

    /// <summary>The axis-aligned box around the drawn sprite, in world units (minimum corner, y upward); empty without a sprite.</summary>
    public Rect bounds
    {
        get
        {
            if (sprite is null) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            var (center, half, radians) = WorldQuad(sprite);
            float c = MathF.Abs(MathF.Cos(radians)), s = MathF.Abs(MathF.Sin(radians));
            var extent = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
            return Rect.FromCenter(center, extent * 2f);
        }
    }

    internal override bool PrepareDraw(Camera camera)
    {
        if (sprite is null || color.a <= 0f) return false;
        var (center, half, radians) = WorldQuad(sprite);
        if (half.X <= 0f || half.Y <= 0f) return false;

        float ppu = camera.pixelsPerUnit;
        var screenCenter = camera.WorldToScreenPoint(new Vector3(center, 0f));
        var size = half * (2f * ppu);
        _destination = Rect.FromCenter(new Vector2(screenCenter.X, screenCenter.Y), size);
        // World angles turn counter-clockwise with y up; on a y-down screen that reads as clockwise negative.
        _rotation = -radians * 180f / MathF.PI;
        return ScreenCulling.Reaches(_destination, _rotation, camera);
    }

    internal override void Draw(DrawList list, Camera camera)
    {
        var s = sprite!;
        var lossy = transform.lossyScale;
        bool mirrorX = flipX ^ (lossy.X < 0f), mirrorY = flipY ^ (lossy.Y < 0f);
        var r = s.rect;
        var source = new Rect(r.x, r.y, mirrorX ? -r.width : r.width, mirrorY ? -r.height : r.height);
        list.Quad(s.texture, source, _destination, color, _rotation);
    }

    /// <summary>The drawn rectangle in world units: centre, half size (unrotated) and world rotation in radians.</summary>
    private (Vector2 Center, Vector2 Half, float Radians) WorldQuad(Sprite s)
    {
        var t = transform;
        var lossy = t.lossyScale;
        var size = s.size;
        float sx = (flipX ? -1f : 1f) * lossy.X, sy = (flipY ? -1f : 1f) * lossy.Y;
        // The sprite's own centre relative to its pivot, scaled (mirrored too when a factor is negative).
        var local = new Vector2((0.5f - s.pivot.X) * size.X * sx, (0.5f - s.pivot.Y) * size.Y * sy);
        float radians = t.rotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var p = t.position;
        var center = new Vector2(p.X + local.X * cos - local.Y * sin, p.Y + local.X * sin + local.Y * cos);
        var half = new Vector2(MathF.Abs(size.X * lossy.X), MathF.Abs(size.Y * lossy.Y)) / 2f;
        return (center, half, radians);
    }
}
