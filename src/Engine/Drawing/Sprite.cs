using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// A picture cut from a texture: the source rectangle in texture pixels, how many pixels make one world
/// unit, and the pivot (0–1 from the lower left) that sits on the object's position.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, Rect? rect = null, string? name = null)
    {
        this.texture = texture;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
        this.name = name ?? texture.name;
    }

    public Texture texture { get; }
    public Rect rect { get; }
    public float pixelsPerUnit { get; }
    public Vector2 pivot { get; }
    public string name { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
