using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Game.Scenes;

/// <summary>
/// The play controls beside the board: the timer's place, the hand of tiles with its button template, the undo,
/// swap, menu and tile-picker buttons, and the template of the all-tiles list's entries. In a landscape window
/// they form the right-hand column; in a portrait one they lie below the board.
/// </summary>
public static class PlayControlsLayout
{
    public static readonly Color HandPanelColor = Color.FromBytes(33, 37, 48);
    public static readonly Color HandAreaColor = Color.FromBytes(46, 51, 65);
    public static readonly Color ButtonColor = Color.FromBytes(70, 82, 112);
    public static readonly Color ButtonTextColor = Color.FromBytes(240, 236, 226);
    public static readonly Color SelectionFrameColor = Color.FromBytes(255, 204, 64);

    /// <summary>Width of the landscape column and height of the portrait strip, in canvas units.</summary>
    public const float ColumnWidth = 344f, StripHeight = 380f;

    public const string HintText = "Click a tile, click again to turn it. Keys: R turn, 1-9 pick, S swap, Ctrl+Z undo";
    private const float HintHeight = 52f;

    /// <summary>The board area's margin to the window and to the controls.</summary>
    public const float Margin = 32f, Gap = 24f;

    /// <summary>What the layout hands to the controllers.</summary>
    public sealed record Parts(
        RectTransform Column,
        GamePlayMenu GamePlayMenu,
        RectTransform AvailableTilesContentPanel,
        GameObject TileUIDoublePrefab,
        Button UndoButton,
        Button SwapButton,
        Button MenuButton,
        Button TilesButton,
        GameObject TimerPanel,
        Text TimerText,
        GameObject TileUIPrefab,
        DesktopPlayKeys Keys);

    public static Parts Build(World world, GameSceneLayout.Parts layout)
    {
        var hud = layout.HudCanvas;
        var templates = UiKit.Element(hud, "Templates");
        templates.gameObject.SetActive(false);

        var column = UiKit.Element(hud, "PlayControls");

        // The timer's place; the timer fills in the text and decides whether it shows.
        var timerPanel = UiKit.Element(column, "TimerPanel");
        Band(timerPanel, top: 0f, height: 52f);
        var timerText = UiKit.Label(timerPanel, "TimerText", "", 30f, ButtonTextColor);

        var stack = UiKit.Panel(column, "AvailableTilesStackPanel", HandPanelColor);
        stack.raycastTarget = false;
        stack.rectTransform.Stretch();
        stack.rectTransform.offsetMin = new Vector2(0f, 60f);
        stack.rectTransform.offsetMax = new Vector2(0f, -152f);
        var content = UiKit.Element(stack, "AvailableTilesContentPanel");
        content.Stretch(10f);
        content.offsetMax = new Vector2(-10f, -HintHeight);
        var hint = UiKit.Label(stack, "Hint", HintText, 18f, ButtonTextColor.WithAlpha(0.6f));
        hint.wrap = true;
        hint.rectTransform.anchorMin = new Vector2(0f, 1f);
        hint.rectTransform.offsetMin = new Vector2(12f, -HintHeight);
        hint.rectTransform.offsetMax = new Vector2(-12f, -6f);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.childAlignment = TextAlign.MiddleCenter;
        grid.spacing = Vector2.Zero;

        var undo = UiKit.Button(column, "UndoButton", "Undo", 26f, ButtonColor, ButtonTextColor);
        var swap = UiKit.Button(column, "SwapButton", "Swap", 26f, ButtonColor, ButtonTextColor);
        Band(undo.GetComponent<RectTransform>()!, top: -140f, height: 60f, fromBottom: true, half: 0);
        Band(swap.GetComponent<RectTransform>()!, top: -140f, height: 60f, fromBottom: true, half: 1);
        var menu = UiKit.Button(column, "MenuButton", "Menu", 26f, ButtonColor, ButtonTextColor);
        Band(menu.GetComponent<RectTransform>()!, top: -68f, height: 60f, fromBottom: true, half: 0);
        var tiles = UiKit.Button(column, "TilesButton", "Tiles", 26f, ButtonColor, ButtonTextColor);
        Band(tiles.GetComponent<RectTransform>()!, top: -68f, height: 60f, fromBottom: true, half: 1);

        var playMenu = column.gameObject.AddComponent<GamePlayMenu>();
        playMenu.UndoButton = undo;
        playMenu.SwapButton = swap;
        playMenu.UndoTextComp = undo.GetComponentInChildren<Text>();
        playMenu.SwapTextComp = swap.GetComponentInChildren<Text>();
        playMenu.MenuButton = menu;
        playMenu.AvailableTilesStackPanel = stack.gameObject;
        playMenu.TimerPanel = timerPanel.gameObject;
        playMenu.TilePickerButton = tiles;

        var handButton = BuildHandButton(templates);
        var entry = BuildAllTilesEntry(templates);

        var switcher = column.gameObject.AddComponent<PlayControlsArrangement>();
        switcher.Column = column;
        switcher.BoardArea = layout.GameBoardPanel.parentRect;
        switcher.Apply(world.Screen.aspect >= 1f);

        var keys = new GameObject(world, "DesktopPlayKeys").AddComponent<DesktopPlayKeys>();
        keys.PlayMenu = playMenu;
        keys.HandArea = content;
        (keys.HoverPreview, keys.PreviewBackground, keys.PreviewForeground) = BuildPreview(world);

        return new Parts(column, playMenu, content, handButton, undo, swap, menu, tiles, timerPanel.gameObject, timerText,
            entry, keys);
    }

    /// <summary>The hand button: a selection frame behind the tile's background and foreground artwork.</summary>
    private static GameObject BuildHandButton(RectTransform templates)
    {
        var root = UiKit.Element(templates, "TileUIDouble");
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var frame = UiKit.Panel(root, "OnSelectedFrame", SelectionFrameColor);
        frame.rectTransform.Stretch(1f);
        frame.raycastTarget = false;
        var background = UiKit.Panel(root, "Background", Color.White);
        background.rectTransform.Stretch(7f);
        background.raycastTarget = false;
        var foreground = UiKit.Panel(root, "Foreground", Color.White);
        foreground.rectTransform.Stretch(7f);
        foreground.raycastTarget = false;

        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        button.colors = button.colors with
        {
            normalColor = Color.White,
            highlightedColor = new Color(1.2f, 1.2f, 1.2f),
            pressedColor = new Color(0.8f, 0.8f, 0.8f),
        };
        var tileUI = root.gameObject.AddComponent<TileUI>();
        tileUI.BgImage = background;
        tileUI.FgImage = foreground;
        var tile = root.gameObject.AddComponent<AvailableTile>();
        tile.TileBGUIImage = background;
        tile.TileFGImage = foreground;
        tile.OnSelectedFrameImage = frame;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// One entry of the all-tiles list: the tile's artwork over a frame that stays hidden until the entry is
    /// marked; the list's grid gives it its size.
    /// </summary>
    private static GameObject BuildAllTilesEntry(RectTransform templates)
    {
        var entry = UiKit.Element(templates, "TileUI");
        var frame = UiKit.Panel(entry, "OnSelectedFrame", SelectionFrameColor);
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        var background = UiKit.Panel(entry, "Background", Color.White);
        var foreground = UiKit.Panel(entry, "Foreground", Color.White);
        background.rectTransform.Stretch(4f);
        foreground.rectTransform.Stretch(4f);
        background.raycastTarget = foreground.raycastTarget = false;
        var tileUI = entry.gameObject.AddComponent<TileUI>();
        tileUI.BgImage = background;
        tileUI.FgImage = foreground;
        // Withdrawn tiles (dealt, laid or picked) are framed in the list.
        tileUI.SelectedFrame = frame.gameObject;
        entry.gameObject.SetActive(false);
        return entry.gameObject;
    }

    private static (GameObject, SpriteRenderer, SpriteRenderer) BuildPreview(World world)
    {
        var preview = new GameObject(world, "HoverPreview");
        SpriteRenderer Layer(string name, int order)
        {
            var go = new GameObject(world, name);
            go.transform.SetParent(preview.transform, worldPositionStays: false);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.sortingOrder = order;
            return renderer;
        }
        var background = Layer("Background", 40);
        var foreground = Layer("Foreground", 41);
        preview.SetActive(false);
        return (preview, background, foreground);
    }

    /// <summary>A full-width band at a distance from the top (or, negative, from the bottom); optionally one half of it.</summary>
    private static void Band(RectTransform rect, float top, float height, bool fromBottom = false, int half = -1)
    {
        float y = fromBottom ? 1f : 0f;
        float left = half == 1 ? 0.5f : 0f, right = half == 0 ? 0.5f : 1f;
        rect.anchorMin = new Vector2(left, y);
        rect.anchorMax = new Vector2(right, y);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(half switch { 0 => -4f, 1 => 4f, _ => 0f }, top);
        rect.sizeDelta = new Vector2(half < 0 ? 0f : -8f, height);
    }

    /// <summary>Puts the controls beside the board in a landscape window and below it in a portrait one.</summary>
    private sealed class PlayControlsArrangement : Component
    {
        public RectTransform? Column;
        public RectTransform? BoardArea;
        private int _screenVersion = -1;
        private bool? _landscape;

        // In Update, before anything fits itself to the board in LateUpdate: the cells are sized from the board area.
        protected override void Update()
        {
            if (world.Screen.version == _screenVersion) return;
            _screenVersion = world.Screen.version;
            bool landscape = world.Screen.aspect >= 1f;
            if (landscape != _landscape) Apply(landscape);
            // The hand area changed size with the window: its buttons are sized to it again.
            if (AvailableTilesMgr.Instance is { } hand && hand.totalArea > 0f)
            {
                hand.InitializedDynamicResizingVars();
                hand.ResizeUseableTilesContent();
            }
        }

        public void Apply(bool landscape)
        {
            _landscape = landscape;
            if (Column is null) return;
            if (landscape)
            {
                Column.anchorMin = new Vector2(1f, 0f);
                Column.anchorMax = new Vector2(1f, 1f);
                Column.pivot = new Vector2(1f, 0f);
                Column.offsetMin = new Vector2(-Margin - ColumnWidth, 88f);
                Column.offsetMax = new Vector2(-Margin, -Margin);
            }
            else
            {
                Column.anchorMin = new Vector2(0f, 1f);
                Column.anchorMax = new Vector2(1f, 1f);
                Column.pivot = new Vector2(0f, 1f);
                Column.offsetMin = new Vector2(Margin, -Margin - StripHeight);
                Column.offsetMax = new Vector2(-Margin, -Margin);
            }
            if (BoardArea is null) return;
            BoardArea.offsetMin = new Vector2(Margin, 88f);
            BoardArea.offsetMax = landscape
                ? new Vector2(-Margin - ColumnWidth - Gap, -Margin)
                : new Vector2(-Margin, -Margin - StripHeight - Gap);
        }
    }
}
