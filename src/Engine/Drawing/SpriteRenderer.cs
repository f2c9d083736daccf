using System.Numerics;
using Tessera.Engine.Core;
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

    /// <summary>
    /// Draws the sprite's edges on whole pixels while it stands at a quarter turn, so sprites laid edge to edge
    /// share their edge pixel for pixel and no sample reaches past the picture's border. Only the drawn
    /// rectangle moves, by under half a pixel; the object stays where it is.
    /// </summary>
    public bool pixelSnap;

    // What the kept screen picture was made from: while the transform chain (by its version), the sprite, the
    // flips and the camera (by its view's epoch) stay the same, so does the picture. The tint is read every frame.
    // A copy made by cloning carries its original's, which names the original's transform and so never matches.
    private Transform? _keptTransform;
    private Sprite? _keptSprite;
    private int _keptVersion;
    private int _keptEpoch;
    private bool _keptFlipX, _keptFlipY, _keptSnap;
    private bool _reaches;

    // Made the first time the sprite reaches the screen, so the many never shown (markers, the far-off decks)
    // carry none. A copy made by cloning shares its original's until it works out its own.
    private ScreenPicture? _picture;

    /// <summary>Where the sprite lands on screen, as last worked out.</summary>
    private sealed class ScreenPicture(SpriteRenderer owner)
    {
        public readonly SpriteRenderer Owner = owner;
        public Rect Destination;
        public float Rotation;
        public Rect Source;
    }

    /// <summary>The axis-aligned box around the drawn sprite, in world units (minimum corner, y upward); empty without a sprite.</summary>
    public Rect bounds
    {
        get
        {
            if (sprite is null) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            var (center, half, radians) = WorldQuad(sprite, out _);
            float c = MathF.Abs(MathF.Cos(radians)), s = MathF.Abs(MathF.Sin(radians));
            var extent = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
            return Rect.FromCenter(center, extent * 2f);
        }
    }

    internal override bool PrepareDraw(in CameraView view)
    {
        var s = sprite;
        if (s is null || color.a <= 0f) return false;
        var t = ListedTransform;
        int version = t.version;
        if (view.Epoch != _keptEpoch || version != _keptVersion || !ReferenceEquals(t, _keptTransform)
            || !ReferenceEquals(s, _keptSprite) || flipX != _keptFlipX || flipY != _keptFlipY || pixelSnap != _keptSnap)
        {
            _reaches = Work(s, view);
            _keptTransform = t;
            _keptVersion = version;
            _keptSprite = s;
            _keptFlipX = flipX;
            _keptFlipY = flipY;
            _keptSnap = pixelSnap;
            _keptEpoch = view.Epoch;
        }
        return _reaches;
    }

    internal override void Draw(DrawList list, in CameraView view)
    {
        var picture = _picture!;
        list.Quad(_keptSprite!.texture, picture.Source, picture.Destination, color, picture.Rotation);
    }

    /// <summary>Works the screen picture out from the world transform; false when it does not reach the screen.</summary>
    private bool Work(Sprite s, in CameraView view)
    {
        var (center, half, radians) = WorldQuad(s, out var lossy);
        if (half.X <= 0f || half.Y <= 0f) return false;
        var screenCenter = view.WorldToScreen(center);
        var size = half * (2f * view.PixelsPerUnit);
        // World angles turn counter-clockwise with y up; on a y-down screen that reads as clockwise negative.
        float rotation = -radians * 180f / MathF.PI;
        var destination = Rect.FromCenter(screenCenter, size);
        if (pixelSnap) (destination, rotation) = SnapToPixels(screenCenter, size, rotation);
        if (!view.Reaches(destination, rotation)) return false;

        var picture = _picture;
        if (picture is null || !ReferenceEquals(picture.Owner, this)) _picture = picture = new ScreenPicture(this);
        picture.Destination = destination;
        picture.Rotation = rotation;
        bool mirrorX = flipX ^ (lossy.X < 0f), mirrorY = flipY ^ (lossy.Y < 0f);
        var r = s.rect;
        picture.Source = new Rect(r.x, r.y, mirrorX ? -r.width : r.width, mirrorY ? -r.height : r.height);
        return true;
    }

    /// <summary>
    /// The destination whose box on screen has its edges on whole pixels, and the exact quarter turn, when the
    /// turn is within a hair of a quarter turn; as they are otherwise, or when snapping would leave nothing to
    /// draw. A quarter turn on its side swaps the box's sides.
    /// </summary>
    internal static (Rect Destination, float Rotation) SnapToPixels(Vector2 center, Vector2 size, float rotationDegrees)
    {
        var unsnapped = (Rect.FromCenter(center, size), rotationDegrees);
        float quarters = rotationDegrees / 90f, nearest = MathF.Round(quarters);
        if (MathF.Abs(quarters - nearest) > 1e-3f) return unsnapped;
        bool onSide = ((int)nearest & 1) != 0;
        var box = Rect.FromCenter(center, onSide ? new Vector2(size.Y, size.X) : size);
        var snapped = Rect.FromMinMax(MathF.Round(box.xMin), MathF.Round(box.yMin), MathF.Round(box.xMax), MathF.Round(box.yMax));
        if (snapped.width <= 0f || snapped.height <= 0f) return unsnapped;
        var destination = Rect.FromCenter(snapped.center, onSide ? new Vector2(snapped.height, snapped.width) : snapped.size);
        return (destination, nearest * 90f);
    }

    /// <summary>The drawn rectangle in world units: centre, half size (unrotated) and world rotation in radians.</summary>
    private (Vector2 Center, Vector2 Half, float Radians) WorldQuad(Sprite s, out Vector3 lossy)
    {
        var t = transform;
        lossy = t.lossyScale;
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
