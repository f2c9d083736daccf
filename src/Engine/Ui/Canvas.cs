using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Engine.Ui;

/// <summary>
/// The root of a tree of interface elements, drawn and hit-tested as one layer at its <see cref="sortingOrder"/>
/// (higher on top). It covers the whole screen; <see cref="scaleFactor"/> is how many pixels one canvas unit
/// takes, set directly or by a <see cref="CanvasScaler"/> on the same object. Disabling the component or
/// deactivating its object hides the whole tree and takes it out of hit-testing.
/// </summary>
public sealed class Canvas : UiBehaviour, IDrawLayer
{
    private float _scaleFactor = 1f;
    private int _sortingOrder;

    /// <summary>Draw and hit order among canvases; negative ones are drawn under the world's sprites.</summary>
    public int sortingOrder { get => _sortingOrder; set => SetLayoutProperty(ref _sortingOrder, value); }

    /// <summary>Pixels per canvas unit: the scaler's when one is enabled on this object, else the value set here.</summary>
    public float scaleFactor
    {
        get => gameObject.GetComponent<CanvasScaler>() is { enabled: true } scaler
            ? scaler.ComputeScaleFactor(world.Screen.width, world.Screen.height)
            : _scaleFactor;
        set => SetLayoutProperty(ref _scaleFactor, MathF.Max(0.0001f, value));
    }

    int IDrawLayer.SortOrder => sortingOrder;
    bool IDrawLayer.IsVisible => isActiveAndEnabled;

    void IDrawLayer.Draw(DrawList list, World world) => world.Ui.DrawCanvas(this, list);

    internal override void EngineEnable()
    {
        base.EngineEnable();
        world.AddDrawLayer(this);
        world.Ui.Register(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        world.RemoveDrawLayer(this);
        world.Ui.Unregister(this);
    }

    // Even a disabled canvas makes its object a root of layout, so its going away moves things.
    protected internal override void OnDestroy() => NoteLayoutChange(this);
}
