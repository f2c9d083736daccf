using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Drawing;

/// <summary>
/// The frame's draw list worked out the plain way, from nothing kept between frames: every renderer of the
/// world, filtered by whether it is enabled on an active object and reaches the screen, sorted by sorting
/// order then creation, glow runs bracketed. What the world view must give, whatever it keeps.
/// </summary>
internal static class FullScanReference
{
    private const float Margin = 2f;

    public static DrawCommand[] Frame(World world)
    {
        var list = new DrawList();
        var layers = world.DrawLayers.Where(l => l.IsVisible).OrderBy(l => l.SortOrder).ToList();
        foreach (var layer in layers.Where(l => l.SortOrder < 0)) layer.Draw(list, world);
        if (Camera.MainOf(world) is { } camera) DrawWorld(world, camera, list);
        foreach (var layer in layers.Where(l => l.SortOrder >= 0)) layer.Draw(list, world);
        return list.Commands.ToArray();
    }

    private static void DrawWorld(World world, Camera camera, DrawList list)
    {
        // FindAll answers in creation order and OrderBy is stable, so ties keep creation order.
        var drawn = world.FindAll<Renderer>().Where(r => r.isActiveAndEnabled && Reaches(r, camera)).OrderBy(r => r.sortingOrder);
        bool glowing = false;
        foreach (var r in drawn)
        {
            bool wantGlow = camera.glowEnabled && r.glow;
            if (wantGlow != glowing)
            {
                if (wantGlow) list.BeginGlow(camera.glowIntensity, camera.glowScattering);
                else list.EndGlow();
                glowing = wantGlow;
            }
            switch (r)
            {
                case SpriteRenderer s:
                    DrawSprite(s, camera, list);
                    break;
                case ParticleEmitter p:
                    // Particles keep nothing between frames: their own drawing is the plain way already.
                    p.Draw(list, new CameraView(camera, epoch: 1));
                    break;
            }
        }
        if (glowing) list.EndGlow();
    }

    private static bool Reaches(Renderer r, Camera camera) => r switch
    {
        SpriteRenderer s => ScreenQuad(s, camera) is { } q && OnScreen(q.Destination, q.Rotation, camera),
        ParticleEmitter p => p.particleCount > 0,
        _ => false,
    };

    private static void DrawSprite(SpriteRenderer r, Camera camera, DrawList list)
    {
        var (destination, rotation) = ScreenQuad(r, camera)!.Value;
        // Snapping (checked on its own elsewhere) moves the drawn picture only once the sprite is known to reach the screen.
        if (r.pixelSnap) (destination, rotation) = SpriteRenderer.SnapToPixels(destination.center, destination.size, rotation);
        var lossy = r.transform.lossyScale;
        bool mirrorX = r.flipX ^ (lossy.X < 0f), mirrorY = r.flipY ^ (lossy.Y < 0f);
        var s = r.sprite!.rect;
        list.Quad(r.sprite.texture, new Rect(s.x, s.y, mirrorX ? -s.width : s.width, mirrorY ? -s.height : s.height), destination, r.color, rotation);
    }

    /// <summary>Where the sprite lands on screen, from its world transform; null when it shows nothing.</summary>
    private static (Rect Destination, float Rotation)? ScreenQuad(SpriteRenderer r, Camera camera)
    {
        var sprite = r.sprite;
        if (sprite is null || r.color.a <= 0f) return null;
        var t = r.transform;
        var lossy = t.lossyScale;
        var size = sprite.size;
        float sx = (r.flipX ? -1f : 1f) * lossy.X, sy = (r.flipY ? -1f : 1f) * lossy.Y;
        var local = new Vector2((0.5f - sprite.pivot.X) * size.X * sx, (0.5f - sprite.pivot.Y) * size.Y * sy);
        float radians = t.rotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var p = t.position;
        var center = new Vector2(p.X + local.X * cos - local.Y * sin, p.Y + local.X * sin + local.Y * cos);
        var half = new Vector2(MathF.Abs(size.X * lossy.X), MathF.Abs(size.Y * lossy.Y)) / 2f;
        if (half.X <= 0f || half.Y <= 0f) return null;
        var screen = camera.WorldToScreenPoint(new Vector3(center, 0f));
        return (Rect.FromCenter(new Vector2(screen.X, screen.Y), half * (2f * camera.pixelsPerUnit)), -radians * 180f / MathF.PI);
    }

    private static bool OnScreen(Rect destination, float rotationDegrees, Camera camera)
    {
        var half = destination.size / 2f;
        if (rotationDegrees != 0f)
        {
            float rad = rotationDegrees * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            half = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
        }
        var center = destination.center;
        return center.X + half.X >= -Margin && center.X - half.X <= camera.pixelWidth + Margin
            && center.Y + half.Y >= -Margin && center.Y - half.Y <= camera.pixelHeight + Margin;
    }
}
