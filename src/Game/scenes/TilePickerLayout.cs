using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// The tile picker's layer (a tab per consumable, each panel with its owned and selected counts, use and clear
/// controls and a scrolling grid of one button per deck tile) and the wild-tile pop-up's layer. The picker
/// starts hidden; the menus show it.
/// </summary>
public static class TilePickerLayout
{
    public const string Title = "Tile picker";
    public const string HintText = "Choose up to as many as you own, then Use.";
    public const string PopUpTitle = "Wild tile";
    public const string PopUpText = "Black-and-white tiles fit any colour on every side.";

    private const float HeaderHeight = 64f, TabHeight = 52f, InfoHeight = 56f, HintHeight = 26f, LegendHeight = 30f;

    // Where a panel's grid starts, below its counts, hint and legend; and the room the wild panel's note takes.
    private const float GridTop = InfoHeight + HintHeight + LegendHeight + 8f, NoteHeight = 40f;

    // The pop-up fits in the strip above the board and the hand, whichever way the window is turned.
    private const float PopUpHeight = 80f;

    /// <summary>What the layout hands to the menus, and the controls a player uses.</summary>
    public sealed record Parts(
        GameObject TilePickerCanvas,
        TilePickerMgr Picker,
        Button WildTab,
        Button ColorTab,
        Button CloseButton,
        Button UseWildButton,
        Button ClearWildButton,
        Button UseColorButton,
        Button ClearColorButton,
        ScrollRect WildScroll,
        ScrollRect ColorScroll,
        ScrollBar WildScrollBar,
        ScrollBar ColorScrollBar,
        WildTilePopUpScript PopUp,
        Button PopUpCloseButton,
        Button PopUpDontShowButton,
        Button PopUpHelpButton);

    /// <summary>Builds both layers with one picker button per tile of <paramref name="deck"/>, wild ones in their own panel.</summary>
    public static Parts Build(World world, GameObject deck, MenuMgr menus)
    {
        var picker = new GameObject(world, "TilePickerMgr").AddComponent<TilePickerMgr>();

        var canvas = UiKit.Canvas(world, "TilePickerCanvas", CanvasOrder.TilePicker);
        // The shade takes every tap that misses the card, so nothing under the picker reacts.
        var shade = UiKit.Panel(canvas, "Shade", Theme.ScreenDim);
        var card = UiKit.Panel(shade, "Card", Theme.Card);
        card.rectTransform.Stretch(Theme.CardMargin);
        var switcher = card.gameObject.AddComponent<UILayoutObjectSwitcher>();

        var title = UiKit.Label(card, "Title", Title, Theme.TitleSize, Theme.Ink, TextAlign.MiddleLeft);
        UiKit.Band(title.rectTransform, top: 8f, height: HeaderHeight - 8f, left: 28f, right: 170f);
        var close = UiKit.Button(card, "CloseButton", "Close", Theme.ControlSize, Theme.Quiet, Theme.Ink);
        close.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 12f), new Vector2(140f, 48f));
        close.onClick.AddListener(menus.ExitMenu);
        close.cancels = true;

        var wildTab = UiKit.Button(card, "WildTilesTab", "Wild tiles", Theme.ControlSize, Theme.Tab, Theme.Ink);
        var colorTab = UiKit.Button(card, "ColorTilesTab", "Colour tiles", Theme.ControlSize, Theme.Tab, Theme.Ink);
        Tab(wildTab.rectTransform, half: 0);
        Tab(colorTab.rectTransform, half: 1);
        wildTab.onClick.AddListener(picker.HandleWildTilesButtonClick);
        colorTab.onClick.AddListener(picker.HandleColorTilesButtonClick);

        var wild = BuildPanel(card, switcher, "WildTilesDsiplayPanel", half: 0, fewTiles: true);
        var color = BuildPanel(card, switcher, "ColorTilesDisplayPanel", half: 1, fewTiles: false);
        picker.WildTilesDsiplayPanel = wild.Panel;
        picker.WildTilesParentContent = wild.Content;
        picker.AvailablePurchasedWildTilesText = wild.Owned;
        picker.CurrentlySelectedWildTilesText = wild.Selected;
        picker.ColorTilesDisplayPanel = color.Panel;
        picker.ColorTilesParentContent = color.Content;
        picker.AvailablePurchasedColorTilesText = color.Owned;
        picker.CurrentlySelectedColorTilesText = color.Selected;
        picker.UseWildTilesButton = wild.Use;
        picker.UseColorTilesButton = color.Use;
        wild.Use.onClick.AddListener(picker.HandleUseWildTilesButtonClick);
        wild.Clear.onClick.AddListener(picker.HandleUnSelectAllWildTilesButtonClick);
        color.Use.onClick.AddListener(picker.HandleUseColorTilesButtonClick);
        color.Clear.onClick.AddListener(picker.HandleUnSelectAllColorTilesButtonClick);

        foreach (var child in deck.transform.children)
        {
            if (child.gameObject.GetComponent<ArtTile>() is not { } art) continue;
            var button = PickerButton(art.TileInfo.isBalckAndWhite ? wild.Content : color.Content, "Pick " + art.TileInfo.TileID);
            button.TileObject = child.gameObject;
            button.ChangeImages(art.__backgroundSpriteRenderer?.sprite, art.__foregroundSpriteRenderer?.sprite);
            button.UpdateTileInfo(art.TileInfo);
            button.ThisButton!.onClick.AddListener(button.HandleTileUIButtonClick);
        }
        // The colour panel is the one a picker opens on; the wild panel waits for its tab.
        wild.Panel.SetActive(false);
        canvas.gameObject.SetActive(false);

        var (popUp, popUpClose, dontShow, help) = BuildPopUp(world);
        return new Parts(canvas.gameObject, picker, wildTab, colorTab, close, wild.Use, wild.Clear, color.Use, color.Clear,
            wild.Scroll, color.Scroll, wild.Bar, color.Bar, popUp, popUpClose, dontShow, help);
    }

    /// <summary>
    /// One picker button: a tile button whose frame lies around the tile, placed as the grid's listener places
    /// it in a landscape window (the arrangement it is built for until the listener first runs).
    /// </summary>
    private static TileUI PickerButton(Component parent, string name)
    {
        var tileUI = TileButtonBuilder.Build(parent, name, clickable: true, Color.White, frameInset: 0f, artInset: 0f, hoverInset: -5f);
        var frame = tileUI.SelectedFrame!.GetComponent<RectTransform>()!;
        frame.offsetMin = new Vector2(-6f, -4.5f);
        frame.offsetMax = new Vector2(6f, 9f);
        return tileUI;
    }

    private sealed record PanelParts(GameObject Panel, RectTransform Content, Text Owned, Text Selected, Button Use, Button Clear, ScrollRect Scroll, ScrollBar Bar);

    private static PanelParts BuildPanel(Image card, UILayoutObjectSwitcher switcher, string name, int half, bool fewTiles)
    {
        var panel = UiKit.Element(card, name);
        panel.offsetMin = new Vector2(16f, HeaderHeight + TabHeight + 8f);
        panel.offsetMax = new Vector2(-16f, -16f);

        // The mark under this panel's tab: it shows and hides with the panel, so the open tab is always marked.
        var mark = UiKit.Panel(panel, "TabMark", Theme.Accent);
        mark.raycastTarget = false;
        mark.rectTransform.anchorMin = new Vector2(half * 0.5f, 0f);
        mark.rectTransform.anchorMax = new Vector2(half * 0.5f + 0.5f, 0f);
        mark.rectTransform.offsetMin = new Vector2(half == 0 ? 0f : 4f, -14f);
        mark.rectTransform.offsetMax = new Vector2(half == 0 ? -4f : 0f, -8f);

        var ownedCaption = UiKit.Label(panel, "OwnedCaption", "Owned", Theme.BodySize, Theme.Ink.WithAlpha(Theme.CaptionInk), TextAlign.MiddleLeft);
        ownedCaption.rectTransform.Place(Vector2.Zero, new Vector2(4f, 4f), new Vector2(84f, 48f));
        var owned = UiKit.Label(panel, "OwnedCount", "0", Theme.MenuSize, Theme.Accent, TextAlign.MiddleLeft);
        owned.rectTransform.Place(Vector2.Zero, new Vector2(90f, 4f), new Vector2(70f, 48f));
        var selectedCaption = UiKit.Label(panel, "SelectedCaption", "Selected", Theme.BodySize, Theme.Ink.WithAlpha(Theme.CaptionInk), TextAlign.MiddleLeft);
        selectedCaption.rectTransform.Place(Vector2.Zero, new Vector2(164f, 4f), new Vector2(100f, 48f));
        var selected = UiKit.Label(panel, "SelectedCount", "0", Theme.MenuSize, Theme.Accent, TextAlign.MiddleLeft);
        selected.rectTransform.Place(Vector2.Zero, new Vector2(268f, 4f), new Vector2(70f, 48f));

        var use = UiKit.Button(panel, "UseButton", "Use", Theme.ControlSize, Theme.Accent, Theme.Track);
        use.rectTransform.Place(new Vector2(1f, 0f), new Vector2(0f, 4f), new Vector2(150f, 48f));
        var clear = UiKit.Button(panel, "ClearButton", "Clear", Theme.ControlSize, Theme.Quiet, Theme.Ink);
        clear.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-162f, 4f), new Vector2(130f, 48f));

        // Nothing selected, nothing to use: the picker's manager enables it with the first selection.
        use.interactable = false;

        var hint = UiKit.Label(panel, "Hint", HintText, Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.HintInk), TextAlign.MiddleLeft);
        UiKit.Band(hint.rectTransform, top: InfoHeight, height: HintHeight, left: 4f, right: 4f);
        var legend = TilePickerLegend.Build(panel, "Legend");
        UiKit.Band(legend, top: InfoHeight + HintHeight, height: LegendHeight, left: 4f, right: 4f);

        // Under the few wild tiles, what makes them worth picking.
        var note = fewTiles
            ? UiKit.Label(panel, "WildNote", PopUpText, Theme.CaptionSize, Theme.Ink.WithAlpha(Theme.SecondaryInk), TextAlign.MiddleCenter)
            : null;
        var grid = TilePickerGrid.Build(panel, switcher, GridTop, fewTiles, note?.rectTransform, NoteHeight);
        return new PanelParts(panel.gameObject, grid.Content, owned, selected, use, clear, grid.Scroll, grid.Bar);
    }

    // A banner over the title strip rather than a modal box: it is shown on every tap of a wild tile, turns
    // included, and must not stand between the player and the board or the hand.
    private static (WildTilePopUpScript, Button, Button, Button) BuildPopUp(World world)
    {
        // The layer stays active: the script on it switches the canvas, and hides it when it starts.
        var canvas = UiKit.Canvas(world, "WildTilePopUpCanvas", CanvasOrder.WildTileBanner);
        var banner = UiKit.TitleStripBanner(canvas, "Banner", PopUpHeight);

        var close = UiKit.Button(banner, "CloseButton", "Got it", Theme.BodySize, Theme.Accent, Theme.Track);
        close.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(110f, 52f));
        var dontShow = UiKit.Button(banner, "DontShowButton", "Don't show again", Theme.CaptionSize, Theme.Quiet, Theme.Ink);
        dontShow.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-132f, 0f), new Vector2(190f, 52f));
        var help = UiKit.Button(banner, "HelpButton", "Help", Theme.BodySize, Theme.Quiet, Theme.Ink);
        help.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-332f, 0f), new Vector2(100f, 52f));

        const float buttons = 12f + 110f + 10f + 190f + 10f + 100f + 16f;
        var title = UiKit.Label(banner, "Title", PopUpTitle, Theme.ControlSize, Theme.Accent, TextAlign.MiddleLeft);
        UiKit.Band(title.rectTransform, top: 8f, height: 30f, left: 20f, right: buttons);
        var text = UiKit.Label(banner, "Text", PopUpText, Theme.HintSize, Theme.Ink, TextAlign.UpperLeft);
        text.wrap = true;
        UiKit.Band(text.rectTransform, top: 38f, height: PopUpHeight - 40f, left: 20f, right: buttons);

        var popUp = canvas.gameObject.AddComponent<WildTilePopUpScript>();
        close.onClick.AddListener(popUp.HandleCloseButtonClick);
        dontShow.onClick.AddListener(popUp.HandleDontShowButtonClick);
        help.onClick.AddListener(popUp.HandleHelpButtonClick);
        return (popUp, close, dontShow, help);
    }

    private static void Tab(RectTransform rect, int half)
    {
        rect.anchorMin = new Vector2(half * 0.5f, 0f);
        rect.anchorMax = new Vector2(half * 0.5f + 0.5f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.offsetMin = new Vector2(half == 0 ? 16f : 4f, HeaderHeight);
        rect.offsetMax = new Vector2(half == 0 ? -4f : -16f, HeaderHeight + TabHeight);
    }
}
