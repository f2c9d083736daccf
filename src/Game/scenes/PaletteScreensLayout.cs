using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Palettes;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// The colours screen and the palettes screen on the main-menu layer. Colours: the eight colour items (name,
/// swatch, code), the picture of the item chosen, and apply, restore defaults, save and a way to the palettes.
/// In a landscape window the items stand in a column beside the picture, in a portrait one in two columns above
/// it. Palettes: the coin balance, a scrolling list of rows (premade ones, then the player's saved ones) and a way
/// back to the colours.
/// </summary>
public static class PaletteScreensLayout
{
    public const float ButtonBandHeight = 64f, RefusalLineHeight = 30f, BalanceHeight = 44f;

    public sealed record Parts(
        GameObject CustomizeColorsUIPanel,
        GameObject CustomizeColorsUIContent,
        GameObject ColorPickItemPrefab,
        RectTransform PictureArea,
        Button ApplyButton,
        Button RestoreDefaultsButton,
        Button SaveButton,
        Button PalettesButton,
        Button CloseColorsButton,
        GameObject PremadeColorPalletsPanel,
        GameObject PremadeColorPalletesParentContent,
        ScrollRect PalettesScroll,
        GameObject ColorPalletDisplayPanelPrefab,
        Button EditColorsButton,
        Button ClosePalettesButton,
        Text PalettesBalanceText);

    public static Parts Build(Component mainMenuLayer, RectTransform templates, UILayoutObjectSwitcher switcher, MenuMgr menus,
        ColorPaletteMgr palettes)
    {
        // --- Colours ---
        var colours = UiKit.Card(mainMenuLayer, "CustomizeColorsUIPanel", "Colours", new Vector2(1060f, 700f), margin: Theme.CardMargin);
        // The picture's frame comes first, so the picture that an item lays over it is drawn on top.
        var picture = UiKit.Panel(colours.Body, "PictureArea", Theme.Track);
        picture.raycastTarget = false;
        var items = UiKit.Element(colours.Body, "ColorItems");
        var grid = items.gameObject.AddComponent<ShareGrid>();
        grid.Spacing = 10f;
        var buttons = UiKit.Element(colours.Body, "Buttons");
        var apply = UiKit.Button(buttons, "ApplyButton", "Apply", Theme.ButtonSize, Theme.Accent, Theme.Track);
        var restore = UiKit.Button(buttons, "RestoreDefaultsButton", "Restore defaults", Theme.ButtonSize, Theme.ButtonFace, Theme.Ink);
        var save = UiKit.Button(buttons, "SaveButton", "Save as palette", Theme.ButtonSize, Theme.ButtonFace, Theme.Ink);
        var toPalettes = UiKit.Button(buttons, "ToPalettesButton", "Palettes", Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        // Why the palette was not applied or saved (two colours alike), just above the buttons; hidden until then.
        var refusal = UiKit.Label(colours.Body, "ColorPalletRefusalText", "", Theme.CaptionSize, Theme.Accent, TextAlign.MiddleCenter);
        refusal.gameObject.SetActive(false);
        palettes.ColorPalletRefusalText = refusal;
        var buttonGrid = buttons.gameObject.AddComponent<ShareGrid>();
        buttonGrid.Spacing = Theme.ItemSpacing;
        colours.Root.AddComponent<FirstPickerShown>().Items = items;

        void Arrange(bool landscape)
        {
            grid.Columns = landscape ? 1 : 2;
            buttonGrid.Columns = landscape ? 4 : 2;
            float band = landscape ? ButtonBandHeight : 2f * ButtonBandHeight + Theme.ItemSpacing;
            Area(buttons, 0f, 1f, 1f, 1f, -band, 0f);
            Area(refusal.rectTransform, 0f, 1f, 1f, 1f, -band - RefusalLineHeight, -band);
            band += RefusalLineHeight - Theme.ItemSpacing / 2f;
            if (landscape)
            {
                Area(items, 0f, 0f, 0.42f, 1f, 0f, -band - Theme.ItemSpacing);
                Area(picture.rectTransform, 0.42f, 0f, 1f, 1f, 0f, -band - Theme.ItemSpacing, left: Theme.ItemSpacing);
            }
            else
            {
                Area(items, 0f, 0f, 1f, 0.46f, 0f, 0f);
                Area(picture.rectTransform, 0f, 0.46f, 1f, 1f, Theme.ItemSpacing, -band - Theme.ItemSpacing);
            }
            UiKit.PlaceCard(colours.Card.rectTransform, landscape ? new Vector2(1060f, 700f) : new Vector2(700f, 1100f), Theme.CardMargin);
        }
        switcher.OnObjectSwitched.AddListener(Arrange);
        Arrange(mainMenuLayer.world.Screen.aspect >= switcher.__aspectThreshold);

        apply.onClick.AddListener(palettes.HandleUpdateColorsButtonClick);
        restore.onClick.AddListener(palettes.RestoreDefaultTileColors);
        save.onClick.AddListener(palettes.HandleSaveColorPalletButtonPress);
        toPalettes.onClick.AddListener(menus.ShowPremadeColorPalletsPanel);
        // Colours changed but not applied are let go with the screen.
        colours.Close.onClick.AddListener(() =>
        {
            menus.SetUserSelctableColors(ConfigMgr.Required.CurrentColorPallet);
            refusal.gameObject.SetActive(false);
        });
        colours.Close.onClick.AddListener(menus.ExitMenu);
        colours.Root.SetActive(false);

        // --- Palettes ---
        var list = UiKit.Card(mainMenuLayer, "PremadeColorPalletsPanel", "Palettes", new Vector2(860f, 720f));
        // The balance above the list, so the player sees what a premade palette leaves them before buying it.
        var balance = CoinShopLayout.BalanceRow(list.Body, "Balance", "Your coins", Theme.BodySize);
        UiKit.Band(balance.Row, top: 0f, height: BalanceHeight, left: 0f, right: 0f);
        var listArea = UiKit.Element(list.Body, "ListArea");
        listArea.offsetMin = new Vector2(0f, BalanceHeight + Theme.ItemSpacing);
        listArea.offsetMax = new Vector2(0f, -ButtonBandHeight - Theme.ItemSpacing);
        var (scroll, content) = UiKit.ScrollList(listArea, "PremadeColorPalletesParentContent");
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childControlWidth = true;
        column.childForceExpandWidth = true;
        column.childControlHeight = true;
        column.spacing = 12f;
        column.padding = new RectOffset(0, (int)UiKit.ListScrollBarWidth + 12, 0, 0);
        var edit = UiKit.Button(list.Body, "EditColorsButton", "Edit colours", Theme.ButtonSize, Theme.ButtonFace, Theme.Ink);
        Area(edit.rectTransform, 0.25f, 1f, 0.75f, 1f, -ButtonBandHeight, 0f);
        edit.onClick.AddListener(menus.ShowCustomizeColorsUIPanel);
        list.Close.onClick.AddListener(menus.ExitMenu);
        list.Root.SetActive(false);

        var item = ColorItem(templates, picture.rectTransform);
        var row = PaletteRowTemplate.Build(templates);
        palettes.ColorPalletDisplayPanelPrefab = row;
        return new Parts(colours.Root, items.gameObject, item, picture.rectTransform, apply, restore, save, toPalettes, colours.Close,
            list.Root, content.gameObject, scroll, row, edit, list.Close, balance.Value);
    }

    // An element between fractions of its parent, then moved by offsets (top edge from the top, bottom edge from the bottom).
    private static void Area(RectTransform rect, float x0, float y0, float x1, float y1, float top, float bottom, float left = 0f)
    {
        rect.anchorMin = new Vector2(x0, y0);
        rect.anchorMax = new Vector2(x1, y1);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = new Vector2(left, top);
        rect.offsetMax = new Vector2(0f, bottom);
    }

    // One colour item: a frame that marks the chosen item, the swatch (a press shows the picture), the name, the
    // code field, and the item's picture, laid over the screen's picture area while it shows.
    private static GameObject ColorItem(RectTransform templates, RectTransform pictureArea)
    {
        var root = UiKit.Element(templates, "ColorPickItem");
        var frame = UiKit.Panel(root, "SelectionFrame", Theme.Accent);
        frame.raycastTarget = false;
        frame.enabled = false;
        var face = UiKit.Panel(root, "Face", Theme.Track);
        face.raycastTarget = false;
        face.rectTransform.Stretch(3f);

        var swatch = UiKit.Panel(root, "Swatch", Color.White);
        swatch.rectTransform.anchorMin = new Vector2(0f, 0f);
        swatch.rectTransform.anchorMax = new Vector2(0f, 1f);
        swatch.rectTransform.pivot = new Vector2(0f, 0.5f);
        swatch.rectTransform.offsetMin = new Vector2(10f, 8f);
        swatch.rectTransform.offsetMax = new Vector2(64f, -8f);
        var swatchButton = swatch.gameObject.AddComponent<Button>();
        swatchButton.targetGraphic = swatch;

        var name = UiKit.Label(root, "ColorName", "", Theme.ControlSize, Theme.Ink, TextAlign.MiddleLeft);
        name.rectTransform.offsetMin = new Vector2(78f, 0f);
        name.rectTransform.offsetMax = new Vector2(-180f, 0f);

        var field = UiKit.Panel(root, "ColorCode", Theme.ScrollTrack);
        field.rectTransform.anchorMin = new Vector2(1f, 0f);
        field.rectTransform.anchorMax = new Vector2(1f, 1f);
        field.rectTransform.pivot = new Vector2(1f, 0.5f);
        field.rectTransform.offsetMin = new Vector2(-172f, 8f);
        field.rectTransform.offsetMax = new Vector2(-10f, -8f);
        var code = UiKit.Label(field, "Text", "", Theme.BodySize, Theme.Ink, TextAlign.MiddleCenter);
        var input = field.gameObject.AddComponent<InputField>();
        input.targetGraphic = field;
        input.textComponent = code;
        input.focusOutlineColor = Theme.Accent;
        // A click into the code selects it all, so the code typed or pasted next replaces it.
        input.onFocusSelectAll = true;
        input.selectionColor = Theme.Accent.WithAlpha(0.45f);

        var picker = UiKit.Element(root, "ColorPicker");
        var image = picker.gameObject.AddComponent<RawImage>();
        picker.gameObject.AddComponent<OverArea>().Target = pictureArea;
        var marker = UiKit.Panel(picker, "Marker", Color.White);
        marker.raycastTarget = false;
        marker.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(26f, 26f));
        marker.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var rim = UiKit.Panel(marker, "Rim", Color.Black);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch(2f);
        var shown = UiKit.Panel(rim, "Picked", Color.White);
        shown.raycastTarget = false;
        shown.rectTransform.Stretch(3f);
        var colorPicker = picker.gameObject.AddComponent<ColorPicker>();
        colorPicker.Picture = image;
        colorPicker.pickerObj = marker.gameObject;
        colorPicker.MarkerSwatch = shown;
        colorPicker.alphaTolerancy = 0;
        picker.gameObject.SetActive(false);

        var lines = root.gameObject.AddComponent<ItemLines>();
        lines.Name = name.rectTransform;
        lines.Code = field.rectTransform;
        var pick = root.gameObject.AddComponent<ColorPickCustom>();
        pick.ColorNameText = name;
        pick.ColorInput = input;
        pick.ColorSwatch = swatch;
        pick.ColorButton = swatchButton;
        pick.ColorPickerAttached = colorPicker;
        pick.SelectionFrame = frame;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Puts an item's name and code on one line when the item is wide (the landscape column), the code below the
    /// name when it is not (two columns in a portrait window), so the name always has its room.
    /// </summary>
    private sealed class ItemLines : Component
    {
        public RectTransform? Name, Code;

        protected override void LateUpdate()
        {
            var item = GetComponent<RectTransform>();
            if (item is null || Name is null || Code is null) return;
            var r = item.rect;
            if (r.width >= 3.2f * r.height)
            {
                Name.anchorMin = Vector2.Zero;
                Name.anchorMax = Vector2.One;
                Name.offsetMin = new Vector2(78f, 0f);
                Name.offsetMax = new Vector2(-180f, 0f);
                Code.anchorMin = new Vector2(1f, 0f);
                Code.anchorMax = Vector2.One;
                Code.offsetMin = new Vector2(-172f, 8f);
                Code.offsetMax = new Vector2(-10f, -8f);
            }
            else
            {
                Name.anchorMin = Vector2.Zero;
                Name.anchorMax = new Vector2(1f, 0.5f);
                Name.offsetMin = new Vector2(78f, 4f);
                Name.offsetMax = new Vector2(-10f, 0f);
                Code.anchorMin = new Vector2(0f, 0.5f);
                Code.anchorMax = Vector2.One;
                Code.offsetMin = new Vector2(78f, 2f);
                Code.offsetMax = new Vector2(-10f, -8f);
            }
        }
    }

    /// <summary>When the colours screen opens with no picture showing, the first item's shows.</summary>
    private sealed class FirstPickerShown : Component
    {
        public RectTransform? Items;

        protected override void OnEnable()
        {
            if (Items is null) return;
            ColorPickCustom? first = null;
            foreach (var child in Items.transform.children)
            {
                if (child.gameObject.GetComponent<ColorPickCustom>() is not { } item) continue;
                if (item.ColorPickerAttached is { gameObject.activeSelf: true }) return;
                first ??= item;
            }
            first?.HandleColorButtonClick();
        }
    }
}
