using System.Numerics;

namespace Tessera.Engine.Ui;

/// <summary>
/// Base of the row and column layouts: children one after another along one axis with spacing between them.
/// Where the group does not control a child's size the child keeps its own; where it does, the child gets its
/// <see cref="LayoutElement"/> preferred size (or its text's), and force-expand shares the space left over.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly List<(float Min, float Preferred, float Flexible)> _sizes = new();

    private float _spacing;
    public float spacing { get => _spacing; set => SetLayoutProperty(ref _spacing, value); }
    private bool _childControlWidth;
    public bool childControlWidth { get => _childControlWidth; set => SetLayoutProperty(ref _childControlWidth, value); }
    private bool _childControlHeight;
    public bool childControlHeight { get => _childControlHeight; set => SetLayoutProperty(ref _childControlHeight, value); }
    private bool _childForceExpandWidth;
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => SetLayoutProperty(ref _childForceExpandWidth, value); }
    private bool _childForceExpandHeight;
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => SetLayoutProperty(ref _childForceExpandHeight, value); }

    private bool _reverseArrangement;
    /// <summary>Lays the children out from the end instead of the start.</summary>
    public bool reverseArrangement { get => _reverseArrangement; set => SetLayoutProperty(ref _reverseArrangement, value); }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    internal override void Arrange(Vector2 size)
    {
        var children = LayoutChildren();
        int n = children.Count;
        if (n == 0) return;
        int main = MainAxis, cross = 1 - main;
        float innerMain = AlongAxis(size, main) - PaddingTotal(main);
        float innerCross = AlongAxis(size, cross) - PaddingTotal(cross);

        _sizes.Clear();
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        foreach (var child in children)
        {
            var s = SizesOf(child, main, size);
            _sizes.Add(s);
            sumMin += s.Min;
            sumPref += s.Preferred;
            sumFlex += s.Flexible;
        }
        float gaps = spacing * (n - 1);
        float leftover = innerMain - sumPref - gaps;

        // What the children's extents along the main axis are, and the slot each one sits in.
        Span<float> extents = n <= 256 ? stackalloc float[n] : new float[n];
        Span<float> slots = n <= 256 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            var s = _sizes[i];
            float extent = s.Preferred;
            if (leftover > 0 && sumFlex > 0) extent += leftover * s.Flexible / sumFlex;
            else if (leftover < 0 && Controls(main))
            {
                // Too little room: shrink from preferred towards minimum, all children alike.
                float t = sumPref > sumMin ? Math.Clamp((innerMain - gaps - sumMin) / (sumPref - sumMin), 0f, 1f) : 0f;
                extent = s.Min + (s.Preferred - s.Min) * t;
            }
            extents[i] = extent;
            slots[i] = extent;
        }
        // Children whose size is their own still spread over the room when asked to expand.
        if (!Controls(main) && Expands(main) && leftover > 0)
            for (int i = 0; i < n; i++) slots[i] += leftover / n;

        float used = gaps;
        for (int i = 0; i < n; i++) used += slots[i];
        float position = PaddingStart(main) + MathF.Max(0, innerMain - used) * AlignmentFraction(main);

        for (int k = 0; k < n; k++)
        {
            int i = reverseArrangement ? n - 1 - k : k;
            var child = children[i];
            float crossExtent;
            if (Controls(cross))
            {
                var c = SizesOf(child, cross, size);
                crossExtent = Expands(cross) || c.Flexible > 0 ? MathF.Max(c.Min, innerCross) : c.Preferred;
            }
            else crossExtent = CurrentSize(child, cross, size);
            float crossPos = PaddingStart(cross) + (innerCross - crossExtent) * AlignmentFraction(cross);
            float mainPos = position + (slots[i] - extents[i]) * AlignmentFraction(main);
            SetChildRect(child, Compose(main, mainPos, crossPos), Compose(main, extents[i], crossExtent));
            position += slots[i] + spacing;
        }
    }

    internal override float PreferredSize(int axis, Vector2 ownSize)
    {
        var children = LayoutChildren();
        float total = 0;
        foreach (var child in children)
        {
            float p = SizesOf(child, axis, ownSize).Preferred;
            total = axis == MainAxis ? total + p : MathF.Max(total, p);
        }
        if (axis == MainAxis && children.Count > 1) total += spacing * (children.Count - 1);
        return PaddingTotal(axis) + total;
    }

    private (float Min, float Preferred, float Flexible) SizesOf(RectTransform child, int axis, Vector2 ownSize)
    {
        if (!Controls(axis))
        {
            float own = CurrentSize(child, axis, ownSize);
            return (own, own, 0f);
        }
        var element = child.gameObject.GetComponent<LayoutElement>();
        float min = 0, preferred = 0, flexible = 0;
        if (element is { enabled: true })
        {
            min = MathF.Max(0, axis == 0 ? element.minWidth : element.minHeight);
            preferred = axis == 0 ? element.preferredWidth : element.preferredHeight;
            flexible = MathF.Max(0, axis == 0 ? element.flexibleWidth : element.flexibleHeight);
        }
        if (preferred < 0 || element is not { enabled: true })
            preferred = child.gameObject.GetComponent<Text>() is { enabled: true } text
                ? (axis == 0 ? text.preferredWidth : text.preferredHeight)
                : 0f;
        preferred = MathF.Max(min, preferred);
        if (Expands(axis)) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }
}
