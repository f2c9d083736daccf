namespace Tessera.Engine.Core;

/// <summary>The size of the surface the world is drawn on, in pixels; the host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int width { get; private set; } = 1280;
    public int height { get; private set; } = 800;
    public float aspect => height == 0 ? 1f : (float)width / height;

    /// <summary>Bumped on every change of size, so layouts know when to recompute.</summary>
    public int version { get; private set; }

    public void Resize(int newWidth, int newHeight)
    {
        newWidth = Math.Max(1, newWidth);
        newHeight = Math.Max(1, newHeight);
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        version++;
    }
}
