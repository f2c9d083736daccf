/*
 * Checks shrinking a texture to a longest side: first the resulting sizes, then the averaged
 * colours of a picture small enough to work out by hand.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Drawing;

public class TextureScalingTests
{
    /// <summary>
    /// The scale is the limit over the longer side: for 30 by 2000 it is 0.128, so 3.84 rounds to
    /// 4. At 3000 by 1 the short side would round to 0 but is held at 1, and 100 by 60 already fits
    /// and keeps its size.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 256, 256, 160)]
    [InlineData(1080, 1920, 256, 144, 256)]
    [InlineData(30, 2000, 256, 4, 256)]
    [InlineData(3000, 1, 256, 256, 1)]
    [InlineData(100, 60, 256, 100, 60)]
    public void TheLongerSideComesDownToTheLimitAndTheProportionsStay(int width, int height, int maxSide, int expectedWidth, int expectedHeight)
    {
        var small = TextureScaling.ShrinkToFit(new Texture(width, height), maxSide, "small");
        Assert.Equal((expectedWidth, expectedHeight), (small.width, small.height));
    }

    [Fact]
    public void EachPixelOfTheCopyIsTheAverageOfThePixelsItCovers()
    {
        // Two 2 × 2 blocks: black and white in a checker, and all red half see-through.
        var picture = new Texture(4, 2);
        picture.SetPixel(0, 0, Color.Black);
        picture.SetPixel(1, 0, Color.White);
        picture.SetPixel(0, 1, Color.White);
        picture.SetPixel(1, 1, Color.Black);
        for (int x = 2; x < 4; x++)
            for (int y = 0; y < 2; y++) picture.SetPixel(x, y, new Color(1f, 0f, 0f, 0.5f));

        var small = TextureScaling.ShrinkToFit(picture, 2, "small");

        Assert.Equal((2, 1), (small.width, small.height));
        // Two black and two white pixels average 127.5, rounded up to 128. In the red block the
        // half alpha rounds likewise, while red stays at 255 and is not darkened by the
        // transparency.
        Assert.Equal(((byte)128, (byte)128, (byte)128, (byte)255), small.GetPixel(0, 0).ToBytes());
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)128), small.GetPixel(1, 0).ToBytes());
    }
}
