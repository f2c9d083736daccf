namespace Tessera.Engine.Drawing;

/// <summary>The few things a backend must know how to draw.</summary>
public enum DrawCommandKind
{
    /// <summary>A filled rectangle, turned about its centre by <see cref="DrawCommand.Rotation"/>.</summary>
    FillRect,
    /// <summary>Part of a texture stretched over a rectangle, tinted and turned about its centre.</summary>
    TexturedQuad,
    /// <summary>Text laid out inside a rectangle.</summary>
    Text,
    /// <summary>Restrict later commands to a rectangle (nested clips intersect).</summary>
    PushClip,
    PopClip,
    /// <summary>Later commands also feed the glow post-effect until <see cref="EndGlow"/>.</summary>
    BeginGlow,
    EndGlow,
}
