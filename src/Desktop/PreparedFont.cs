using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// One size of a font rasterised and packed into its atlas without the GPU, so that it can be made on a worker
/// thread while the window opens; <see cref="Upload"/> then makes the font on the window's thread. The result
/// is what Raylib's LoadFontEx makes: the same glyphs, rectangles, padding and atlas texture.
/// </summary>
internal sealed unsafe class PreparedFont
{
    // What LoadFontEx leaves around each glyph in the atlas (Raylib's FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int Padding = 4;

    private readonly int _size, _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private PreparedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The font file's glyphs at <paramref name="size"/> pixels; null when the data is no font Raylib can read.</summary>
    public static PreparedFont? Rasterize(byte[] file, int size, int[] codepoints)
    {
        if (file.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // As LoadFontEx does: each glyph keeps its own picture, cut from the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new PreparedFont(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>
    /// The font, its atlas made a texture: on the thread whose OpenGL context is current, once. The font then
    /// owns the glyphs and rectangles (UnloadFont frees them).
    /// </summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs == null, this);
        var font = new Font
        {
            BaseSize = _size, GlyphCount = _count, GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_atlas), Recs = _recs, Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        Forget();
        return font;
    }

    private void Forget()
    {
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }

    /// <summary>Frees what was made, when it will not be uploaded.</summary>
    public void Discard()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        Forget();
    }
}
