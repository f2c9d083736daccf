using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Ui.Layout;

/// <summary>Resizes a grid of tile buttons and their selection frames for the portrait or landscape arrangement.</summary>
public sealed class TileViewAspectChangeHandler : Component
{
    public static readonly Vector2 LandscapeCell = new(45f, 45f), PortraitCell = new(100f, 100f);

    // Frame margins around a tile as lower-left and upper-right offsets (x right, y up).
    public static readonly Vector2 LandscapeFrameLowerLeft = new(-6f, -9f), LandscapeFrameUpperRight = new(6f, 4.5f);
    public static readonly Vector2 PortraitFrameLowerLeft = new(-13f, -18f), PortraitFrameUpperRight = new(13f, 8f);

    public const string FrameName = "OnSelectedFrame";

    private UILayoutObjectSwitcher? _switcher;

    protected override void Awake()
    {
        _switcher = gameObject.GetComponentInParent<UILayoutObjectSwitcher>();
        if (_switcher is null) return;
        _switcher.OnObjectSwitched.AddListener(HandleAspectSwitch);
        // Made after the switcher announced the arrangement (a grid built later): catch up now.
        if (_switcher.HasAnnounced) HandleAspectSwitch(_switcher.IsViewingLandscape);
    }

    protected override void OnDestroy()
    {
        // The switcher may outlive this grid; it must not call into a destroyed one.
        _switcher?.OnObjectSwitched.RemoveListener(HandleAspectSwitch);
        _switcher = null;
    }

    public void HandleAspectSwitch(bool landscape)
    {
        var grid = GetComponent<GridLayoutGroup>();
        foreach (var child in transform.children)
        {
            if (grid is not null) grid.cellSize = landscape ? LandscapeCell : PortraitCell;
            var frame = child.Find(FrameName)?.gameObject.GetComponent<RectTransform>();
            if (frame is null) continue;
            var lowerLeft = landscape ? LandscapeFrameLowerLeft : PortraitFrameLowerLeft;
            var upperRight = landscape ? LandscapeFrameUpperRight : PortraitFrameUpperRight;
            // Rectangles here run y downward: the top-left offset takes the upper margin, the bottom-right the lower.
            frame.offsetMin = new Vector2(lowerLeft.X, -upperRight.Y);
            frame.offsetMax = new Vector2(upperRight.X, -lowerLeft.Y);
        }
    }
}
