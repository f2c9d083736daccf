using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>A render texture the size of the screen, made again when that size changes.</summary>
internal sealed class ScreenTarget : IDisposable
{
    private RenderTexture2D _texture;

    public RenderTexture2D Render => _texture;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Makes the texture at this size unless it is; true when it was made afresh (what it held is gone).</summary>
    public bool Ensure(int width, int height)
    {
        if (width == Width && height == Height) return false;
        Dispose();
        _texture = Raylib.LoadRenderTexture(width, height);
        (Width, Height) = (width, height);
        return true;
    }

    public void Dispose()
    {
        if (Width == 0) return;
        Raylib.UnloadRenderTexture(_texture);
        Width = Height = 0;
    }
}
