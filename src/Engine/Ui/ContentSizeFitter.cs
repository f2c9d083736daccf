using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>Sizes its element to what the layout group on the same object needs for its children (a list that grows).</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    /// <summary>Whether an axis is left alone or sized to the group's preferred size.</summary>
    public enum FitMode { Unconstrained, PreferredSize }

    private FitMode _horizontalFit = FitMode.Unconstrained;
    public FitMode horizontalFit { get => _horizontalFit; set => SetLayoutProperty(ref _horizontalFit, value); }
    private FitMode _verticalFit = FitMode.Unconstrained;
    public FitMode verticalFit { get => _verticalFit; set => SetLayoutProperty(ref _verticalFit, value); }

    internal void Fit(RectTransform node, Rect parent)
    {
        var group = node.gameObject.GetComponent<LayoutGroup>();
        if (group is not { enabled: true }) return;
        var span = (node.anchorMax - node.anchorMin) * parent.size;
        var delta = node.sizeDelta;
        if (horizontalFit == FitMode.PreferredSize)
            delta.X = group.PreferredSize(0, span + delta) - span.X;
        if (verticalFit == FitMode.PreferredSize)
            delta.Y = group.PreferredSize(1, span + delta) - span.Y;
        node.sizeDelta = delta;
    }
}
