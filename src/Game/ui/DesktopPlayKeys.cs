using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>
/// The keyboard on the play screen: R or Space turns the selected tile, Ctrl+Z undoes, S swaps, 1–9 select a
/// hand tile by its place on the page shown, [ and ] (or Page Up and Page Down) turn the hand's pages, Esc opens
/// the main menu and closes whatever screen is open (the coin shop's confirmation and the yes/no
/// pop-up first, then a step back within a screen, such as the gallery's question or full-screen view); and a
/// see-through preview of the selected tile on the empty cell under the pointer, or under the keys' cursor while
/// the keys are in use. Tab, the arrows, Enter and the other uses of Esc are the interface's keys' focus, which
/// takes them first: Enter on a cell lays the tile there as a click does.
/// </summary>
public sealed class DesktopPlayKeys : Component
{
    private static readonly Key[] Digits = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9 };

    public GamePlayMenu? PlayMenu;

    /// <summary>The hand's area; its active children, in order, are the positions the digits select.</summary>
    public RectTransform? HandArea;

    /// <summary>Turns the hand's pages; the digits reach the page shown.</summary>
    public HandPager? Pager;

    /// <summary>Multiplies the tile's colours on the preview; the layout makes it see-through, so the preview never passes for a laid tile.</summary>
    public Tessera.Engine.Mathematics.Color PreviewTint = Tessera.Engine.Mathematics.Color.White;

    public GameObject? HoverPreview;
    public SpriteRenderer? PreviewBackground;
    public SpriteRenderer? PreviewForeground;

    /// <summary>Layers that wait for the player's answer: while one is up, Esc does not open the menu over it.</summary>
    public List<GameObject> Prompts = new();

    /// <summary>
    /// Screens that step back within themselves on Esc (a question closed, a view left) before Esc closes them:
    /// each answers true when it took the key.
    /// </summary>
    public List<Func<bool>> StepsBack = new();

    /// <summary>The cell the preview shows on, or null.</summary>
    public GameBoardTile? PreviewCell { get; private set; }

    protected override void Update()
    {
        var input = world.Input;
        // A full-screen advertisement takes the keys itself until it is closed, and the login layer's name field its own.
        if (Economy.AdMgr.Instance is { IsFullScreenAdShowing: true } || Online.PlayerAccountMgr.Instance is { IsLoginLayerShowing: true }) return;
        if (input.WasKeyPressed(Key.Escape))
        {
            Escape();
            return;
        }
        // The play keys rest while a screen covers the board; beside the game-over card they work as its buttons do.
        if (MenuMgr.Required.IsBoardCovered || PopUpMgr.Required.IsShowing) return;
        bool control = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        if (control && input.WasKeyPressed(Key.Z)) Press(PlayMenu?.UndoButton, () => PlayMenu!.HandleUndoClick());
        else if (!control && input.WasKeyPressed(Key.S)) Press(PlayMenu?.SwapButton, () => PlayMenu!.HandleSwapClick());
        if (!control && (input.WasKeyPressed(Key.R) || input.WasKeyPressed(Key.Space))) TurnSelected();
        if (!control && Pager is not null && HandArea is { gameObject.activeInHierarchy: true })
        {
            if (input.WasKeyPressed(Key.RightBracket) || input.WasKeyPressed(Key.PageDown)) Pager.ShowNextPage();
            if (input.WasKeyPressed(Key.LeftBracket) || input.WasKeyPressed(Key.PageUp)) Pager.ShowPreviousPage();
        }
        for (int i = 0; i < Digits.Length; i++)
            if (!control && input.WasKeyPressed(Digits[i])) SelectAt(i);
    }

    // After the frame's taps, keys and placements, so the preview shows the state the frame ends with; none
    // while a screen covers the board.
    protected override void LateUpdate() =>
        ShowPreview(MenuMgr.Required.IsAnyMenuShowing || Economy.AdMgr.Instance is { IsFullScreenAdShowing: true }
            || Online.PlayerAccountMgr.Instance is { IsLoginLayerShowing: true } ? null
            : world.Ui.navigation.isFocusShown ? CellUnderCursor() : CellUnderPointer());

    /// <summary>The cell the keys' cursor is on, or null when their focus is elsewhere.</summary>
    public GameBoardTile? CellUnderCursor() => world.Ui.navigation.focused?.GetComponent<GameBoardTile>();

    private void Escape()
    {
        var menus = MenuMgr.Required;
        var popUp = PopUpMgr.Required;
        var confirmation = Economy.CoinMgr.Required.coinConfig?.ProductPurchaseConfirmationScript;
        if (confirmation is { IsShowing: true }) confirmation.HandleCancelButtonClick();
        else if (popUp.IsShowing) popUp.HandleCancelButtonClick();
        else if (StepsBack.Exists(step => step())) { }
        else if (menus.IsAnyMenuShowing) menus.ExitMenu();
        else if (!Prompts.Any(p => p.activeInHierarchy)) Press(PlayMenu?.MenuButton, menus.ShowMainMenu);
    }

    /// <summary>The keys reach a control only while a player could use it: shown and interactable.</summary>
    private static void Press(Button? button, Action action)
    {
        if (button is null || !button.interactable || !button.gameObject.activeInHierarchy) return;
        action();
    }

    private static void TurnSelected()
    {
        if (TilePlacementMgr.Required.IsJudgingPlacement) return;
        var selected = AvailableTilesMgr.Required.CurrentlySelectedAvailableTileScript;
        if (selected is { IsAlive: true }) selected.TurnAQuarter();
    }

    private void SelectAt(int position)
    {
        if (HandArea is null || !HandArea.gameObject.activeInHierarchy) return;
        var buttons = HandArea.transform.children
            .Select(c => c.gameObject)
            .Where(go => go.activeSelf)
            .Select(go => go.GetComponent<AvailableTile>())
            .OfType<AvailableTile>()
            .ToList();
        if (position >= buttons.Count) return;
        var button = buttons[position];
        // Selecting by number never turns: a second press of the same digit leaves the tile as it is.
        if (ReferenceEquals(AvailableTilesMgr.Required.CurrentlySelectedAvailableTileScript, button)
            && ReferenceEquals(TilePlacementMgr.Required.SelectedTile, button.TilePrefab)) return;
        button.HandleAvailableTileButtonClick();
    }

    private GameBoardTile? CellUnderPointer()
    {
        var board = GameBoardMgr.Required;
        var at = world.Input.PointerPosition;
        foreach (var cell in board.GameBoardTilesMatrix)
        {
            if (cell is null || !cell.gameObject.activeInHierarchy) continue;
            if (cell.GetComponent<RectTransform>()!.screenRect.Contains(at)) return cell;
        }
        return null;
    }

    private void ShowPreview(GameBoardTile? cell)
    {
        var placement = TilePlacementMgr.Required;
        var selected = AvailableTilesMgr.Required.CurrentlySelectedAvailableTileScript;
        var art = placement.SelectedTile?.GetComponent<ArtTile>();
        bool show = cell is not null && art is not null && !placement.IsPlacementRunning
                    && selected is { IsAlive: true } && ReferenceEquals(selected.TilePrefab, placement.SelectedTile)
                    && !cell.isATilePlacedAtThisPosition && cell.IsAtLeastOneNeighbourFilled();
        PreviewCell = show ? cell : null;
        if (HoverPreview is null) return;
        if (!show)
        {
            if (HoverPreview.activeSelf) HoverPreview.SetActive(false);
            return;
        }
        var sprite = art!.__backgroundSpriteRenderer?.sprite;
        float side = GameBoardMgr.Required.GetBoardTileSize();
        if (sprite is null || side <= 0f) return;
        if (PreviewBackground is not null)
        {
            PreviewBackground.sprite = sprite;
            PreviewBackground.color = art.TileInfo.Background.Color * PreviewTint;
        }
        if (PreviewForeground is not null)
        {
            PreviewForeground.sprite = art.__foregroundSpriteRenderer?.sprite;
            PreviewForeground.color = art.TileInfo.Foreground.Color * PreviewTint;
        }
        // Set only what differs: every transform change makes the interface lay out again.
        var t = HoverPreview.transform;
        var position = cell!.GetWorldPosition();
        if (t.position != position) t.position = position;
        float rotation = selected!.transform.localRotation;
        if (t.localRotation != rotation) t.localRotation = rotation;
        var scale = new Vector3(side / sprite.size.X, side / sprite.size.Y, 1f);
        if (t.localScale != scale) t.localScale = scale;
        if (!HoverPreview.activeSelf) HoverPreview.SetActive(true);
    }

}
