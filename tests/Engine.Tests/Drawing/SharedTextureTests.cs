/*
 * Checks the contract of a texture that shares another's pixel array: it reports the same size,
 * version and bytes, but painting through it throws and releasing it leaves the painted texture
 * unreleased.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Drawing;

public class SharedTextureTests
{
    [Fact]
    public void ASharedTextureShowsThePaintedPixelsAndRefusesToBePaintedOn()
    {
        var painted = new Texture(8, 8, "painted");
        TexturePainter.FillCircle(painted, new Vector2(4, 4), 3f, Color.White);
        var shared = Texture.Sharing(painted, "mine");

        Assert.Equal((painted.width, painted.height, painted.version), (shared.width, shared.height, shared.version));
        Assert.Same(painted.pixels, shared.pixels);
        Assert.Null(shared.BackendHandle);
        // A copy is needed because both textures hold the same array. Comparing that array with
        // itself would pass even after a refused call had already changed some bytes.
        var before = (byte[])painted.pixels.Clone();

        // Either would change the picture in every world that shows it.
        var painting = Assert.Throws<InvalidOperationException>(() => TexturePainter.Clear(shared, Color.Black));
        Assert.Contains("'mine' shares its pixels", painting.Message);
        Assert.Throws<InvalidOperationException>(() => shared.SetPixel(0, 0, Color.Black));
        Assert.Throws<InvalidOperationException>(() => TexturePainter.FillPolygon(shared, [new(0, 0), new(8, 0), new(0, 8)], Color.Black));
        Assert.Equal(before, painted.pixels);
        shared.Release();
        Assert.False(painted.released);
    }
}
