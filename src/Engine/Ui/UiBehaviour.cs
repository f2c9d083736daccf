using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Engine.Ui;

/// <summary>Base of every interface component: finds (or adds) the object's <see cref="RectTransform"/> and its canvas.</summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The object's rect transform, added on first use like a required component.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform is { IsDestroyed: false } rt && ReferenceEquals(rt.gameObject, gameObject)) return rt;
            return _rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The nearest canvas on this object or above it, or null when the element is on none.</summary>
    public Canvas? canvas => rectTransform.canvas;

    public bool IsActive() => isActiveAndEnabled;

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>Emits this component's draw commands; called in painter's order with the layout pass's rects.</summary>
    internal virtual void Paint(DrawList list, float alpha) { }

    // Whether a component takes part in layout (groups, fitters, texts, canvas groups) can change what is laid
    // out or what may be pressed.
    internal override void EngineEnable() => NoteLayoutChange(this);

    internal override void EngineDisable() => NoteLayoutChange(this);

    /// <summary>Tells the world's interface that something layout or interactability reads has changed.</summary>
    internal static void NoteLayoutChange(Component component) => component.world.Ui.Changes.Note();

    /// <summary>Sets a property layout reads, reporting a real change.</summary>
    protected void SetLayoutProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        NoteLayoutChange(this);
    }
}
