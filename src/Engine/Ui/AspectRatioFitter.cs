using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>Keeps its element at a width-to-height ratio: one side following the other, or fitted inside or around the parent.</summary>
public sealed class AspectRatioFitter : UiBehaviour
{
    /// <summary>Which side follows which, or how the element fits the parent.</summary>
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    private float _aspectRatio = 1f;

    private AspectMode _aspectMode = AspectMode.None;
    public AspectMode aspectMode { get => _aspectMode; set => SetLayoutProperty(ref _aspectMode, value); }

    /// <summary>Width divided by height (kept above zero).</summary>
    public float aspectRatio { get => _aspectRatio; set => SetLayoutProperty(ref _aspectRatio, MathF.Max(0.001f, value)); }

    internal void Fit(RectTransform node, Rect parent)
    {
        var span = (node.anchorMax - node.anchorMin) * parent.size;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
            {
                float width = span.X + node.sizeDelta.X;
                node.sizeDelta = new Vector2(node.sizeDelta.X, width / _aspectRatio - span.Y);
                break;
            }
            case AspectMode.HeightControlsWidth:
            {
                float height = span.Y + node.sizeDelta.Y;
                node.sizeDelta = new Vector2(height * _aspectRatio - span.X, node.sizeDelta.Y);
                break;
            }
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (parent.width <= 0 || parent.height <= 0) return;
                bool parentWider = parent.width / parent.height > _aspectRatio;
                // Fit: the parent's shorter side (relative to the ratio) decides; envelope: the longer one.
                bool heightDecides = parentWider == (aspectMode == AspectMode.FitInParent);
                var size = heightDecides
                    ? new Vector2(parent.height * _aspectRatio, parent.height)
                    : new Vector2(parent.width, parent.width / _aspectRatio);
                node.anchorMin = Vector2.Zero;
                node.anchorMax = Vector2.One;
                node.anchoredPosition = Vector2.Zero;
                node.sizeDelta = size - parent.size;
                break;
            }
        }
    }
}
