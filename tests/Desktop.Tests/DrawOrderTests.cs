/*
 * Checks the index order that DrawOrder.Arrange returns for a list of draw commands. Two tests
 * compare the whole order of a small fixed list, which pins down both the grouping by texture and
 * the places where it must stop. The third feeds 200 random frames and asserts only what must hold
 * for any input: each index comes back once, and no pair that may overlap changes places.
 * MayShareAPixel and Bounds work out that overlap from the commands alone, independently of
 * Arrange.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop.Tests;

/// <summary>The painting order: pictures grouped where they touch no pixel of one another, nothing else moved.</summary>
public sealed class DrawOrderTests
{
    private static readonly Texture Earth = Opaque("earth", 200), Water = Opaque("water", 100);

    [Fact]
    public void DisjointPicturesAreGroupedAndOverlappingOnesKeepTheirOrder()
    {
        // A row of tiles whose pictures alternate, then a picture laid over the first tile.
        var commands = new List<DrawCommand>();
        // Tiles 40 wide at a step of 50 leave gaps of 10, so none overlap and the three Earth
        // quads can move together ahead of the Water ones.
        for (int i = 0; i < 6; i++) commands.Add(Quad(i % 2 == 0 ? Earth : Water, 10 + 50 * i, 10, 40, 40));
        // Spans 15 to 35 both ways, inside tile 0 (10 to 50), so index 6 may join the other Water
        // quads only because they already come after 0.
        commands.Add(Quad(Water, 15, 15, 20, 20));

        var order = new DrawOrder().Arrange(commands, 0, commands.Count, new Occlusion()).ToList();

        Assert.Equal([0, 2, 4, 1, 3, 5, 6], order);
    }

    [Fact]
    public void TextClipsAndGlowBracketsStayInPlaceAndNothingCrossesThem()
    {
        var commands = new List<DrawCommand>
        {
            Quad(Earth, 0, 0, 10, 10), Quad(Water, 20, 0, 10, 10), Quad(Earth, 40, 0, 10, 10),
            new(DrawCommandKind.Text, new Rect(0, 50, 100, 20), Color.White, Text: "score"),
            Quad(Water, 60, 0, 10, 10),
            new(DrawCommandKind.BeginGlow, default, Color.Clear, GlowIntensity: 1f, GlowScattering: 2f),
            Quad(Earth, 80, 0, 10, 10),
            new(DrawCommandKind.EndGlow, default, Color.Clear),
            Quad(Water, 100, 0, 10, 10), Quad(Earth, 120, 0, 10, 10), Quad(Water, 140, 0, 10, 10),
        };

        var order = new DrawOrder().Arrange(commands, 0, commands.Count, new Occlusion()).ToList();

        // Quad 4 shares its texture with 1 and touches nothing, yet stays behind the text at 3.
        // After EndGlow at 7 grouping starts afresh: 10 joins 8 ahead of 9.
        Assert.Equal([0, 2, 1, 3, 4, 5, 6, 7, 8, 10, 9], order);
    }

    [Fact]
    public void RandomFramesNeverSwapTwoCommandsThatShareAPixel()
    {
        // The fixed seed repeats the same frames on each run, so the frame number in a failure can
        // be found again.
        var random = new Random(7);
        var textures = new[] { Earth, Water, Opaque("air", 50) };
        // One instance serves all frames, so anything it wrongly carried over from an earlier
        // frame would show up too.
        var drawOrder = new DrawOrder();
        for (int frame = 0; frame < 200; frame++)
        {
            var commands = new List<DrawCommand>();
            int count = random.Next(1, 60);
            for (int i = 0; i < count; i++)
            {
                var rect = new Rect(random.Next(-30, 300) + (float)random.NextDouble(), random.Next(-30, 300) + (float)random.NextDouble(),
                    random.Next(1, 60) + (float)random.NextDouble(), random.Next(1, 60) + (float)random.NextDouble());
                // Three in four turns are quarter turns, including none; the rest take any whole
                // degree.
                float turn = random.Next(4) == 0 ? random.Next(0, 360) : 90f * random.Next(4);
                commands.Add(random.Next(5) == 0
                    ? new DrawCommand(DrawCommandKind.FillRect, rect, Color.White, Rotation: turn)
                    : Quad(textures[random.Next(textures.Length)], rect.x, rect.y, rect.width, rect.height) with { Rotation = turn });
            }

            var order = drawOrder.Arrange(commands, 0, commands.Count, new Occlusion()).ToList();

            // Must hold before the inversion below: a missing or repeated index would leave wrong
            // entries in place.
            Assert.Equal(Enumerable.Range(0, count), order.Order());
            var place = new int[count];
            for (int p = 0; p < count; p++) place[order[p]] = p;
            for (int a = 0; a < count; a++)
                for (int b = a + 1; b < count; b++)
                    if (MayShareAPixel(commands[a], commands[b]))
                        Assert.True(place[a] < place[b], $"frame {frame}: commands {a} and {b} overlap but were swapped");
        }
    }

    /// <summary>Whether two turned rectangles' bounds, grown by a pixel, meet: any pair that could share a pixel does.</summary>
    private static bool MayShareAPixel(DrawCommand a, DrawCommand b)
    {
        var (ax0, ay0, ax1, ay1) = Bounds(a);
        var (bx0, by0, bx1, by1) = Bounds(b);
        return ax0 <= bx1 && bx0 <= ax1 && ay0 <= by1 && by0 <= ay1;
    }

    private static (float, float, float, float) Bounds(DrawCommand c)
    {
        float w = c.Destination.width / 2f, h = c.Destination.height / 2f, turn = c.Rotation * MathF.PI / 180f;
        // Half extents of the upright box around the turned rectangle: 40 by 20 turned 90 degrees
        // gives ex 10 and ey 20.
        float ex = w * MathF.Abs(MathF.Cos(turn)) + h * MathF.Abs(MathF.Sin(turn)), ey = w * MathF.Abs(MathF.Sin(turn)) + h * MathF.Abs(MathF.Cos(turn));
        var centre = c.Destination.center;
        return (centre.X - ex - 1, centre.Y - ey - 1, centre.X + ex + 1, centre.Y + ey + 1);
    }

    private static DrawCommand Quad(Texture texture, float x, float y, float width, float height) =>
        new(DrawCommandKind.TexturedQuad, new Rect(x, y, width, height), Color.White, Texture: texture);

    private static Texture Opaque(string name, byte red)
    {
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (red, 80, 40, 255);
        return new Texture(4, 4, pixels, name);
    }
}
