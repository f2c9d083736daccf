using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Online;
using Tessera.Game.Palettes;

namespace Tessera.Game.Ui;

/// <summary>The screen switcher: shows at most one menu screen above the board and carries the heads-up display's labels.</summary>
public sealed class MenuMgr : Controller<MenuMgr>
{
    // Layers are whole surfaces; panels are single elements. All are set by the scene layout.
    public GameObject? MainMenuCanvas;
    public GameObject? MainMenuPanel;

    /// <summary>The new-game screen; it carries the level selector.</summary>
    public GameObject? NewGamePanel;

    public GameObject? HelpPanel;
    public GameObject? SettingsCanvas;
    public SettingsMenu? SettingsMenuScript;
    public GameObject? AllTilesUIPanel;

    /// <summary>The parent of the all-tiles list's entries; its children, in order, are the list.</summary>
    public GameObject? AllTileUIContent;

    /// <summary>One entry of the all-tiles list, carrying a <see cref="TileUI"/>.</summary>
    public GameObject? TileUIPrefab;

    public GameObject? CustomizeColorsUIPanel;

    /// <summary>The parent of the customise-colours screen's colour items.</summary>
    public GameObject? CustomizeColorsUIContent;

    /// <summary>One colour item, carrying a <see cref="ColorPickCustom"/>.</summary>
    public GameObject? ColorPickItemPrefab;

    public GameObject? PremadeColorPalletsPanel;

    /// <summary>Where one display per premade or saved palette is created.</summary>
    public GameObject? PremadeColorPalletesParentContent;

    public GameObject? ScreenShotGalleryCanvas;
    public GameObject? GameOverCanvas;
    public GameOverMenu? GameOverMenuScript;
    public GamePlayMenu? GamePlayMenuScript;

    /// <summary>The tile picker's layer.</summary>
    public GameObject? TilePickerCanvas;

    public GameObject? LeaderboardCanvas;

    /// <summary>The coin shop's layer.</summary>
    public GameObject? CoinShopCanvas;

    /// <summary>The statistics layer.</summary>
    public GameObject? StatisticsCanvas;

    private readonly List<ColorPickCustom> ColorPickItems = new();

    /// <summary>Whether any menu screen is up (the main-menu layer or one of the screens it switches).</summary>
    // Asked every frame by the play keys: spelled out, so the answer allocates nothing.
    public bool IsAnyMenuShowing =>
        Active(MainMenuCanvas) || Active(MainMenuPanel) || Active(NewGamePanel) || Active(HelpPanel)
        || Active(SettingsCanvas) || Active(AllTilesUIPanel) || Active(CustomizeColorsUIPanel)
        || Active(PremadeColorPalletsPanel) || Active(ScreenShotGalleryCanvas) || Active(GameOverCanvas)
        || Active(TilePickerCanvas) || Active(LeaderboardCanvas) || Active(CoinShopCanvas) || Active(StatisticsCanvas);

    /// <summary>
    /// Whether a menu, a screen, the yes/no pop-up, the login layer or a full-screen advertisement lies over the
    /// board. The game-over card does not: it lies beside the finished picture.
    /// </summary>
    public bool IsBoardCovered =>
        Economy.AdMgr.Instance is { IsFullScreenAdShowing: true } || PlayerAccountMgr.Instance is { IsLoginLayerShowing: true } ||
        Active(MainMenuPanel) || Active(NewGamePanel) || Active(HelpPanel) || Active(SettingsCanvas)
        || Active(AllTilesUIPanel) || Active(CustomizeColorsUIPanel) || Active(PremadeColorPalletsPanel)
        || Active(ScreenShotGalleryCanvas) || Active(TilePickerCanvas) || Active(LeaderboardCanvas)
        || Active(CoinShopCanvas) || Active(StatisticsCanvas) || PopUpMgr.Instance is { IsShowing: true };

    public void ShowMainMenu() => ShowOnMainMenuLayer(MainMenuPanel);

    public void ShowNewGamePanel() => ShowOnMainMenuLayer(NewGamePanel);

    public void ShowHelpMenu() => ShowOnMainMenuLayer(HelpPanel);

    public void ShowSettingsMenu() => ShowOnMainMenuLayer(SettingsCanvas);

    public void ShowAllTilesUIPanel() => ShowOnMainMenuLayer(AllTilesUIPanel);

    public void ShowCustomizeColorsUIPanel() => ShowOnMainMenuLayer(CustomizeColorsUIPanel);

    public void ShowPremadeColorPalletsPanel() => ShowOnMainMenuLayer(PremadeColorPalletsPanel);

    public void ShowScreenShotGalleryCanvas() => ShowOnMainMenuLayer(ScreenShotGalleryCanvas);

    /// <summary>The game-over overlay; it decides itself whether the rewarded video is offered.</summary>
    public void ShowGameOverCanvas()
    {
        TurnAwayFromBoard();
        GameOverCanvas?.SetActive(true);
        GameOverMenuScript?.ShowRewardsVideoButton();
    }

    public void ShowTilePickerCanvas()
    {
        TurnAwayFromBoard();
        TilePickerCanvas?.SetActive(true);
    }

    public void ShowLeaderboardCanvas()
    {
        TurnAwayFromBoard();
        LeaderboardCanvas?.SetActive(true);
        LeaderboardEntryManager.Required.RetrieveLeaderboard();
    }

    /// <summary>The coin shop, from the main menu or the play screen's coin panel.</summary>
    public void ShowCoinShopCanvas()
    {
        TurnAwayFromBoard();
        CoinShopCanvas?.SetActive(true);
    }

    /// <summary>The statistics, from the main menu.</summary>
    public void ShowStatisticsCanvas()
    {
        TurnAwayFromBoard();
        StatisticsCanvas?.SetActive(true);
    }

    /// <summary>Hides every menu screen; the main-menu layer, the heads-up display and the pop-up stay as they are.</summary>
    public void SetAllPanelsInactive()
    {
        foreach (var screen in Screens()) screen?.SetActive(false);
    }

    /// <summary>Back to the bare board with its heads-up display.</summary>
    public void ExitMenu()
    {
        SetAllPanelsInactive();
        MainMenuCanvas?.SetActive(false);
    }

    /// <summary>The same end state as <see cref="ExitMenu"/>, reached through the main-menu layer.</summary>
    public void HideMainMenu()
    {
        MainMenuCanvas?.SetActive(true);
        SetAllPanelsInactive();
        MainMenuCanvas?.SetActive(false);
    }

    /// <summary>A new game starts with its level on the slider, the colour items built, and no menu showing.</summary>
    public void Initialize(int CurrentGameLevel)
    {
        SetGameModeOnSlider(CurrentGameLevel);
        PopulateColorPickingContent();
        SetAllPanelsInactive();
        MainMenuCanvas?.SetActive(false);
    }

    public void SetGameModeOnSlider(int gameLevel) =>
        NewGamePanel?.GetComponent<NewGame>()?.SetSliderToGameLevel(gameLevel);

    public void SetGamePlayUIVisibility(bool isVisible)
    {
        if (isVisible) GamePlayMenuScript?.ShowAllUI();
        else GamePlayMenuScript?.HideAllExceptBorad();
    }

    /// <summary>One colour item per colour of the current palette, in palette order.</summary>
    public void PopulateColorPickingContent()
    {
        var palette = ConfigMgr.Required.CurrentColorPallet;
        if (palette is null || ColorPickItemPrefab is null || CustomizeColorsUIContent is null) return;
        foreach (var entry in palette)
        {
            var item = Instantiate(ColorPickItemPrefab, CustomizeColorsUIContent.transform);
            item.name = "ColorPickItem " + entry.ColorName;
            item.SetActive(true);
            var pick = item.GetComponent<ColorPickCustom>();
            if (pick is null) continue;
            pick.UpdateVals(entry);
            ColorPickItems.Add(pick);
        }
    }

    /// <summary>A new list of the colour items' current colours, in item order.</summary>
    public List<ColorAndName> GetAllUserSelectedColors() =>
        ColorPickItems.Select(item => item.GetCurColAndName()).ToList();

    /// <summary>Puts colour i of the list on colour item i; a shorter list leaves the remaining items as they are.</summary>
    public void SetUserSelctableColors(List<ColorAndName> colors)
    {
        for (int i = 0; i < ColorPickItems.Count && i < colors.Count; i++) ColorPickItems[i].UpdateVals(colors[i]);
    }

    /// <summary>A new list of the all-tiles list's entries, in order.</summary>
    public List<TileUI> GetAllTilesUI()
    {
        var entries = new List<TileUI>();
        if (AllTileUIContent is null) return entries;
        foreach (var child in AllTileUIContent.transform.children)
            if (child.gameObject.GetComponent<TileUI>() is { } entry) entries.Add(entry);
        return entries;
    }

    /// <summary>One entry per art tile, in order, showing its artwork and colours.</summary>
    public void PopulateAllTilesContent(List<GameObject> AllSpriteTiles)
    {
        if (AllTileUIContent is null || TileUIPrefab is null) return;
        foreach (var tile in AllSpriteTiles)
        {
            if (tile.GetComponent<ArtTile>() is not { } art) continue;
            var entry = Instantiate(TileUIPrefab, AllTileUIContent.transform);
            entry.name = "Entry " + tile.name;
            entry.SetActive(true);
            var ui = entry.GetComponent<TileUI>()!;
            ui.TileObject = tile;
            ui.ChangeImages(art.__backgroundSpriteRenderer?.sprite, art.__foregroundSpriteRenderer?.sprite);
            ui.UpdateTileInfo(art.TileInfo);
        }
    }

    public void SetSoundSettingsToggles(bool isSoundOn, bool isBackgroundMusicOn)
    {
        SettingsMenuScript?.SetSoundEffectsToggle(isSoundOn);
        SettingsMenuScript?.SetBackgroundMusicToggle(isBackgroundMusicOn);
    }

    public void SetUndoTextAndInteractability(bool isInteractable, string undoText)
    {
        GamePlayMenuScript?.SwitchUndoInteractability(isInteractable);
        GamePlayMenuScript?.SetUndoText(undoText);
    }

    public void SetSwapTextAndInteractability(bool isInteractable, string swapText)
    {
        GamePlayMenuScript?.SwitchSwapInteractability(isInteractable);
        GamePlayMenuScript?.SetSwapText(swapText);
    }

    // The order in which every show operation hides the screens before showing its own (IsAnyMenuShowing
    // names the same screens).
    private IEnumerable<GameObject?> Screens()
    {
        yield return MainMenuPanel;
        yield return NewGamePanel;
        yield return HelpPanel;
        yield return SettingsCanvas;
        yield return AllTilesUIPanel;
        yield return CustomizeColorsUIPanel;
        yield return PremadeColorPalletsPanel;
        yield return ScreenShotGalleryCanvas;
        yield return GameOverCanvas;
        yield return TilePickerCanvas;
        yield return LeaderboardCanvas;
        yield return CoinShopCanvas;
        yield return StatisticsCanvas;
    }

    private void ShowOnMainMenuLayer(GameObject? target)
    {
        MainMenuCanvas?.SetActive(true);
        TurnAwayFromBoard();
        target?.SetActive(true);
    }

    // Whatever the player tapped on the board before a screen opened is not carried out behind it.
    private void TurnAwayFromBoard()
    {
        TilePlacementMgr.Required.LetGoOfHeldCellTap();
        SetAllPanelsInactive();
    }

    private static bool Active(GameObject? screen) => screen is { activeSelf: true, IsAlive: true };
}
