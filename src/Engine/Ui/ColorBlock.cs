using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>The tints a control's target graphic fades to in each of its states, and how long the fade takes.</summary>
public struct ColorBlock
{
    public Color normalColor { get; set; }
    public Color highlightedColor { get; set; }
    public Color pressedColor { get; set; }
    public Color disabledColor { get; set; }

    /// <summary>Multiplies every state's tint (to brighten past white).</summary>
    public float colorMultiplier { get; set; }

    /// <summary>Seconds of game time a change of state takes to show.</summary>
    public float fadeDuration { get; set; }

    /// <summary>
    /// Tints read well under a mouse on the mid and dark colours the interface uses: the pointer over a control
    /// lifts it by a fifth (a tint above 1 brightens), a press sinks it well below its resting colour.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(1.2f, 1.2f, 1.2f),
        pressedColor = new Color(0.72f, 0.72f, 0.72f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
