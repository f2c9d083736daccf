using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// An orthographic camera looking down the z axis: its position is the centre of the view, and it sees
/// twice <see cref="orthographicSize"/> world units from the bottom of the screen to the top. Its rotation
/// is not used. While one is enabled, its world is drawn through <see cref="WorldView"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>What the backend clears the frame with before anything is drawn.</summary>
    public Color backgroundColor = new(0.08f, 0.08f, 0.1f);

    /// <summary>Whether renderers marked glow are bracketed for the backend's glow post-effect.</summary>
    public bool glowEnabled;

    /// <summary>How strongly the glow adds to the picture (0 none, 1 its full strength).</summary>
    public float glowIntensity = 1f;

    /// <summary>How far the glow spreads (0 tight, 1 wide).</summary>
    public float glowScattering = 0.7f;

    /// <summary>The main camera of the current world; null when there is none (or no current world).</summary>
    public static Camera? main => World.CurrentOrNull is { } w ? MainOf(w) : null;

    /// <summary>The main camera of <paramref name="world"/>: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? MainOf(World world) => RenderRegistry.Of(world).MainCamera;

    public int pixelWidth => world.Screen.width;
    public int pixelHeight => world.Screen.height;

    /// <summary>Screen pixels per world unit at the current screen height.</summary>
    public float pixelsPerUnit => pixelHeight / (2f * SafeSize);

    /// <summary>World units per screen pixel: how big one pixel is on the z = 0 plane.</summary>
    public float unitsPerPixel => 2f * SafeSize / pixelHeight;

    /// <summary>The visible part of the world as minimum corner and size, in world units (y upward).</summary>
    public Rect viewRect
    {
        get
        {
            float h = 2f * SafeSize, w = h * world.Screen.aspect;
            var p = transform.position;
            return new Rect(p.X - w / 2f, p.Y - h / 2f, w, h);
        }
    }

    /// <summary>A world point to screen pixels (top left origin, y down); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var p = transform.position;
        float ppu = pixelsPerUnit;
        return new Vector3(
            pixelWidth / 2f + (worldPoint.X - p.X) * ppu,
            pixelHeight / 2f - (worldPoint.Y - p.Y) * ppu,
            worldPoint.Z - p.Z);
    }

    /// <summary>Screen pixels to a world point; z of the input is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var p = ScreenToWorldPoint(new Vector2(screenPoint.X, screenPoint.Y));
        return new Vector3(p.X, p.Y, transform.position.Z + screenPoint.Z);
    }

    /// <summary>Screen pixels to the world point on the z = 0 plane, where sprites live.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint)
    {
        var p = transform.position;
        float upp = unitsPerPixel;
        return new Vector3(
            p.X + (screenPoint.X - pixelWidth / 2f) * upp,
            p.Y - (screenPoint.Y - pixelHeight / 2f) * upp,
            0f);
    }

    // A zero or negative size would divide by zero; such a camera sees a tiny area instead.
    private float SafeSize => orthographicSize > 1e-6f ? orthographicSize : 1e-6f;

    internal override void EngineEnable()
    {
        var registry = RenderRegistry.Of(world);
        registry.Add(this);
        // A view some host installed on purpose is left alone.
        world.WorldView ??= registry.View;
    }

    internal override void EngineDisable()
    {
        var registry = RenderRegistry.Of(world);
        registry.Remove(this);
        if (registry.CameraCount == 0 && ReferenceEquals(world.WorldView, registry.View)) world.WorldView = null;
    }
}
