using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// What one frame's drawing reads of the camera, read once: the same arithmetic as <see cref="Camera"/>'s own
/// conversions, and an epoch that changes whenever any of it does, so a renderer can keep its screen picture.
/// </summary>
internal readonly struct CameraView
{
    public CameraView(Camera camera, int epoch)
    {
        var p = camera.transform.position;
        X = p.X;
        Y = p.Y;
        PixelsPerUnit = camera.pixelsPerUnit;
        PixelWidth = camera.pixelWidth;
        PixelHeight = camera.pixelHeight;
        Epoch = epoch;
    }

    public float X { get; }
    public float Y { get; }
    public float PixelsPerUnit { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Changes whenever the position, scale or screen size changes; never 0.</summary>
    public int Epoch { get; }

    /// <summary>Whether <paramref name="other"/> would put every world point on the same pixel.</summary>
    public bool SeesAs(in CameraView other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && PixelsPerUnit.Equals(other.PixelsPerUnit)
        && PixelWidth == other.PixelWidth && PixelHeight == other.PixelHeight;

    /// <summary>A world point to screen pixels, exactly as <see cref="Camera.WorldToScreenPoint"/> does it.</summary>
    public Vector2 WorldToScreen(Vector2 world) => new(
        PixelWidth / 2f + (world.X - X) * PixelsPerUnit,
        PixelHeight / 2f - (world.Y - Y) * PixelsPerUnit);

    public bool Reaches(Rect destination, float rotationDegrees) =>
        ScreenCulling.Reaches(destination, rotationDegrees, PixelWidth, PixelHeight);
}
