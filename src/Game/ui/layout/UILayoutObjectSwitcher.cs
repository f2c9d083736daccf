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
    public readonly UiEvent<bool> OnObjectSwitched = new();

    private bool _isViewingLandscape;

    public bool IsViewingLandscape => _isViewingLandscape;

    protected override void Start() => RefreshObjectView(true);

    protected override void Update() => RefreshObjectView(false);

    public void RefreshObjectView(bool force)
    {
        float aspect = GetAspect();
        if (!force && !ShouldRefresh(aspect)) return;
        SetLandscapeView(aspect >= __aspectThreshold);
        OnObjectSwitched.Invoke(_isViewingLandscape);
    }

    public float GetAspect() =>
        __camera is not null
            ? (float)__camera.pixelWidth / Math.Max(1, __camera.pixelHeight)
            : (float)world.Screen.width / Math.Max(1, world.Screen.height);

    public bool ShouldRefresh(float aspect) =>
        _isViewingLandscape ? aspect < __aspectThreshold : aspect >= __aspectThreshold;

    public void SetLandscapeView(bool landscape)
    {
        _isViewingLandscape = landscape;
        __portraitView?.SetActive(!landscape);
        __landscapeView?.SetActive(landscape);
    }
}
