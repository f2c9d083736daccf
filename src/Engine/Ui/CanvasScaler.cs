namespace Tessera.Engine.Ui;

/// <summary>
/// Sets its canvas's scale factor: a constant, or scaling with the screen against a reference resolution,
/// matching the width (0), the height (1) or a blend between them (geometric, so halfway is fair to both).
/// </summary>
public sealed class CanvasScaler : UiBehaviour
{
    /// <summary>A fixed factor, or one that follows the screen size.</summary>
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public ScaleMode uiScaleMode { get => _uiScaleMode; set => SetLayoutProperty(ref _uiScaleMode, value); }

    private float _scaleFactor = 1f;
    /// <summary>The factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => _scaleFactor; set => SetLayoutProperty(ref _scaleFactor, value); }

    private System.Numerics.Vector2 _referenceResolution = new(800f, 600f);
    /// <summary>The screen size the layout was designed for, in canvas units.</summary>
    public System.Numerics.Vector2 referenceResolution { get => _referenceResolution; set => SetLayoutProperty(ref _referenceResolution, value); }

    private float _match;

    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight { get => _match; set => SetLayoutProperty(ref _match, Math.Clamp(value, 0f, 1f)); }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return MathF.Max(0.0001f, scaleFactor);
        float logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }
}
