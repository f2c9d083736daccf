using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// RGBA pixels in memory, row by row from the top, four bytes a pixel. The backend uploads it when first drawn
/// and again whenever <see cref="version"/> changes; <see cref="BackendHandle"/> is the backend's own slot.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public Texture(int width, int height, byte[] rgba, string name = "texture") : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
    }

    private Texture(Texture painted, string name)
    {
        width = painted.width;
        height = painted.height;
        this.name = name;
        pixels = painted.pixels;
        filter = painted.filter;
        version = painted.version;
        isShared = true;
    }

    /// <summary>
    /// A texture of its own (its own upload, version and release) over the pixels of <paramref name="painted"/>,
    /// which both then hold and neither may change: for pictures painted once and shown in many worlds.
    /// </summary>
    public static Texture Sharing(Texture painted, string name) => new(painted, name);

    /// <summary>True when the pixels are shared with other textures: see <see cref="Sharing"/>.</summary>
    public bool isShared { get; }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }

    /// <summary>Smooth (bilinear) sampling when scaled; off for pixel-exact pictures.</summary>
    public bool filter { get; set; } = true;

    public int version { get; private set; }

    /// <summary>Set when the texture will never be drawn again, so the backend can free its copy.</summary>
    public bool released { get; private set; }

    public object? BackendHandle { get; set; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfShared();
        int i = (y * width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void MarkChanged()
    {
        ThrowIfShared();
        version++;
    }

    /// <summary>For whatever writes the pixels, before it does: painting on shared pixels would change every texture holding them.</summary>
    public void ThrowIfShared()
    {
        if (isShared) throw new InvalidOperationException($"The texture '{name}' shares its pixels with others; they are never changed.");
    }

    public void Release() => released = true;
}
