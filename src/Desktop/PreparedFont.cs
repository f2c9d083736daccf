using System.Buffers.Binary;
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
        // The font reader trusts the file's table directory and reads wherever it points: a damaged or foreign
        // file could send it past the end of the data, which ends the process.
        if (!HasSoundTableDirectory(file)) return null;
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
    /// Whether the data starts as a TrueType or OpenType font whose every table lies inside it. The tables'
    /// own insides are the reader's to judge.
    /// </summary>
    internal static bool HasSoundTableDirectory(ReadOnlySpan<byte> file)
    {
        const int HeaderSize = 12, EntrySize = 16;
        if (file.Length < HeaderSize) return false;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        // Version 1.0 TrueType, Apple's 'true', and OpenType's 'OTTO'.
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || HeaderSize + (long)tables * EntrySize > file.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var entry = file.Slice(HeaderSize + i * EntrySize, EntrySize);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > file.Length) return false;
        }
        return true;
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
