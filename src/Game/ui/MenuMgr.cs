using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;

namespace Tessera.Game.Ui;

/// <summary>The menus and the heads-up display of the game screen.</summary>
public sealed class MenuMgr : Controller<MenuMgr>
{
    public GamePlayMenu? GamePlayMenuScript;

    /// <summary>The parent of the all-tiles list's entries; its children, in order, are the list.</summary>
    public RectTransform? AllTileUIContent;

    /// <summary>One entry of the all-tiles list, carrying a <see cref="TileUI"/>.</summary>
    public GameObject? TileUIPrefab;

    /// <summary>The new-game screen; it carries the level selector.</summary>
    public Tessera.Engine.Core.GameObject? NewGamePanel;

    /// <summary>The tile picker's layer.</summary>
    public GameObject? TilePickerCanvas;

    // The screens are switched here once they are laid out; until then these only keep the callers' contract.
    public void ShowTilePickerCanvas() => TilePickerCanvas?.SetActive(true);

    public void ShowHelpMenu() { }

    public void ExitMenu() => TilePickerCanvas?.SetActive(false);

    public void SetSoundSettingsToggles(bool isSoundOn, bool isBackgroundMusicOn) { }

    /// <summary>A new game starts with its level on the slider; the other screens come with the menus.</summary>
    public void Initialize(int CurrentGameLevel) => SetGameModeOnSlider(CurrentGameLevel);

    public void SetGameModeOnSlider(int gameLevel) =>
        NewGamePanel?.GetComponent<Tessera.Game.Flow.NewGame>()?.SetSliderToGameLevel(gameLevel);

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

    public void SetGamePlayUIVisibility(bool isVisible)
    {
        if (isVisible) GamePlayMenuScript?.ShowAllUI();
        else GamePlayMenuScript?.HideAllExceptBorad();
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
}
