using System.Globalization;
using Tessera.Game.Core;
using Tessera.Game.Ui;

namespace Tessera.Game.Palettes;

// The player's own palettes: "UserStoredColorNum" + n for n = 1, 2, … and their count.
public sealed partial class ColorPaletteMgr
{
    /// <summary>Saves the editor's colours as a new palette of the player's, applies them and closes the menu.</summary>
    public void HandleSaveColorPalletButtonPress()
    {
        var palette = MenuMgr.Required.GetAllUserSelectedColors();
        if (!Accepts(palette)) return;
        if (_totalNumUserStoredColorPrefs == int.MaxValue)
        {
            world.Log.Error("The palette is not saved: every number for a saved palette is taken.");
            return;
        }
        int number = _totalNumUserStoredColorPrefs + 1;
        AddUserSavedColorPallet(palette);
        Config.CurrentColorPallet = palette;
        UpdateTileColors();
        // The entry before the count: a crash in between leaves an extra entry, never a count with nothing behind it.
        SaveColors(UserStoredColorNumKey + number.ToString(CultureInfo.InvariantCulture));
        SaveColors(UserColorPrefrencesKey);
        _totalNumUserStoredColorPrefs = number;
        world.Prefs.SetInt(KeyForNumStoredPrefs, number);
        world.Prefs.Save();
        MenuMgr.Required.ExitMenu();
    }

    /// <summary>
    /// Every stored saved palette that can be used, in number order, each with its row. The entries are found
    /// among the store's keys, so a damaged count neither hides them nor sets off a loop over numbers that do not
    /// exist; a damaged entry is kept aside and left out, and the count is corrected to the highest number found.
    /// </summary>
    public void LoadUserSavedColorPallets()
    {
        var prefs = world.Prefs;
        int? stored = prefs.ReadInt(KeyForNumStoredPrefs, n => n >= 0, "a count of saved palettes from 0");
        if (prefs.HasKey(KeyForNumStoredPrefs) && stored is null) KeepAside(KeyForNumStoredPrefs, "it is not a count from 0");
        var numbers = StoredPalletNumbers();
        int highest = numbers.Count > 0 ? numbers[^1] : 0;
        _totalNumUserStoredColorPrefs = highest;
        world.Log.Info("total saved colors =" + _totalNumUserStoredColorPrefs.ToString(CultureInfo.InvariantCulture));
        if (stored != highest && (stored is not null || highest > 0))
        {
            if (stored is not null)
                world.Log.Error($"The stored count of saved palettes ({stored}) does not match the saved palettes found (the highest is number {highest}); it is set to {highest}.");
            prefs.SetInt(KeyForNumStoredPrefs, highest);
        }
        foreach (int n in numbers)
        {
            string key = UserStoredColorNumKey + n.ToString(CultureInfo.InvariantCulture);
            var text = prefs.ReadString(key, expected: "palette JSON text");
            string? why = text is null ? "it is not text" : ReadUsable(text, out var palette);
            if (why is null) AddUserSavedColorPallet(GetColorAndNameFromJSON(text!));
            else KeepAside(key, why);
        }
    }

    public void AddUserSavedColorPallet(List<ColorAndName> palette)
    {
        UserSavedColorPallets.Add(palette);
        UpdateUserSavedColorPalletUI(palette, SavedColorPalletNamePrefix + UserSavedColorPallets.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A row for a saved palette, after every row made so far; a saved palette is always owned.</summary>
    public void UpdateUserSavedColorPalletUI(List<ColorAndName> palette, string palletName) =>
        MakeRow()?.InitializeUserSavedColorPallet(palette, palletName);

    // The numbers n of the keys "UserStoredColorNum" + n written as the game writes them (1, 2, … no leading
    // zero, within int), ascending.
    private List<int> StoredPalletNumbers()
    {
        var numbers = new List<int>();
        foreach (var key in world.Prefs.Keys)
        {
            if (!key.StartsWith(UserStoredColorNumKey, StringComparison.Ordinal)) continue;
            var digits = key.AsSpan(UserStoredColorNumKey.Length);
            if (digits.Length == 0 || digits[0] == '0' || !digits.ToString().All(char.IsAsciiDigit)) continue;
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    private ColorPalletDisplay? MakeRow()
    {
        var parent = MenuMgr.Required.PremadeColorPalletesParentContent;
        if (ColorPalletDisplayPanelPrefab is null || parent is null) return null;
        var row = Instantiate(ColorPalletDisplayPanelPrefab, parent.transform);
        row.transform.SetAsLastSibling();
        row.SetActive(true);
        return row.GetComponent<ColorPalletDisplay>();
    }
}
