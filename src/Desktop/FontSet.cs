using System.Numerics;
using Raylib_cs;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop;

/// <summary>
/// The interface font loaded at a few sizes with the characters the game writes; text picks the nearest size
/// at or above the one asked for, so it is scaled down (sharp) rather than up (soft). Falls back to Raylib's
/// built-in font when the file is missing or unreadable.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public static readonly int[] Sizes = { 14, 18, 24, 32, 48, 72 };
    public const string DefaultFontFile = "DejaVuSans.ttf";

    private readonly List<(int Size, Font Font)> _fonts = new();

    private FontSet() { }

    /// <summary>True when the shipped font could not be loaded and Raylib's own font stands in.</summary>
    public bool IsFallback => _fonts.Count == 0;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", DefaultFontFile);

    // The shipped font's sizes, rasterised on a worker thread from the program's start; the first set loaded takes them.
    private static Task<PreparedFont?[]?>? _ahead;

    /// <summary>Starts making the shipped font's sizes on a worker thread, so the window's renderer finds them made.</summary>
    public static void PrepareAhead() => Interlocked.CompareExchange(ref _ahead, Task.Run(() => Prepare(DefaultPath)), null);

    // Every size, each null where the data is no font; null when the file cannot be read at all.
    private static PreparedFont?[]? Prepare(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = Codepoints();
        return Sizes.Select(size => PreparedFont.Rasterize(file, size, codepoints)).ToArray();
    }

    /// <summary>Loads the font at every size; call with the window's OpenGL context current.</summary>
    public static FontSet Load(string path, Logger? log)
    {
        var set = new FontSet();
        var ahead = path == DefaultPath ? Interlocked.Exchange(ref _ahead, null) : null;
        if (!File.Exists(path))
        {
            ahead?.ContinueWith(t => Discard(t.Result), TaskScheduler.Default);
            DesktopLog.Error(log, $"Font file not found: {path}; using the built-in font.");
            return set;
        }
        var prepared = ahead is null ? Prepare(path) : ahead.Result;
        for (int i = 0; i < Sizes.Length; i++)
        {
            var font = prepared?[i]?.Upload();
            if (font is not { } made || !Raylib.IsFontValid(made) || made.GlyphCount == 0 || made.Texture.Id == 0)
            {
                if (font is { } half) Raylib.UnloadFont(half);
                Discard(prepared);
                DesktopLog.Error(log, $"Font file could not be read: {path}; using the built-in font.");
                set.Dispose();
                return set;
            }
            Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
            set._fonts.Add((Sizes[i], made));
        }
        return set;
    }

    private static void Discard(PreparedFont?[]? prepared)
    {
        foreach (var font in prepared ?? []) font?.Discard();
    }

    /// <summary>The font to draw <paramref name="size"/> pixels with, and the letter spacing that goes with it.</summary>
    public Font Pick(float size, out float spacing)
    {
        if (_fonts.Count == 0)
        {
            // Raylib's own font is drawn with a tenth of its size between letters.
            spacing = MathF.Max(1f, size / 10f);
            return Raylib.GetFontDefault();
        }
        spacing = 0f;
        foreach (var (loaded, font) in _fonts)
            if (loaded >= size) return font;
        return _fonts[^1].Font;
    }

    public Vector2 Measure(string text, float size)
    {
        var font = Pick(size, out var spacing);
        return Raylib.MeasureTextEx(font, TextLayout.Plain(text), size, spacing);
    }

    /// <summary>ASCII, Latin-1 and the few symbols the interface uses; anything else draws as '?'.</summary>
    public static int[] Codepoints()
    {
        var points = new List<int>();
        for (int c = 32; c <= 126; c++) points.Add(c);
        for (int c = 160; c <= 255; c++) points.Add(c);
        points.AddRange(new[]
        {
            0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E,   // Œ œ Š š Ÿ Ž ž
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, // – — ‘ ’ “ ” • … € ™
            0x2190, 0x2191, 0x2192, 0x2193,                           // ← ↑ → ↓
            0x25B6, 0x25CF, 0x25CB, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, // ▶ ● ○ ★ ☆ ♥ ♪ ♫
            0x2713, 0x2714, 0x2717, 0x2718,                           // ✓ ✔ ✗ ✘
        });
        return points.ToArray();
    }

    public void Dispose()
    {
        foreach (var (_, font) in _fonts) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
