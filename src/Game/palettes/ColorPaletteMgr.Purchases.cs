using Tessera.Game.Core;
using Tessera.Game.Economy;

namespace Tessera.Game.Palettes;

// Premade palettes on offer and the records of which were bought.
public sealed partial class ColorPaletteMgr
{
    /// <summary>The stored purchase records (one unbought record per premade palette on a first start), then the rows.</summary>
    public void LoadPremadeColorPallet()
    {
        var prefs = world.Prefs;
        ColorPalletPurchaseDataList = new List<PremadeColorPalletPurchaseData>();
        if (prefs.HasKey(PremadeColorPalletsPurchaseInfoKey))
        {
            var text = prefs.ReadString(PremadeColorPalletsPurchaseInfoKey, expected: "purchase JSON text");
            string why;
            if (text is null) why = "it is not text";
            else if (PaletteJson.TryReadPurchases(text, out var records, out why)) ColorPalletPurchaseDataList = records;
            if (why.Length > 0)
            {
                // What read well stays; what did not counts as not bought, and the original is kept for the player.
                KeepAside(PremadeColorPalletsPurchaseInfoKey, why);
                AddUnboughtRecords();
                SaveColorPalletPurchaseDataToDisk();
            }
        }
        else
        {
            AddUnboughtRecords();
            SaveColorPalletPurchaseDataToDisk();
        }
        PopulatePremadeColorPalletsUI();
    }

    /// <summary>One row per premade palette, in order; a palette the game data gets wrong is left out with an error line.</summary>
    public void PopulatePremadeColorPalletsUI()
    {
        foreach (var info in Config.PremadeColorPalletsList)
        {
            var why = PaletteCheck.WhyRefused(info.ColorPallet);
            if (why is null && !(float.IsFinite(info.Price) && info.Price >= 0f)) why = $"its price {info.Price} is not a number of coins from 0";
            if (why is not null)
            {
                world.Log.Error($"The premade palette '{info.PalletName}' ({info.PalletID}) is not offered: {why}");
                continue;
            }
            MakeRow()?.InitializePreamdeColorPallet(info);
        }
    }

    /// <summary>Writes the purchase records and saves the store at once.</summary>
    public void SaveColorPalletPurchaseDataToDisk()
    {
        WritePurchaseRecords();
        world.Prefs.Save();
    }

    public bool IsColorPalletPurchased(int PalletID) =>
        ColorPalletPurchaseDataList.FirstOrDefault(r => r.palletID == PalletID)?.isPurchased ?? false;

    public void SetPalletPurchased(int PalletID)
    {
        MarkPurchased(PalletID);
        SaveColorPalletPurchaseDataToDisk();
    }

    /// <summary>
    /// Buys a premade palette: the price is taken and the purchase recorded in one save of the store, so a crash
    /// keeps both or neither. True when the palette is the player's (bought now or before, with no second charge).
    /// </summary>
    public bool BuyPremadeColorPallet(PremadeColorPalletInfo info)
    {
        if (IsColorPalletPurchased(info.PalletID)) return true;
        return CoinMgr.Required.PurchaseItemThen(info.Price, () =>
        {
            MarkPurchased(info.PalletID);
            WritePurchaseRecords();
        });
    }

    private void MarkPurchased(int id)
    {
        var record = ColorPalletPurchaseDataList.FirstOrDefault(r => r.palletID == id);
        if (record is not null) record.isPurchased = true;
        else ColorPalletPurchaseDataList.Add(new PremadeColorPalletPurchaseData(id, true));
    }

    private void WritePurchaseRecords()
    {
        var text = PaletteJson.WritePurchases(ColorPalletPurchaseDataList);
        world.Log.Info("Premade pallets purchase data json string: " + text);
        world.Prefs.SetString(PremadeColorPalletsPurchaseInfoKey, text);
    }

    private void AddUnboughtRecords()
    {
        foreach (var info in Config.PremadeColorPalletsList)
            if (!ColorPalletPurchaseDataList.Any(r => r.palletID == info.PalletID))
                ColorPalletPurchaseDataList.Add(new PremadeColorPalletPurchaseData(info.PalletID, false));
    }
}
