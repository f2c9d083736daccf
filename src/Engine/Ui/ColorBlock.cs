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

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
