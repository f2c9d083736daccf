using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Game.Palettes;

/// <summary>
/// The palette store: keeps the palette in use and stores it, recolours every tile and tile button when it
/// changes, keeps the player's saved palettes and records which premade palettes were bought. Whatever is stored
/// is read defensively: a damaged value falls back, is kept aside under "key.refused" and logged, so no stored
/// text can stop a game from starting.
/// </summary>
public sealed partial class ColorPaletteMgr : Controller<ColorPaletteMgr>
{
    public const string UserColorPrefrencesKey = "UserColorPrefrences";
    public const string KeyForNumStoredPrefs = "KeyForNumStoredPrefs";
    public const string UserStoredColorNumKey = "UserStoredColorNum";
    public const string PremadeColorPalletsPurchaseInfoKey = "PremadeColorPalletsPurchaseInfo";

    /// <summary>Added to a key to keep a stored value that could not be used, so nothing the player had is lost.</summary>
    public const string RefusedSuffix = ".refused";

    /// <summary>One palette row; an instance carries a <see cref="ColorPalletDisplay"/>.</summary>
    public GameObject? ColorPalletDisplayPanelPrefab;

    public string SavedColorPalletNamePrefix = "Saved Color Pallet ";

    public List<PremadeColorPalletPurchaseData> ColorPalletPurchaseDataList = new();

    public List<List<ColorAndName>> UserSavedColorPallets = new();

    /// <summary>Where the colours screen tells the player why a palette was not applied or saved; optional.</summary>
    public Text? ColorPalletRefusalText;

    /// <summary>Why the last apply or save was refused; null after one that went through.</summary>
    public string? LastColorPalletRefusal { get; private set; }

    private int _totalNumUserStoredColorPrefs;

    private static ConfigMgr Config => ConfigMgr.Required;

    public void Initialize()
    {
        // Read without a word here: the saved palettes are counted and a damaged count reported when they load.
        _totalNumUserStoredColorPrefs = world.Prefs.GetInt(KeyForNumStoredPrefs);
        LoadLastUsedColorPallet(UserColorPrefrencesKey);
        LoadPremadeColorPallet();
        LoadUserSavedColorPallets();
        // Whatever was kept aside or corrected on the way reaches the disk now, once.
        if (world.Prefs.IsDirty) world.Prefs.Save();
    }

    /// <summary>The stored palette in use, or the default palette itself when none is stored or it cannot be used.</summary>
    public void LoadLastUsedColorPallet(string key)
    {
        var text = world.Prefs.HasKey(key) ? world.Prefs.ReadString(key, expected: "palette JSON text") : null;
        if (world.Prefs.HasKey(key) && text is null) KeepAside(key, "it is not text");
        if (text is not null && text.Length >= 5)
        {
            var why = ReadUsable(text, out var palette);
            if (why is null)
            {
                Config.CurrentColorPallet = new List<ColorAndName>(palette);
                UpdateTileColors();
                return;
            }
            KeepAside(key, why);
        }
        Config.CurrentColorPallet = Config.DefaultColorPallet;
    }

    /// <summary>The entries of palette JSON in order; an empty list, with an error line, when the text cannot be read.</summary>
    public List<ColorAndName> GetColorAndNameFromJSON(string JSON)
    {
        if (PaletteJson.TryRead(JSON ?? "", out var palette, out var reason)) return palette;
        world.Log.Error("The palette text cannot be read: " + reason + ".");
        return new List<ColorAndName>();
    }

    /// <summary>Writes the palette in use under the key and saves the store at once.</summary>
    public void SaveColors(string key)
    {
        world.Prefs.SetString(key, PaletteJson.Write(Config.CurrentColorPallet));
        world.Prefs.Save();
    }

    /// <summary>Applies the editor's colours to every tile, stores them as the palette in use and closes the menu.</summary>
    public void HandleUpdateColorsButtonClick()
    {
        var colors = MenuMgr.Required.GetAllUserSelectedColors();
        if (colors.Count != Config.CurrentColorPallet.Count)
        {
            world.Log.Info("Something wrong the size of Updated color list and current colors list is different");
            return;
        }
        if (!Accepts(colors)) return;
        Config.CurrentColorPallet = colors;
        UpdateTileColors();
        SaveColors(UserColorPrefrencesKey);
        MenuMgr.Required.ExitMenu();
    }

    /// <summary>Puts the default palette into the editor and applies it; saved palettes stay.</summary>
    public void RestoreDefaultTileColors()
    {
        SetColorPickerColors(Config.DefaultColorPallet);
        HandleUpdateColorsButtonClick();
    }

    /// <summary>Recolours every tile and tile button from the palette in use.</summary>
    public void UpdateTileColors()
    {
        var game = GameMgr.Required;
        foreach (var tile in game.AllTheGeneratedTiles) tile.GetComponent<ArtTile>()?.UpdateTileColors();
        RecolourChildren(game.TileDeckCloneParent);
        RecolourChildren(game.PlacedTilesParent);
        if (game.Display_AllTilesUI is { } allTiles)
            foreach (var button in allTiles) button.UpdateUITileColors();
        foreach (var button in TilePickerMgr.Required.TilePicker_AllTileUIScripts) button.UpdateUITileColors();
        AvailableTilesMgr.Required.UpdateAvailableTilesUIColors();
    }

    /// <summary>Shows a palette in the editor, entry i on colour item i.</summary>
    public void SetColorPickerColors(List<ColorAndName> colorPallet) => MenuMgr.Required.SetUserSelctableColors(colorPallet);

    private static void RecolourChildren(GameObject? parent)
    {
        if (parent is not { IsAlive: true }) return;
        foreach (var child in parent.transform.children) child.gameObject.GetComponent<ArtTile>()?.UpdateTileColors();
    }

    // Null when the text is a palette that can be played with; else why not.
    private static string? ReadUsable(string text, out List<ColorAndName> palette)
    {
        if (!PaletteJson.TryRead(text, out palette, out var reason)) return reason;
        return PaletteCheck.WhyRefused(palette);
    }

    // A palette the player asked for: refused with a line in the log and a sentence on the colours screen.
    private bool Accepts(List<ColorAndName> palette)
    {
        var why = PaletteCheck.WhyRefused(palette);
        LastColorPalletRefusal = why;
        if (ColorPalletRefusalText is { IsAlive: true } shown)
        {
            shown.text = why ?? "";
            shown.gameObject.SetActive(why is not null);
        }
        if (why is null) return true;
        world.Log.Error("The palette is not used: " + why);
        return false;
    }

    // The value stays in the store under another key and the key itself is cleared, so the next start is clean.
    private void KeepAside(string key, string why)
    {
        world.Prefs.TryGetValue(key, out var stored);
        string kept = Convert.ToString(stored, CultureInfo.InvariantCulture) ?? "";
        world.Prefs.SetString(key + RefusedSuffix, kept);
        world.Prefs.DeleteKey(key);
        world.Log.Error($"The stored '{key}' is not used: {why.TrimEnd('.')}. It is kept as '{key}{RefusedSuffix}'.");
    }
}
