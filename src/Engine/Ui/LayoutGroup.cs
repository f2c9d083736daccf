using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Engine.Ui;

/// <summary>
/// Base of the components that place their active children: each layout sets a child's anchors and pivot-
/// independent position (and, where it controls it, size) from the group's own rectangle. Inactive children
/// and children with <see cref="LayoutElement.ignoreLayout"/> are left alone.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private readonly List<RectTransform> _children = new();

    private RectOffset _padding = new();
    private TextAlign _childAlignment = TextAlign.UpperLeft;

    public RectOffset padding
    {
        get => _padding;
        set
        {
            if (ReferenceEquals(_padding, value)) return;
            _padding = value ?? new RectOffset();
            _padding.Changes = world.Ui.Changes;
            NoteLayoutChange(this);
        }
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAlign childAlignment { get => _childAlignment; set => SetLayoutProperty(ref _childAlignment, value); }

    /// <summary>Places the children inside a rectangle of <paramref name="size"/> canvas units.</summary>
    internal abstract void Arrange(Vector2 size);

    /// <summary>The size the group needs along <paramref name="axis"/> (0 across, 1 down) for its children.</summary>
    internal abstract float PreferredSize(int axis, Vector2 ownSize);

    /// <summary>The children the layout places, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        // Indexed: the children are exposed as an interface, whose enumerator would be allocated per layout.
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (go.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true }) continue;
            _children.Add(rt);
        }
        return _children;
    }

    /// <summary>The child's size now, given the group's size (its anchors may still stretch).</summary>
    protected static float CurrentSize(RectTransform child, int axis, Vector2 ownSize) =>
        AlongAxis(child.sizeDelta, axis) + (AlongAxis(child.anchorMax, axis) - AlongAxis(child.anchorMin, axis)) * AlongAxis(ownSize, axis);

    /// <summary>Puts a child's top-left corner at <paramref name="position"/> from the group's top left, keeping its pivot.</summary>
    protected static void SetChildRect(RectTransform child, Vector2 position, Vector2 size)
    {
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.Zero;
        child.sizeDelta = size;
        child.anchoredPosition = position + size * child.pivot;
    }

    /// <summary>0, 0.5 or 1: how far along <paramref name="axis"/> the alignment puts leftover space before the children.</summary>
    protected float AlignmentFraction(int axis)
    {
        int index = (int)childAlignment;
        return (axis == 0 ? index % 3 : index / 3) * 0.5f;
    }

    protected float PaddingStart(int axis) => axis == 0 ? padding.left : padding.top;
    protected float PaddingTotal(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    protected static float AlongAxis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    protected static Vector2 Compose(int axis, float along, float across) =>
        axis == 0 ? new Vector2(along, across) : new Vector2(across, along);

    protected internal override void OnCloned(CloneMap map) => _padding = _padding.Clone();

    // The insets are a mutable object of their own: they report their changes through the group's world.
    internal override void EngineEnable()
    {
        base.EngineEnable();
        _padding.Changes = world.Ui.Changes;
    }
}
