/*
 * Checks the shapes TexturePainter draws by reading back the pixels it leaves. Most tests paint
 * opaque white on a new, clear texture, so a pixel's alpha is the share of it that the shape
 * covers. Alpha probes single pixels, while CoveredArea adds up the whole texture for comparison
 * with the area known from geometry. Each test makes its own textures, so they can run in any
 * order.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Drawing;

public class TexturePainterTests
{
    /// <summary>
    /// Pixels are stored row by row, four bytes each with alpha last: (2, 1) in a texture 64 wide
    /// is byte (64 + 2) * 4 + 3 = 267.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => t.pixels[(y * t.width + x) * 4 + 3];

    /// <summary>
    /// Sums alpha as fractions of a pixel, so two half-covered pixels count as about one. The sum
    /// equals an area only for opaque paint on a clear texture.
    /// </summary>
    private static float CoveredArea(Texture t)
    {
        float sum = 0;
        for (int i = 3; i < t.pixels.Length; i += 4) sum += t.pixels[i] / 255f;
        return sum;
    }

    [Fact]
    public void CircleFillsItsCentreLeavesCornersClearAndShadesItsEdge()
    {
        var t = new Texture(64, 64);
        int before = t.version;
        TexturePainter.FillCircle(t, new Vector2(32, 32), 20f, Color.White);

        Assert.Equal(255, Alpha(t, 32, 32));
        Assert.Equal(0, Alpha(t, 0, 0));
        Assert.Equal(0, Alpha(t, 63, 63));
        int partial = 0;
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            // Measures from the pixel's centre, hence the 0.5. The 0.7 margin either side of the
            // radius is about half a pixel's diagonal, so pixels beyond it are wholly inside or
            // outside.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
            byte a = Alpha(t, x, y);
            if (d < 19.3f) Assert.Equal(255, a);
            else if (d > 20.7f) Assert.Equal(0, a);
            else if (a is > 0 and < 255) partial++;
        }
        // Most pixels along the circumference (about 126 long) are partly covered.
        Assert.True(partial > 60, $"only {partial} edge pixels are partly covered");
        Assert.InRange(CoveredArea(t), MathF.PI * 400f - 1f, MathF.PI * 400f + 1f);
        Assert.True(t.version > before);
        // Edges stay white: the colour is not darkened where it is only partly there.
        Assert.Equal(Color.FromBytes(255, 255, 255, Alpha(t, 51, 32)), t.GetPixel(51, 32));
        // The circle reaches x = 52 at y = 32 but only about 51.975 at y = 33, so this pixel loses
        // a thin sliver and must fall just short of opaque.
        Assert.InRange(Alpha(t, 51, 32), 1, 254);
    }

    [Fact]
    public void ShapesCoverTheirTrueArea()
    {
        // Every shape fits inside 128x128, so clipping takes nothing from its area. The rounded
        // rectangle loses four corner squares less a full disc: 4800 - 85.8 = 4714.2. The triangle
        // is half the cross product of two edges, 7400 / 2 = 3700. The diagonal line is 100 long
        // because its sides are 80 and 60. Round caps add two half discs of radius 3, and the ring
        // reaches 2 either side of its radius, from 28 to 32.
        var cases = new (string Name, Action<Texture> Paint, float Area)[]
        {
            ("rect on fractions", t => TexturePainter.FillRect(t, new Rect(10.25f, 10.5f, 30.5f, 20.25f), Color.White), 30.5f * 20.25f),
            ("ellipse", t => TexturePainter.FillEllipse(t, new Vector2(64, 64), new Vector2(40, 20), Color.White), MathF.PI * 800f),
            ("rounded rect", t => TexturePainter.FillRoundedRect(t, new Rect(20, 20, 80, 60), 10f, Color.White), 80 * 60 - (4 - MathF.PI) * 100f),
            ("square polygon", t => TexturePainter.FillPolygon(t, [new(10.25f, 10.25f), new(30.75f, 10.25f), new(30.75f, 20.5f), new(10.25f, 20.5f)], Color.White), 20.5f * 10.25f),
            ("triangle", t => TexturePainter.FillPolygon(t, [new(10, 10), new(110, 30), new(40, 90)], Color.White), 0.5f * MathF.Abs(100 * 80 - 20 * 30)),
            ("diagonal butt line", t => TexturePainter.StrokeLine(t, new(20, 20), new(100, 80), 6f, Color.White, roundCaps: false), 100f * 6f),
            ("round-capped line", t => TexturePainter.StrokeLine(t, new(20, 64), new(100, 64), 6f, Color.White), 80f * 6f + MathF.PI * 9f),
            ("ring", t => TexturePainter.StrokeCircle(t, new(64, 64), 30f, 4f, Color.White), MathF.PI * (32f * 32f - 28f * 28f)),
        };
        foreach (var (name, paint, area) in cases)
        {
            var t = new Texture(128, 128);
            paint(t);
            float covered = CoveredArea(t);
            // The fixed 1 keeps small shapes from failing on edge rounding: an area of 210 may be
            // off by about 3.1, one of 3700 by 38.
            Assert.True(MathF.Abs(covered - area) < area * 0.01f + 1f, $"{name}: covered {covered}, expected {area}");
        }
    }

    [Fact]
    public void ConcavePolygonLeavesItsNotchEmpty()
    {
        // A "U": two posts joined at the bottom, open between them at the top.
        var t = new Texture(64, 64);
        TexturePainter.FillPolygon(t, [new(8, 8), new(20, 8), new(20, 40), new(44, 40), new(44, 8), new(56, 8), new(56, 56), new(8, 56)], Color.White);

        // At y = 20 a fill running from the leftmost edge to the rightmost would paint from 8 to
        // 56, straight across the notch.
        Assert.Equal(0, Alpha(t, 32, 20));
        Assert.Equal(255, Alpha(t, 14, 20));
        Assert.Equal(255, Alpha(t, 50, 20));
        Assert.Equal(255, Alpha(t, 32, 48));
    }

    [Theory]
    [InlineData(FillRule.NonZero, 255)]
    [InlineData(FillRule.EvenOdd, 0)]
    public void StarCentreFollowsTheFillRule(FillRule rule, int centreAlpha)
    {
        var t = new Texture(100, 100);
        var star = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            // Every second point of a pentagon: the outline crosses itself and winds twice round the centre.
            float a = -MathF.PI / 2 + i * 4 * MathF.PI / 5;
            star[i] = new Vector2(50 + 45 * MathF.Cos(a), 50 + 45 * MathF.Sin(a));
        }
        TexturePainter.FillPolygon(t, star, Color.White, rule);

        // Two windings are not zero, so NonZero fills the centre; two is even, so EvenOdd leaves a
        // hole.
        Assert.Equal(centreAlpha, Alpha(t, 50, 50));
        // This pixel lies in the top arm, just below the tip at (50, 5), where the outline winds
        // once. One is both non-zero and odd, so either rule fills it.
        Assert.Equal(255, Alpha(t, 50, 10));
    }

    [Fact]
    public void RoundedCornersAndCapsEndWhereTheyShould()
    {
        var t = new Texture(64, 64);
        TexturePainter.FillRoundedRect(t, new Rect(8, 8, 48, 48), 12f, Color.White);
        // The corner arc is centred on (20, 20) with radius 12; the nearest point of this pixel,
        // (9, 9), is about 15.6 away.
        Assert.Equal(0, Alpha(t, 8, 8));
        Assert.Equal(255, Alpha(t, 8, 32));
        Assert.Equal(255, Alpha(t, 32, 8));

        var round = new Texture(64, 64);
        var flat = new Texture(64, 64);
        TexturePainter.StrokeLine(round, new(10, 32), new(50, 32), 4f, Color.White);
        TexturePainter.StrokeLine(flat, new(10, 32), new(50, 32), 4f, Color.White, roundCaps: false);
        // A width of 4 about y = 32 covers y from 30 to 34, which is exactly rows 30 to 33.
        Assert.Equal((255, 255), (Alpha(round, 30, 30), Alpha(round, 30, 33)));
        Assert.Equal((0, 0), (Alpha(round, 30, 29), Alpha(round, 30, 34)));
        // Pixel 50 starts where the line ends, so only a cap can fill it. Its far corner is about
        // 1.41 from the end, within the cap's radius of 2.
        Assert.Equal(255, Alpha(round, 50, 32));
        Assert.Equal(0, Alpha(flat, 50, 32));
    }

    [Fact]
    public void PaintsOverWhatIsThereWithSourceOverAlpha()
    {
        var t = new Texture(32, 8);
        TexturePainter.Clear(t, Color.FromBytes(0, 0, 255));
        TexturePainter.FillRect(t, new Rect(0, 0, 16, 8), new Color(1, 0, 0, 0.5f));
        // Half red over opaque blue.
        Assert.Equal(Color.FromBytes(128, 0, 128), t.GetPixel(4, 4));
        Assert.Equal(Color.FromBytes(0, 0, 255), t.GetPixel(20, 4));

        var clear = new Texture(8, 8);
        // White fills columns 0 to 3, half of column 4 and none beyond, giving the next fill an
        // opaque, a half-clear and an empty backdrop.
        TexturePainter.FillRect(clear, new Rect(0, 0, 4.5f, 8), Color.White);
        // In column 4 the alpha becomes 0.5 + 0.5 * 0.5 = 0.75, or about 191 of 255.
        TexturePainter.FillRect(clear, new Rect(0, 0, 8, 8), new Color(0, 1, 0, 0.5f));
        // Half green over nothing is half-transparent full green; over white it mixes.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), clear.GetPixel(6, 4));
        Assert.Equal(Color.FromBytes(128, 255, 128, 255), clear.GetPixel(2, 4));
        // The half-covered column of white had half alpha; half green over it leaves three quarters.
        Assert.InRange(clear.pixels[(4 * 8 + 4) * 4 + 3], 191, 192);
    }

    [Fact]
    public void ShapesPartlyOutsideTheTextureAreClipped()
    {
        var t = new Texture(16, 16);
        // The texture's far corner is about 22.6 from the origin, so this circle alone covers
        // every pixel.
        TexturePainter.FillCircle(t, new Vector2(0, 0), 30f, Color.White);
        TexturePainter.FillPolygon(t, [new(-100, -100), new(200, -50), new(40, 300)], Color.White);
        TexturePainter.StrokeLine(t, new(-50, 8), new(80, 8), 3f, Color.White);
        // Comparisons with NaN are false, so it can slip past ordinary bounds tests. The call must
        // neither throw nor spoil the pixel checked below.
        TexturePainter.FillRect(t, new Rect(float.NaN, 0, 5, 5), Color.White);

        Assert.Equal(255, Alpha(t, 15, 15));
    }
}
