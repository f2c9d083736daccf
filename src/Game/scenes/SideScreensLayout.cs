using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Palettes;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The screens whose contents their own features bring: the colours and palettes panels on the main-menu
/// layer, and the gallery and leaderboard layers. Each has its title and close control; the
/// colours panel lists the palette's colour items, the palettes panel has the list its palettes go in.
/// </summary>
public static class SideScreensLayout
{
    public static readonly Vector2 ColorItemSize = new(250f, 60f);

    /// <summary>What the layout hands to the menus.</summary>
    public sealed record Parts(
        GameObject CustomizeColorsUIPanel,
        GameObject CustomizeColorsUIContent,
        GameObject ColorPickItemPrefab,
        GameObject PremadeColorPalletsPanel,
        GameObject PremadeColorPalletesParentContent,
        GameObject ScreenShotGalleryCanvas,
        GameObject LeaderboardCanvas,
        IReadOnlyList<Button> CloseButtons);

    public static Parts Build(World world, Component mainMenuLayer, RectTransform templates, MenuMgr menus)
    {
        var closes = new List<Button>();

        var colours = UiKit.Card(mainMenuLayer, "CustomizeColorsUIPanel", "Colours", new Vector2(620f, 420f), margin: Theme.CardMargin);
        var colourGrid = colours.Body.gameObject.AddComponent<GridLayoutGroup>();
        colourGrid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        colourGrid.constraintCount = 2;
        colourGrid.cellSize = ColorItemSize;
        colourGrid.spacing = new Vector2(Theme.ItemSpacing, 12f);
        colourGrid.childAlignment = TextAlign.UpperCenter;
        closes.Add(colours.Close);
        colours.Root.SetActive(false);

        var palettes = UiKit.Card(mainMenuLayer, "PremadeColorPalletsPanel", "Palettes", new Vector2(760f, 0f));
        var (_, paletteList) = UiKit.ScrollList(palettes.Body, "PremadeColorPalletesParentContent");
        var paletteColumn = paletteList.gameObject.AddComponent<VerticalLayoutGroup>();
        paletteColumn.childControlWidth = true;
        paletteColumn.childForceExpandWidth = true;
        paletteColumn.spacing = 12f;
        closes.Add(palettes.Close);
        palettes.Root.SetActive(false);

        GameObject Layer(string name, int order, string title)
        {
            var canvas = UiKit.Canvas(world, name, order);
            var screen = UiKit.Card(canvas, "Panel", title, new Vector2(900f, 0f));
            closes.Add(screen.Close);
            canvas.gameObject.SetActive(false);
            return canvas.gameObject;
        }
        var gallery = Layer("ScreenShotGalleryCanvas", CanvasOrder.Gallery, "Gallery");
        var leaderboard = Layer("LeaderboardCanvas", CanvasOrder.Leaderboard, "Leaderboard");

        foreach (var close in closes) close.onClick.AddListener(menus.ExitMenu);
        return new Parts(colours.Root, colours.Body.gameObject, ColorItem(templates), palettes.Root, paletteList.gameObject,
            gallery, leaderboard, closes);
    }

    // One colour item: a swatch with the colour's name beside it.
    private static GameObject ColorItem(RectTransform templates)
    {
        var item = UiKit.Panel(templates, "ColorPickItem", Theme.Track);
        item.raycastTarget = false;
        var swatch = UiKit.Panel(item, "Swatch", Color.White);
        swatch.raycastTarget = false;
        swatch.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, 44f));
        var name = UiKit.Label(item, "ColorName", "", Theme.ControlSize, Theme.Ink, TextAlign.MiddleLeft);
        name.rectTransform.offsetMin = new Vector2(68f, 0f);
        var pick = item.gameObject.AddComponent<ColorPickCustom>();
        pick.ColorSwatch = swatch;
        pick.ColorNameText = name;
        item.gameObject.SetActive(false);
        return item.gameObject;
    }
}
