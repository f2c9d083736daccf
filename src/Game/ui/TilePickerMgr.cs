using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;

namespace Tessera.Game.Ui;

/// <summary>The tile picker: owned wild and colour tiles the player can put into the hand.</summary>
/// <remarks>
/// Two panels, one per consumable, show one button per deck tile. A selection never grows past the owned count;
/// using it puts the tiles into the hand, spends as many and closes the picker. The owned counts belong to
/// <see cref="GameModeConfig"/> and are stored in the preferences.
/// </remarks>
public sealed class TilePickerMgr : Controller<TilePickerMgr>
{
    public const string PF_AvailablePurchasedWildTilesKey = "AvailableWildTiles";
    public const string PF_AvailablePickOwnTileCountKey = "AvaiablePickOwnTilesCount";
    public const string NoTileUIError = "NO tileUI with the id ";

    public GameObject? WildTilesDsiplayPanel;
    public GameObject? ColorTilesDisplayPanel;
    public RectTransform? WildTilesParentContent;
    public RectTransform? ColorTilesParentContent;
    public Text? AvailablePurchasedWildTilesText;
    public Text? AvailablePurchasedColorTilesText;
    public Text? CurrentlySelectedWildTilesText;
    public Text? CurrentlySelectedColorTilesText;

    /// <summary>The panels' use controls: each reacts only while its panel has a selection to use.</summary>
    public Button? UseWildTilesButton;
    public Button? UseColorTilesButton;

    /// <summary>Every picker button: the wild panel's, then the colour panel's, each in child order.</summary>
    public List<TileUI> TilePicker_AllTileUIScripts = new();

    private readonly List<TileUI> AllWildTileUIScripts = new();
    private readonly List<TileUI> AllColorTilesUIScripts = new();
    private readonly List<TileUI> CurrentlySelectedWildTiles = new();
    private readonly List<TileUI> CurrentlySelectedColorTiles = new();

    /// <summary>Tiles put into the hand through the picker during this game.</summary>
    public int WildTilesUsedThisSession { get; private set; }

    public int ColoredTilesUsedThisSession { get; private set; }

    /// <summary>An unfinished game goes on with the tiles it had already taken from the picker.</summary>
    public void RestoreUsedThisGame(int wild, int coloured)
    {
        WildTilesUsedThisSession = wild;
        ColoredTilesUsedThisSession = coloured;
    }

    /// <summary>Called once the game starts, before its first deal.</summary>
    public void Initialize()
    {
        LoadAllTileUIScrips();
        LoadWildTilesCount();
        LoadColorTilesCount();
        HandleColorTilesButtonClick();
        RefreshUseButtons();
    }

    public void LoadAllTileUIScrips()
    {
        Collect(WildTilesParentContent, AllWildTileUIScripts);
        Collect(ColorTilesParentContent, AllColorTilesUIScripts);
    }

    private void Collect(RectTransform? parent, List<TileUI> into)
    {
        if (parent is null) return;
        foreach (var child in parent.transform.children)
        {
            if (child.gameObject.GetComponent<TileUI>() is not { } button) continue;
            into.Add(button);
            TilePicker_AllTileUIScripts.Add(button);
        }
    }

    // --- Owned counts ---

    public void LoadFromPreferences()
    {
        LoadWildTilesCount();
        LoadColorTilesCount();
    }

    public void LoadWildTilesCount()
    {
        var config = Config;
        if (StoredCount(PF_AvailablePurchasedWildTilesKey) is { } stored)
        {
            config.AvaiablePickableWildTiles = stored;
            UpdateWildTileText();
        }
        else SaveWildTilesCount();
    }

    public void LoadColorTilesCount()
    {
        var config = Config;
        if (StoredCount(PF_AvailablePickOwnTileCountKey) is { } stored)
        {
            config.AvailablePickableColoredTiles = stored;
            UpdateColorTileText();
        }
        else SaveColorTilesCount();
    }

    // Owned consumables are what a crash must not lose: each change is saved at once.
    public void SaveWildTilesCount()
    {
        var config = Config;
        world.Prefs.SetInt(PF_AvailablePurchasedWildTilesKey, config.AvaiablePickableWildTiles);
        world.Prefs.Save();
        UpdateWildTileText();
    }

    public void SaveColorTilesCount()
    {
        var config = Config;
        world.Prefs.SetInt(PF_AvailablePickOwnTileCountKey, config.AvailablePickableColoredTiles);
        world.Prefs.Save();
        UpdateColorTileText();
    }

    /// <summary>Adds to the owned wild tiles; a negative amount spends.</summary>
    public void UpdateWildTilesCount(int addBy)
    {
        var config = Config;
        config.AvaiablePickableWildTiles = Counted(config.AvaiablePickableWildTiles, addBy);
        SaveWildTilesCount();
    }

    public void UpdateColorTilesCount(int addBy)
    {
        var config = Config;
        config.AvailablePickableColoredTiles = Counted(config.AvailablePickableColoredTiles, addBy);
        SaveColorTilesCount();
    }

    public void UpdateWildTileText()
    {
        if (AvailablePurchasedWildTilesText is not null) AvailablePurchasedWildTilesText.text = Config.AvaiablePickableWildTiles.ToString();
    }

    public void UpdateColorTileText()
    {
        if (AvailablePurchasedColorTilesText is not null) AvailablePurchasedColorTilesText.text = Config.AvailablePickableColoredTiles.ToString();
    }

    public void UpdateCurrentlySelectedWildTilesCountText()
    {
        if (CurrentlySelectedWildTilesText is not null) CurrentlySelectedWildTilesText.text = CurrentlySelectedWildTiles.Count.ToString();
        RefreshUseButtons();
    }

    public void UpdateCurrentlySelectedColorTilesCountText()
    {
        if (CurrentlySelectedColorTilesText is not null) CurrentlySelectedColorTilesText.text = CurrentlySelectedColorTiles.Count.ToString();
        RefreshUseButtons();
    }

    // --- Panels and purchases ---

    public void HandleWildTilesButtonClick()
    {
        ColorTilesDisplayPanel?.SetActive(false);
        WildTilesDsiplayPanel?.SetActive(true);
    }

    public void HandleColorTilesButtonClick()
    {
        WildTilesDsiplayPanel?.SetActive(false);
        ColorTilesDisplayPanel?.SetActive(true);
    }

    /// <summary>Bought in the coin shop: the wild panel shows and the tiles are added.</summary>
    public void HandleWildTilesPickablePurchased(int purchasedQty)
    {
        HandleWildTilesButtonClick();
        UpdateWildTilesCount(purchasedQty);
    }

    public void HandleColorTilesPickablePurchased(int purchasedQty)
    {
        HandleColorTilesButtonClick();
        UpdateColorTilesCount(purchasedQty);
    }

    // --- Selections ---

    public bool CanUserMakeTheSelection(bool isWildTile) =>
        isWildTile
            ? CurrentlySelectedWildTiles.Count < Config.AvaiablePickableWildTiles
            : CurrentlySelectedColorTiles.Count < Config.AvailablePickableColoredTiles;

    public void AddToCurrentlySelected(TileUI tileUIScript)
    {
        if (IsWild(tileUIScript))
        {
            if (!CurrentlySelectedWildTiles.Contains(tileUIScript)) CurrentlySelectedWildTiles.Add(tileUIScript);
            UpdateCurrentlySelectedWildTilesCountText();
        }
        else
        {
            if (!CurrentlySelectedColorTiles.Contains(tileUIScript)) CurrentlySelectedColorTiles.Add(tileUIScript);
            UpdateCurrentlySelectedColorTilesCountText();
        }
    }

    public void RemoveFromCurrentlySelected(TileUI tileUIScript)
    {
        if (IsWild(tileUIScript))
        {
            CurrentlySelectedWildTiles.Remove(tileUIScript);
            UpdateCurrentlySelectedWildTilesCountText();
        }
        else
        {
            CurrentlySelectedColorTiles.Remove(tileUIScript);
            UpdateCurrentlySelectedColorTilesCountText();
        }
    }

    public void HandleUseWildTilesButtonClick()
    {
        int n = CurrentlySelectedWildTiles.Count;
        WildTilesUsedThisSession += n;
        if (n == 0) return;
        foreach (var button in CurrentlySelectedWildTiles.ToList()) button.AddThisTileToAvailableTilesStack();
        UpdateWildTilesCount(-n);
        UpdateWildTileText();
        CurrentlySelectedWildTiles.Clear();
        UpdateCurrentlySelectedWildTilesCountText();
        MenuMgr.Required.ExitMenu();
    }

    public void HandleUseColorTilesButtonClick()
    {
        int n = CurrentlySelectedColorTiles.Count;
        ColoredTilesUsedThisSession += n;
        if (n == 0) return;
        foreach (var button in CurrentlySelectedColorTiles.ToList()) button.AddThisTileToAvailableTilesStack();
        UpdateColorTilesCount(-n);
        UpdateColorTileText();
        CurrentlySelectedColorTiles.Clear();
        UpdateCurrentlySelectedColorTilesCountText();
        MenuMgr.Required.ExitMenu();
    }

    public void HandleUnSelectAllWildTilesButtonClick()
    {
        foreach (var button in CurrentlySelectedWildTiles) button.DeselectThisTile();
        CurrentlySelectedWildTiles.Clear();
        if (CurrentlySelectedWildTilesText is not null) CurrentlySelectedWildTilesText.text = "0";
        RefreshUseButtons();
    }

    public void HandleUnSelectAllColorTilesButtonClick()
    {
        foreach (var button in CurrentlySelectedColorTiles) button.DeselectThisTile();
        CurrentlySelectedColorTiles.Clear();
        if (CurrentlySelectedColorTilesText is not null) CurrentlySelectedColorTilesText.text = "0";
        RefreshUseButtons();
    }

    /// <summary>Clears both selections; the hand calls it after every swap.</summary>
    public void ResetAll()
    {
        HandleUnSelectAllWildTilesButtonClick();
        HandleUnSelectAllColorTilesButtonClick();
    }

    // --- Buttons by tile id ---

    public TileUI? GetTileUIByID(int id)
    {
        var button = TilePicker_AllTileUIScripts.FirstOrDefault(b => b.TileInfo?.TileID == id);
        if (button is null) world.Log.Error(NoTileUIError + id + " exists", about: "in the tile picker");
        return button;
    }

    /// <summary>Gives the tile with this id back to the picker once it returns to the pool.</summary>
    public void ActivateTileUI(int TileID) => GetTileUIByID(TileID)?.ReActivateThis();

    /// <summary>Takes the tile with this id out of the picker once it leaves the pool.</summary>
    /// <remarks>
    /// A selected tile that leaves the pool some other way (dealt into the hand) also leaves the selection:
    /// using the selection must never spend a tile on one the hand cannot receive.
    /// </remarks>
    public void DeactivateTileUI(int TileID)
    {
        if (GetTileUIByID(TileID) is not { } button) return;
        button.DeActivateThis();
        if (CurrentlySelectedWildTiles.Contains(button) || CurrentlySelectedColorTiles.Contains(button))
            RemoveFromCurrentlySelected(button);
    }

    public List<TileUI> GetThisAllTileUIScripts() => TilePicker_AllTileUIScripts;

    // A use with nothing selected would do nothing: its control says so before it is pressed.
    private void RefreshUseButtons()
    {
        if (UseWildTilesButton is not null) UseWildTilesButton.interactable = CurrentlySelectedWildTiles.Count > 0;
        if (UseColorTilesButton is not null) UseColorTilesButton.interactable = CurrentlySelectedColorTiles.Count > 0;
    }

    private static GameModeConfig Config => GameModeConfig.Required;

    private static bool IsWild(TileUI button) => button.TileInfo?.isBalckAndWhite ?? false;

    // A key holding another type, or a negative count, is damaged data: it is logged and written again from memory.
    private int? StoredCount(string key) => world.Prefs.ReadInt(key, v => v >= 0, "an int of 0 or more");

    // Owned counts stay within 0..int.MaxValue whatever is added or spent.
    private static int Counted(int count, int addBy) => (int)Math.Clamp((long)count + addBy, 0L, int.MaxValue);
}
