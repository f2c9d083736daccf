using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Game.Scenes;

/// <summary>The fit hints' pictures, white on clear for the theme to tint: a rounded frame and a turn arrow.</summary>
public static class FitHintArt
{
    private const int Side = 128;

    private sealed class Cache
    {
        public Sprite? Frame, TurnArrow;
    }

    // Painted once per process, ahead on a worker while the window opens; each world shows textures of its own over them.
    private static readonly Lazy<Texture> PaintedFrame = new(PaintFrame, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture> PaintedTurnArrow = new(PaintTurnArrow, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Paints both pictures on a worker thread, so that the first game scene finds them ready.</summary>
    public static void PaintAhead() => Task.Run(() =>
    {
        _ = PaintedFrame.Value;
        _ = PaintedTurnArrow.Value;
    });

    /// <summary>A rounded frame along the inside of the square, stretched over a cell.</summary>
    public static Sprite Frame(World world)
    {
        var cache = world.Instances.ClassState<Cache>();
        return cache.Frame ??= new Sprite(Texture.Sharing(PaintedFrame.Value, "fit hint frame"), Side, name: "Fit hint frame");
    }

    /// <summary>A quarter-turn arrow going round clockwise, as the tile turns at a click.</summary>
    public static Sprite TurnArrow(World world)
    {
        var cache = world.Instances.ClassState<Cache>();
        return cache.TurnArrow ??= new Sprite(Texture.Sharing(PaintedTurnArrow.Value, "fit hint turn arrow"), Side, name: "Fit hint turn arrow");
    }

    private static Texture PaintFrame()
    {
        var texture = new Texture(Side, Side, "fit hint frame");
        const float inset = 6f, width = 5f, radius = 14f;
        const int samples = 4;
        var half = new Vector2(Side / 2f - inset);
        var centre = new Vector2(Side / 2f);
        for (int y = 0; y < Side; y++)
        for (int x = 0; x < Side; x++)
        {
            int covered = 0;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
            {
                var p = new Vector2(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples);
                var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                if (d <= 0f && d >= -width) covered++;
            }
            texture.SetPixel(x, y, Color.White.WithAlpha(covered / (float)(samples * samples)));
        }
        texture.MarkChanged();
        return texture;
    }

    private static Texture PaintTurnArrow()
    {
        var texture = new Texture(Side, Side, "fit hint turn arrow");
        TexturePainter.Clear(texture, Color.Clear);
        var centre = new Vector2(Side / 2f);
        const float radius = 38f, width = 12f;
        // Three quarters of a circle from the top, clockwise on screen (y downward), ending at the left.
        const int steps = 36;
        const float start = -MathF.PI / 2f, sweep = 1.5f * MathF.PI;
        Vector2 At(float t) => centre + radius * new Vector2(MathF.Cos(start + sweep * t), MathF.Sin(start + sweep * t));
        for (int i = 0; i < steps; i++) TexturePainter.StrokeLine(texture, At(i / (float)steps), At((i + 1) / (float)steps), width, Color.White);
        // The head at the arc's end, pointing along the way round.
        var tip = At(1f);
        var along = Vector2.Normalize(At(1f) - At(0.97f));
        var across = new Vector2(-along.Y, along.X);
        TexturePainter.FillPolygon(texture, new[] { tip + along * 20f, tip + across * 20f, tip - across * 20f }, Color.White);
        return texture;
    }
}
