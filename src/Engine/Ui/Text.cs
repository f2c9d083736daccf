using Tessera.Engine.Drawing;

namespace Tessera.Engine.Ui;

/// <summary>A label drawn inside the element's rectangle; its font size is in canvas units and scales with the canvas.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    public string text { get => _text; set => SetLayoutProperty(ref _text, value); }
    private float _fontSize = 14f;
    public float fontSize { get => _fontSize; set => SetLayoutProperty(ref _fontSize, value); }
    public TextAlign alignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width instead of running past it.</summary>
    public bool wrap { get; set; }

    /// <summary>The width the text takes on one line, in canvas units, as the world's text measurer sees it.</summary>
    public float preferredWidth => world.Ui.textMeasurer.Measure(text, fontSize).X;

    public float preferredHeight => world.Ui.textMeasurer.Measure(text, fontSize).Y;

    internal override void Paint(DrawList list, float alpha)
    {
        var rt = rectTransform;
        list.Text(text, rt.ComputedScreenRect, fontSize * rt.PixelScale, DrawColor(alpha), alignment, wrap);
    }
}
