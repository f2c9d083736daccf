using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// The play controls beside the board: the timer's place, the hand of tiles with its button template, the undo,
/// swap, menu and tile-picker buttons, and the template of the all-tiles list's entries. In a landscape window
/// they form the right-hand column; in a portrait one they lie below the board.
/// </summary>
public static class PlayControlsLayout
{
    /// <summary>Width of the landscape column and height of the portrait strip, in canvas units.</summary>
    public const float ColumnWidth = 344f, StripHeight = 380f;

    /// <summary>The play hint's phrases: a line of the hint breaks between two of them, never inside one.</summary>
    public static readonly string[] HintPhrases =
        { "Click a tile,", "click again to turn it.", "Keys:", "R turn,", "1-9 pick,", "[ ] page,", "S swap,", "Ctrl+Z undo" };

    public static readonly string HintText = string.Join(" ", HintPhrases.Select(UiKit.KeepTogether));

    /// <summary>The sorting order of the hovered cell's preview: its background, its foreground just above.</summary>
    public const int PreviewOrder = 40;

    /// <summary>The band of undo, swap, menu and tiles buttons at the foot of the column or strip.</summary>
    public const float ButtonsBandHeight = 140f;

    /// <summary>Where the hand's panel begins below the column's top and ends above its foot.</summary>
    public const float HandPanelTop = 60f, HandPanelBottom = ButtonsBandHeight + 12f;

    // The hint takes two lines in the wide portrait strip and may take three in the narrow column.
    private const float HintHeight = 52f, ColumnHintHeight = 74f;

    /// <summary>The coin panel's height, in the band of the timer and the points.</summary>
    public const float CoinPanelHeight = 52f;

    /// <summary>The order in which Tab visits the hand, the board and the play controls.</summary>
    public const int HandTabOrder = 1, BoardTabOrder = 2, ControlsTabOrder = 3;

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
        Button CoinPanel,
        Text CoinsText,
        GameObject TileUIPrefab,
        DesktopPlayKeys Keys,
        HandPager Pager,
        Action<bool> ArrangeForWindow);

    public static Parts Build(World world, GameSceneLayout.Parts layout, MenuMgr menus)
    {
        var hud = layout.HudCanvas;
        var templates = UiKit.Element(hud, "Templates");
        templates.gameObject.SetActive(false);

        var column = UiKit.Element(hud, "PlayControls");
        column.gameObject.AddComponent<FocusGroup>().tabOrder = ControlsTabOrder;

        // The timer's place, the left of the top band; the timer fills in the text and decides whether it shows.
        var timerPanel = UiKit.Element(column, "TimerPanel");
        Band(timerPanel, top: 0f, height: 52f, half: 0);
        var timerText = UiKit.Label(timerPanel, "TimerText", "", Theme.LargeSize, Theme.ControlInk, TextAlign.MiddleLeft);
        // The points on the right of the same band. The score is shown while the game is played, not only at its end.
        var pointsPanel = UiKit.Element(column, "PointsPanel");
        Band(pointsPanel, top: 0f, height: 52f, half: 1);
        var pointsText = UiKit.Label(pointsPanel, "PointsText", "", Theme.ButtonSize, Theme.Accent, TextAlign.MiddleRight);
        pointsPanel.gameObject.AddComponent<PointsDisplay>().PointsText = pointsText;

        var (coinPanel, coinsText) = BuildCoinPanel(column, timerPanel.gameObject, timerText);
        coinPanel.onClick.AddListener(menus.ShowCoinShopCanvas);

        var stack = UiKit.Panel(column, "AvailableTilesStackPanel", Theme.HandPanel);
        // It takes the pointer between the buttons too, so the wheel turns the hand's pages anywhere over it.
        stack.raycastTarget = true;
        stack.rectTransform.Stretch();
        stack.rectTransform.offsetMin = new Vector2(0f, HandPanelTop);
        stack.rectTransform.offsetMax = new Vector2(0f, -HandPanelBottom);
        // The hand and its page buttons are a stop of their own within the column.
        stack.gameObject.AddComponent<FocusGroup>().tabOrder = HandTabOrder;
        var content = UiKit.Element(stack, "AvailableTilesContentPanel");
        content.Stretch(10f);
        content.offsetMax = new Vector2(-10f, -HintHeight);
        var hint = UiKit.Label(stack, "Hint", HintText, Theme.HintSize, Theme.ControlInk.WithAlpha(Theme.HintInk));
        hint.wrap = true;
        hint.rectTransform.anchorMin = new Vector2(0f, 1f);
        hint.rectTransform.offsetMin = new Vector2(12f, -HintHeight);
        hint.rectTransform.offsetMax = new Vector2(-12f, -6f);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.childAlignment = TextAlign.MiddleCenter;
        grid.spacing = Vector2.Zero;
        var pager = BuildPager(stack.rectTransform, content);

        var undo = UiKit.Button(column, "UndoButton", "Undo", Theme.ButtonSize, Theme.ButtonFace, Theme.ControlInk);
        var swap = UiKit.Button(column, "SwapButton", "Swap", Theme.ButtonSize, Theme.ButtonFace, Theme.ControlInk);
        Band(undo.GetComponent<RectTransform>()!, top: -ButtonsBandHeight, height: 60f, fromBottom: true, half: 0);
        Band(swap.GetComponent<RectTransform>()!, top: -ButtonsBandHeight, height: 60f, fromBottom: true, half: 1);
        var menu = UiKit.Button(column, "MenuButton", "Menu", Theme.ButtonSize, Theme.ButtonFace, Theme.ControlInk);
        Band(menu.GetComponent<RectTransform>()!, top: -68f, height: 60f, fromBottom: true, half: 0);
        var tiles = UiKit.Button(column, "TilesButton", "Tiles", Theme.ButtonSize, Theme.ButtonFace, Theme.ControlInk);
        Band(tiles.GetComponent<RectTransform>()!, top: -68f, height: 60f, fromBottom: true, half: 1);

        var playMenu = column.gameObject.AddComponent<GamePlayMenu>();
        playMenu.UndoButton = undo;
        playMenu.SwapButton = swap;
        playMenu.UndoTextComp = undo.GetComponentInChildren<Text>();
        playMenu.SwapTextComp = swap.GetComponentInChildren<Text>();
        playMenu.MenuButton = menu;
        playMenu.AvailableTilesStackPanel = stack.gameObject;
        playMenu.TimerPanel = timerPanel.gameObject;
        playMenu.PointsPanel = pointsPanel.gameObject;
        playMenu.CoinPanel = coinPanel.gameObject;
        playMenu.TilePickerButton = tiles;
        undo.onClick.AddListener(playMenu.HandleUndoClick);
        swap.onClick.AddListener(playMenu.HandleSwapClick);
        menu.onClick.AddListener(menus.ShowMainMenu);
        tiles.onClick.AddListener(menus.ShowTilePickerCanvas);

        var handButton = BuildHandButton(templates);
        var entry = BuildAllTilesEntry(templates);

        var arrangement = new PlayControlsArrangement(column, layout.GameBoardPanel.parentRect, content, hint.rectTransform,
            coinPanel.GetComponent<CoinPanelFit>()!);
        arrangement.Apply(world.Screen.aspect >= 1f);

        var keys = new GameObject(world, "DesktopPlayKeys").AddComponent<DesktopPlayKeys>();
        keys.PlayMenu = playMenu;
        keys.PreviewTint = Theme.PreviewTint;
        keys.HandArea = content;
        keys.Pager = pager;
        (keys.HoverPreview, keys.PreviewBackground, keys.PreviewForeground) = BuildPreview(world);

        return new Parts(column, playMenu, content, handButton, undo, swap, menu, tiles, timerPanel.gameObject, timerText,
            coinPanel, coinsText, entry, keys, pager, arrangement.Apply);
    }

    /// <summary>The hand's page buttons and count, hidden while the whole hand fits; the pager places them.</summary>
    private static HandPager BuildPager(RectTransform stack, RectTransform content)
    {
        var controls = UiKit.Element(stack, "HandPages");
        var previous = UiKit.Button(controls, "PreviousPageButton", "\u2190", Theme.ButtonSize, Theme.ButtonFace, Theme.ControlInk);
        var next = UiKit.Button(controls, "NextPageButton", "\u2192", Theme.ButtonSize, Theme.ButtonFace, Theme.ControlInk);
        var count = UiKit.Label(controls, "HandPageCount", "", Theme.HintSize, Theme.ControlInk);
        controls.gameObject.SetActive(false);
        var pager = stack.gameObject.AddComponent<HandPager>();
        pager.Content = content;
        pager.Controls = controls;
        pager.PreviousButton = previous;
        pager.NextButton = next;
        pager.CountText = count;
        pager.MinimumSide = Theme.HandTileMinimumSide;
        previous.onClick.AddListener(pager.ShowPreviousPage);
        next.onClick.AddListener(pager.ShowNextPage);
        return pager;
    }

    /// <summary>The balance with its coin, and a word that the click opens the shop; sized to what it shows.</summary>
    private static (Button, Text) BuildCoinPanel(RectTransform column, GameObject timerPanel, Text timerText)
    {
        var panel = UiKit.Button(column, "CoinPanel", "Shop", Theme.BodySize, Theme.ButtonFace, Theme.ControlInk);
        var shop = panel.GetComponentInChildren<Text>()!;
        shop.alignment = TextAlign.MiddleRight;
        shop.rectTransform.offsetMax = new Vector2(-14f, 0f);
        var icon = CoinIcon.Image(panel, "Coin", 28f);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(28f, 28f));
        var coins = UiKit.Label(panel, "CoinsText", "", Theme.ControlSize, Theme.Accent, TextAlign.MiddleLeft);
        coins.rectTransform.offsetMin = new Vector2(48f, 0f);
        var fit = panel.gameObject.AddComponent<CoinPanelFit>();
        fit.CoinsText = coins;
        fit.ShopText = shop;
        fit.TimerPanel = timerPanel;
        fit.TimerText = timerText;
        fit.Height = CoinPanelHeight;
        return (panel, coins);
    }

    /// <summary>The hand button: a tile button with a selection frame, carrying the hand's own script.</summary>
    private static GameObject BuildHandButton(RectTransform templates)
    {
        var tileUI = TileButtonBuilder.Build(templates, "TileUIDouble", clickable: true, Theme.SelectionFrame, frameInset: 1f, artInset: 7f, hoverInset: 0f);
        var tile = tileUI.gameObject.AddComponent<AvailableTile>();
        tile.TileBGUIImage = tileUI.BgImage;
        tile.TileFGImage = tileUI.FgImage;
        tile.OnSelectedFrameImage = tileUI.SelectedFrame!.GetComponent<Image>();
        tileUI.gameObject.SetActive(false);
        return tileUI.gameObject;
    }

    /// <summary>
    /// One entry of the all-tiles list: a tile button that takes no taps, its frame shown once the entry's tile
    /// is withdrawn (dealt, laid or picked); the list's grid gives it its size.
    /// </summary>
    private static GameObject BuildAllTilesEntry(RectTransform templates)
    {
        var entry = TileButtonBuilder.Build(templates, "TileUI", clickable: false, Theme.SelectionFrame, frameInset: 0f, artInset: 4f);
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
        var background = Layer("Background", PreviewOrder);
        var foreground = Layer("Foreground", PreviewOrder + 1);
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

    /// <summary>
    /// Puts the controls beside the board in a landscape window and below it in a portrait one; the board
    /// manager calls it first whenever the window changed shape.
    /// </summary>
    private sealed class PlayControlsArrangement(RectTransform column, RectTransform? boardArea, RectTransform hand, RectTransform hint,
        CoinPanelFit coinPanel)
    {
        private bool? _landscape;

        public void Apply(bool landscape)
        {
            if (landscape == _landscape) return;
            _landscape = landscape;
            if (landscape)
            {
                column.anchorMin = new Vector2(1f, 0f);
                column.anchorMax = new Vector2(1f, 1f);
                column.pivot = new Vector2(1f, 0f);
                column.offsetMin = new Vector2(-Theme.ScreenMargin - ColumnWidth, Theme.TitleStripHeight);
                column.offsetMax = new Vector2(-Theme.ScreenMargin, -AdBannerBand.Reserve);
            }
            else
            {
                column.anchorMin = new Vector2(0f, 1f);
                column.anchorMax = new Vector2(1f, 1f);
                column.pivot = new Vector2(0f, 1f);
                column.offsetMin = new Vector2(Theme.ScreenMargin, -AdBannerBand.Reserve - StripHeight);
                column.offsetMax = new Vector2(-Theme.ScreenMargin, -AdBannerBand.Reserve);
            }
            float hintHeight = landscape ? ColumnHintHeight : HintHeight;
            hand.offsetMax = new Vector2(hand.offsetMax.X, -hintHeight);
            hint.offsetMin = new Vector2(hint.offsetMin.X, -hintHeight);
            coinPanel.Landscape = landscape;
            coinPanel.Apply();
            if (boardArea is null) return;
            boardArea.offsetMin = new Vector2(Theme.ScreenMargin, Theme.TitleStripHeight);
            boardArea.offsetMax = landscape
                ? new Vector2(-Theme.ScreenMargin - ColumnWidth - Theme.ControlsGap, -AdBannerBand.Reserve)
                : new Vector2(-Theme.ScreenMargin, -AdBannerBand.Reserve - StripHeight - Theme.ControlsGap);
        }
    }
}
