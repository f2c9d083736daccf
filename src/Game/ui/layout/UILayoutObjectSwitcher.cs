using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>Shows the portrait or the landscape variant of a view as the aspect ratio crosses a threshold.</summary>
public sealed class UILayoutObjectSwitcher : Component
{
    /// <summary>When set, its aspect ratio decides; otherwise the screen's.</summary>
    public Camera? __camera;

    /// <summary>The width-to-height ratio from which the landscape variant is used.</summary>
    public float __aspectThreshold = 1f;

    public GameObject? __portraitView;
    public GameObject? __landscapeView;

    /// <summary>Raised with true for landscape, false for portrait.</summary>
    public UiEvent<bool> OnObjectSwitched { get; private set; } = new();

    private bool _isViewingLandscape;
    private bool _hasAnnounced;

    public bool IsViewingLandscape => _isViewingLandscape;

    /// <summary>True once listeners were told an arrangement; a listener added later asks <see cref="IsViewingLandscape"/>.</summary>
    public bool HasAnnounced => _hasAnnounced;

    protected override void Start() => RefreshObjectView(true);

    protected override void Update() => RefreshObjectView(false);

    public void RefreshObjectView(bool force)
    {
        float aspect = GetAspect();
        if (!force && !ShouldRefresh(aspect)) return;
        SetLandscapeView(aspect >= __aspectThreshold);
        _hasAnnounced = true;
        OnObjectSwitched.Invoke(_isViewingLandscape);
    }

    public float GetAspect() =>
        __camera is { IsDestroyed: false } camera
            ? (float)camera.pixelWidth / Math.Max(1, camera.pixelHeight)
            : (float)world.Screen.width / Math.Max(1, world.Screen.height);

    public bool ShouldRefresh(float aspect) =>
        _isViewingLandscape ? aspect < __aspectThreshold : aspect >= __aspectThreshold;

    public void SetLandscapeView(bool landscape)
    {
        _isViewingLandscape = landscape;
        if (__portraitView is { IsDestroyed: false } portrait) portrait.SetActive(!landscape);
        if (__landscapeView is { IsDestroyed: false } wide) wide.SetActive(landscape);
    }

    protected override void OnCloned(CloneMap map)
    {
        // A copy starts as a new switcher would: its own listeners, portrait, nothing announced yet.
        OnObjectSwitched = new UiEvent<bool>();
        _isViewingLandscape = false;
        _hasAnnounced = false;
    }
}
