/*
 * Collects a frame's drawing in the order it is asked for, each drawing method appending at most
 * one DrawCommand to a shared list. The shape and text helpers drop calls with a transparent
 * colour or no size, while Add and the clip and glow calls store what they are given, so pairing a
 * push with its pop is up to the caller. FrameDrawer.Build clears the list before it fills it, so
 * one instance can serve many frames.
 */
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// The frame's drawing as a flat list of commands in painter's order, built headless by the engine and
/// executed by the backend. Tests read it to see what would be drawn.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();

    /// <summary>
    /// This is the live list rather than a copy, so a reader that holds it sees it empty after
    /// Clear.
    /// </summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void Add(DrawCommand command) => _commands.Add(command);

    public void FillRect(Rect destination, Color color, float rotation = 0f)
    {
        if (color.a <= 0f || destination.width <= 0 || destination.height <= 0) return;
        _commands.Add(new DrawCommand(DrawCommandKind.FillRect, destination, color, rotation));
    }

    public void Quad(Texture texture, Rect source, Rect destination, Color tint, float rotation = 0f)
    {
        // Only a zero size is dropped, so a negative width or height still reaches the list,
        // unlike in FillRect.
        if (tint.a <= 0f || destination.width == 0 || destination.height == 0) return;
        _commands.Add(new DrawCommand(DrawCommandKind.TexturedQuad, destination, tint, rotation, texture, source));
    }

    public void Text(string text, Rect destination, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter, bool wrap = false)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f || fontSize <= 0f) return;
        _commands.Add(new DrawCommand(DrawCommandKind.Text, destination, color, Text: text, FontSize: fontSize, Align: align, Wrap: wrap));
    }

    public void PushClip(Rect area) => _commands.Add(new DrawCommand(DrawCommandKind.PushClip, area, Color.Clear));

    public void PopClip() => _commands.Add(new DrawCommand(DrawCommandKind.PopClip, default, Color.Clear));

    public void BeginGlow(float intensity, float scattering) =>
        _commands.Add(new DrawCommand(DrawCommandKind.BeginGlow, default, Color.Clear, GlowIntensity: intensity, GlowScattering: scattering));

    public void EndGlow() => _commands.Add(new DrawCommand(DrawCommandKind.EndGlow, default, Color.Clear));
}
