using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// One drawing instruction in screen pixels (origin top left, y downward). Fields a kind does not use stay default.
/// </summary>
/// <param name="Rotation">Degrees about the centre of <paramref name="Destination"/>, clockwise as seen on screen.</param>
/// <param name="Source">The texture region in texture pixels (top left origin); a negative width or height
/// mirrors the region, x and y staying its minimum corner.</param>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    Rect Destination,
    Color Color,
    float Rotation = 0f,
    Texture? Texture = null,
    Rect Source = default,
    string? Text = null,
    float FontSize = 0f,
    TextAlign Align = TextAlign.MiddleCenter,
    bool Wrap = false,
    float GlowIntensity = 0f,
    float GlowScattering = 0f);
