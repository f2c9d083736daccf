using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// One panel's scrolling grid of tile buttons in the tile picker, with its scroll bar. The colour panel's
/// many tiles take the cells the arrangement gives every tile grid; the wild panel's few take large cells in
/// even rows, and its area is only as tall as they need.
/// </summary>
public static class TilePickerGrid
{
    /// <summary>The scroll bar's width and its distance from the area's edges, in canvas units.</summary>
    public const float BarWidth = 14f, BarInset = 6f;

    /// <summary>The wild panel's cells and the rim of their frames, per arrangement.</summary>
    public static readonly Vector2 FewLandscapeCell = new(136f, 136f), FewPortraitCell = new(128f, 128f);
    public const float FewLandscapeRim = 7f, FewPortraitRim = 9f;

    // Canvas units between tiles and around the grid, so the frames never touch.
    private static readonly Vector2 LandscapeSpacing = new(16f, 16f), PortraitSpacing = new(30f, 30f);
    private static readonly Vector2 FewLandscapeSpacing = new(28f, 28f), FewPortraitSpacing = new(34f, 34f);
    private const int LandscapePadding = 12, PortraitPadding = 22;

    public sealed record Parts(ScrollRect Scroll, RectTransform Area, RectTransform Content, ScrollBar Bar);

    /// <summary>
    /// The grid area under <paramref name="panel"/>, from <paramref name="top"/> down; with
    /// <paramref name="fewTiles"/> it ends where its tiles do, and <paramref name="under"/> (when given) takes
    /// the <paramref name="below"/> canvas units under it.
    /// </summary>
    public static Parts Build(RectTransform panel, UILayoutObjectSwitcher switcher, float top, bool fewTiles,
        RectTransform? under = null, float below = 0f)
    {
        var area = UiKit.Panel(panel, "TilesScrollView", Theme.TileGrid);
        area.rectTransform.offsetMin = new Vector2(0f, top);
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 60f;
        // The viewport stops short of the bar, so no tile slides under it.
        var viewport = UiKit.Element(area, "Viewport");
        viewport.offsetMax = new Vector2(-(BarWidth + 2f * BarInset), 0f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Element(viewport, "Content");
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.childAlignment = TextAlign.UpperCenter;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        if (!fewTiles) content.gameObject.AddComponent<TileViewAspectChangeHandler>();
        var arrangement = content.gameObject.AddComponent<PickerGridArrangement>();
        arrangement.Switcher = switcher;
        arrangement.FewTiles = fewTiles;
        arrangement.Area = area.rectTransform;
        arrangement.Top = top;
        arrangement.Below = under is null ? 0f : below;
        arrangement.Under = under;
        // Until the switcher first announces (when the panel is first shown) the grid matches the window it is built in.
        bool landscape = area.world.Screen.aspect >= switcher.__aspectThreshold;
        grid.cellSize = landscape ? TileViewAspectChangeHandler.LandscapeCell : TileViewAspectChangeHandler.PortraitCell;
        arrangement.Arrange(landscape);
        scroll.viewport = viewport;
        scroll.content = content;
        var bar = UiKit.VerticalScrollBar(area, scroll, BarWidth, BarInset);
        return new Parts(scroll, area.rectTransform, content, bar);
    }

    /// <summary>
    /// Spaces a tile grid for each arrangement so the frames stay clear of one another and, when its panel is
    /// shown, has the arrangement announced again (a grid whose panel was hidden missed it). A grid of few
    /// tiles also gets its cells and frames here, rows as even as the width allows, and an area fitted to them.
    /// </summary>
    private sealed class PickerGridArrangement : Component
    {
        public UILayoutObjectSwitcher? Switcher;
        public bool FewTiles;
        public RectTransform? Area;
        public RectTransform? Under;
        public float Top, Below;

        // Added after the grid's own listener (the colour grid's), so it wakes (and listens) after it.
        protected override void Awake() => Switcher?.OnObjectSwitched.AddListener(Arrange);

        protected override void OnDestroy() => Switcher?.OnObjectSwitched.RemoveListener(Arrange);

        protected override void OnEnable() => Switcher?.RefreshObjectView(true);

        public void Arrange(bool landscape)
        {
            if (GetComponent<GridLayoutGroup>() is not { } grid) return;
            int pad = landscape ? LandscapePadding : PortraitPadding;
            if (!FewTiles)
            {
                // The handler's frames reach further below a tile than above it.
                grid.padding = new RectOffset(pad, pad, pad, pad + (landscape ? 4 : 10));
                grid.spacing = landscape ? LandscapeSpacing : PortraitSpacing;
                return;
            }
            grid.padding = new RectOffset(pad, pad, pad + 6, pad + 6);
            grid.spacing = landscape ? FewLandscapeSpacing : FewPortraitSpacing;
            grid.cellSize = landscape ? FewLandscapeCell : FewPortraitCell;
            float rim = landscape ? FewLandscapeRim : FewPortraitRim;
            foreach (var child in transform.children)
                if (child.Find(TileViewAspectChangeHandler.FrameName)?.gameObject.GetComponent<RectTransform>() is { } frame)
                {
                    frame.offsetMin = new Vector2(-rim, -rim);
                    frame.offsetMax = new Vector2(rim, rim);
                }
        }

        // Before the layout pass: the rows follow the viewport's width, the area the rows' height.
        protected override void LateUpdate()
        {
            if (!FewTiles || Area is null || GetComponent<GridLayoutGroup>() is not { } grid) return;
            var viewport = GetComponent<RectTransform>()!.parentRect;
            int count = transform.childCount;
            if (viewport is null || count == 0) return;
            float inner = viewport.rect.width - grid.padding.horizontal;
            int fit = Math.Max(1, (int)((inner + grid.spacing.X) / (grid.cellSize.X + grid.spacing.X)));
            int rows = (count + fit - 1) / fit;
            int columns = (count + rows - 1) / rows;
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = columns;

            float needed = grid.padding.vertical + rows * grid.cellSize.Y + (rows - 1) * grid.spacing.Y;
            var panel = Area.parentRect;
            float room = panel is null ? needed : panel.rect.height - Top - Below;
            float height = MathF.Max(grid.cellSize.Y + grid.padding.vertical, MathF.Min(needed, room));
            UiKit.Band(Area, top: Top, height: height, left: 0f, right: 0f);
            if (Under is not null) UiKit.Band(Under, top: Top + height, height: Below, left: 4f, right: 4f);
        }
    }
}
