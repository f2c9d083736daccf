using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// The all-tiles panel on the main-menu layer: every tile of the deck in deck order, in a scrolling grid whose
/// columns follow the card's width; the cells are larger in a portrait window, where there is height to spare.
/// </summary>
public static class AllTilesLayout
{
    public static readonly Vector2 LandscapeCell = new(56f, 56f), PortraitCell = new(68f, 68f);
    public const float Spacing = 8f;
    public const string Caption = "Every tile of the deck, in deck order. Black-and-white tiles are wild.";

    /// <summary>What the layout hands to the menus.</summary>
    public sealed record Parts(GameObject AllTilesUIPanel, GameObject AllTileUIContent, Button CloseButton, ScrollRect Scroll);

    public static Parts Build(Component parent, UILayoutObjectSwitcher switcher, MenuMgr menus)
    {
        var screen = UiKit.Card(parent, "AllTilesUIPanel", "All tiles", new Vector2(1180f, 0f), margin: 32f);
        screen.Close.onClick.AddListener(menus.ExitMenu);
        var caption = UiKit.Label(screen.Body, "Caption", Caption, Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.SecondaryInk), TextAlign.MiddleLeft);
        caption.wrap = true;
        caption.rectTransform.anchorMax = new Vector2(1f, 0f);
        caption.rectTransform.offsetMax = new Vector2(0f, 52f);

        var listArea = UiKit.Element(screen.Body, "ListArea");
        listArea.offsetMin = new Vector2(0f, 60f);
        var (scroll, content) = UiKit.ScrollList(listArea, "AllTilesScroll");
        content.gameObject.name = "AllTileUIContent";
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.Flexible;
        grid.childAlignment = TextAlign.UpperCenter;
        grid.spacing = new Vector2(Spacing, Spacing);

        void Arrange(bool landscape) => grid.cellSize = landscape ? LandscapeCell : PortraitCell;
        switcher.OnObjectSwitched.AddListener(Arrange);
        Arrange(parent.world.Screen.aspect >= switcher.__aspectThreshold);

        screen.Root.SetActive(false);
        return new Parts(screen.Root, content.gameObject, screen.Close, scroll);
    }
}
