using Raylib_cs;

namespace Tessera.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed unsafe class PreparedFontTests
{
    /// <summary>
    /// A font rasterised on another thread and uploaded in the window is the font Raylib loads itself: the same
    /// glyphs, rectangles, padding and atlas pixels, at the smallest and largest size.
    /// </summary>
    [SkippableTheory]
    [InlineData(14)]
    [InlineData(72)]
    public void FontMadeBesideTheWindowIsTheFontRaylibLoads(int size)
    {
        Display.Require();
        using var test = TestWindow.Open();
        var codepoints = FontSet.Codepoints();
        var file = File.ReadAllBytes(FontSet.DefaultPath);

        var expected = Raylib.LoadFontEx(FontSet.DefaultPath, size, codepoints, codepoints.Length);
        var made = Task.Run(() => PreparedFont.Rasterize(file, size, codepoints)).Result!.Upload();
        try
        {
            Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (made.BaseSize, made.GlyphCount, made.GlyphPadding));
            for (int i = 0; i < made.GlyphCount; i++)
            {
                Assert.Equal(expected.Recs[i], made.Recs[i]);
                GlyphInfo e = expected.Glyphs[i], m = made.Glyphs[i];
                Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX, e.Image.Width, e.Image.Height), (m.Value, m.OffsetX, m.OffsetY, m.AdvanceX, m.Image.Width, m.Image.Height));
            }
            Assert.Equal(Pixels(expected.Texture), Pixels(made.Texture));
        }
        finally
        {
            Raylib.UnloadFont(expected);
            Raylib.UnloadFont(made);
        }
    }

    [Fact]
    public void DataThatIsNoFontIsRefusedWithoutAWindow()
    {
        var codepoints = FontSet.Codepoints();
        Assert.Null(PreparedFont.Rasterize([], 24, codepoints));
        Assert.Null(PreparedFont.Rasterize(Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray(), 24, codepoints));
    }

    private static byte[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            int bytes = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            return new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
