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
        var font = File.ReadAllBytes(FontSet.DefaultPath);
        // A font's tag over a directory of more tables than the data holds, and over one table that runs past the end.
        var manyTables = new byte[4096];
        manyTables[1] = 1;
        manyTables[4] = 0x94;
        var pastTheEnd = font[..4096];
        var damaged = new Dictionary<string, byte[]>
        {
            ["empty"] = [],
            ["arbitrary bytes"] = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray(),
            ["a directory of 38,000 tables"] = manyTables,
            ["the font cut short"] = pastTheEnd,
        };
        // Handing any of these to the font reader would have it read past the data (and often end the process).
        foreach (var (what, data) in damaged)
        {
            Assert.False(PreparedFont.HasSoundTableDirectory(data), what);
            Assert.Null(PreparedFont.Rasterize(data, 24, codepoints));
        }
        Assert.True(PreparedFont.HasSoundTableDirectory(font), "the shipped font is refused");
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
