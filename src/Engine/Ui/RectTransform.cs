using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>
/// The place of an interface element inside its parent's rectangle: anchors (fractions of the parent, (0,0) at
/// its top left, y downward), the pivot (a fraction of the element's own size), the pivot's offset from the
/// anchor point and the size beyond the anchors' span, all in canvas units. The hierarchy is the transform's
/// parent chain; a canvas is the root and covers the screen. The transform's local scale scales an element and
/// its children about the pivot; rotation is not supported.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    // Results of the last computation (layout pass or a read); drawing and hit-testing use these.
    internal Rect ComputedRect;
    internal UiAffine ComputedMap = UiAffine.Identity;
    internal float ComputedCanvasScale = 1f;
    internal Rect ComputedScreenRect;

    // The change epoch the results above are exact for, the one this element last placed its children in,
    // and, on a canvas root, the one its whole tree was last laid out in without changing anything (-1: none).
    internal long RectEpoch = -1;
    internal long ArrangedEpoch = -1;
    internal long TreeEpoch = -1;

    // The active element children drawing and hit-testing walk, and whether this element clips them (UiElementTree).
    internal List<RectTransform>? ElementChildren;
    internal long ElementChildrenEpoch = -1;
    internal bool ClipsElementChildren;
    internal UiElementTree.Parts? ElementParts;

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units (y downward).</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The element's size minus the anchors' span in the parent, in canvas units.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The point the element is placed and scaled by, as a fraction of its size from its top left.</summary>
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>The top-left corner relative to the anchor rectangle's top left.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>The bottom-right corner relative to the anchor rectangle's bottom right.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>The element's rectangle in canvas units, from the canvas's top left, before any local scale.</summary>
    public Rect rect
    {
        get
        {
            UiLayout.Ensure(this);
            return ComputedRect;
        }
    }

    /// <summary>The element's rectangle on screen, in pixels, with canvas scaling and local scales applied.</summary>
    public Rect screenRect
    {
        get
        {
            UiLayout.Ensure(this);
            return ComputedScreenRect;
        }
    }

    /// <summary>The parent element, or null at a canvas or a root.</summary>
    public RectTransform? parentRect =>
        gameObject.GetComponent<Canvas>() is not null ? null : transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Fills the parent less a margin on every side, in canvas units.</summary>
    public void Stretch(float inset)
    {
        Stretch();
        offsetMin = new Vector2(inset, inset);
        offsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Makes the element <paramref name="size"/> canvas units large with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentLayoutRect().size;
        sizeDelta = size - (_anchorMax - _anchorMin) * parentSize;
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Puts anchors and pivot on one point of the parent and places the element there.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>A screen point in this element's canvas-unit frame (the frame <see cref="rect"/> is in).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        UiLayout.Ensure(this);
        return ComputedMap.Inverse(screenPoint / ComputedCanvasScale);
    }

    /// <summary>A point of this element's canvas-unit frame on screen.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        UiLayout.Ensure(this);
        return ComputedMap.Apply(localPoint) * ComputedCanvasScale;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>Screen pixels per canvas unit at this element, vertically (for font sizes).</summary>
    internal float PixelScale => ComputedCanvasScale * MathF.Abs(ComputedMap.Scale.Y);

    private Rect ParentLayoutRect()
    {
        var parent = parentRect;
        if (parent is not null) return parent.rect;
        return UiLayout.RootRect(this);
    }

    /// <summary>Places this element in the parent's computed rectangle; the parent's own results must be current.</summary>
    internal void Calculate(Rect parent, UiAffine parentMap, float canvasScale)
    {
        var aMin = new Vector2(parent.x, parent.y) + _anchorMin * parent.size;
        var aMax = new Vector2(parent.x, parent.y) + _anchorMax * parent.size;
        var size = aMax - aMin + _sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var min = pivotPoint - size * _pivot;
        SetComputed(new Rect(min.X, min.Y, size.X, size.Y),
            parentMap.After(UiAffine.ScaleAbout(pivotPoint, LocalScale2D())), canvasScale);
    }

    internal void SetComputed(Rect rect, UiAffine map, float canvasScale)
    {
        ComputedRect = rect;
        ComputedMap = map;
        ComputedCanvasScale = canvasScale;
        var r = map.Apply(rect);
        ComputedScreenRect = new Rect(r.x * canvasScale, r.y * canvasScale, r.width * canvasScale, r.height * canvasScale);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        UiBehaviour.NoteLayoutChange(this);
    }

    internal override void EngineEnable() => UiBehaviour.NoteLayoutChange(this);

    internal override void EngineDisable() => UiBehaviour.NoteLayoutChange(this);

    // A disabled element going away still leaves its parent's layout.
    protected internal override void OnDestroy() => UiBehaviour.NoteLayoutChange(this);

    // The copy is somewhere else: nothing computed for the original holds for it.
    protected internal override void OnCloned(CloneMap map)
    {
        RectEpoch = ArrangedEpoch = TreeEpoch = ElementChildrenEpoch = -1;
        ElementChildren = null;
        ElementParts = null;
    }

    private Vector2 LocalScale2D()
    {
        var s = transform.localScale;
        return new Vector2(s.X, s.Y);
    }
}
