/*
 * Fills one row of the palette list and answers its button. ColorPaletteMgr makes the row and
 * calls one of the two initializers, which set the colours, the name and isPurchased before
 * UpdateButton picks the label and click handler from that flag. A press sends the row's colours
 * through the colour editor, from which the store reads them back to apply them.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Ui;

namespace Tessera.Game.Palettes;

/// <summary>One palette row: a few swatches, the palette's name and one button that buys it or loads it.</summary>
public sealed class ColorPalletDisplay : Component
{
    /// <summary>
    /// Set only on premade rows; a saved palette's row never reads it, since it starts as
    /// purchased.
    /// </summary>
    public PremadeColorPalletInfo ThisColorPalletInfo;
    public Text? ColorPalletTextUI;
    public Button? UIButton;
    public List<Image> DisplayTilesImages = new();
    public string PurchaseButtonText = "";
    public string UpdateColorsButtonText = "Load";
    public bool isPurchased;
    public List<ColorAndName> ThisColorPallet = new();

    public void InitializePreamdeColorPallet(PremadeColorPalletInfo thisPalletInfo)
    {
        ThisColorPalletInfo = thisPalletInfo;
        ThisColorPallet = thisPalletInfo.ColorPallet;
        AddColorToTileImages();
        SetColorPalletName(thisPalletInfo.PalletName);
        isPurchased = ColorPaletteMgr.Required.IsColorPalletPurchased(thisPalletInfo.PalletID);
        UpdateButton();
    }

    public void InitializeUserSavedColorPallet(List<ColorAndName> ColorPallet, string PalletName)
    {
        ThisColorPallet = ColorPallet;
        AddColorToTileImages();
        SetColorPalletName(PalletName);
        isPurchased = true;
        UpdateButton();
    }

    /// <summary>Swatch i takes palette colour i; nothing is coloured when the palette has fewer colours than swatches.</summary>
    public void AddColorToTileImages()
    {
        // With 4 swatches, a palette of 6 colours shows its first 4, while one of 3 leaves the
        // swatches as they were.
        if (DisplayTilesImages.Count == 0 || ThisColorPallet.Count < DisplayTilesImages.Count) return;
        for (int i = 0; i < DisplayTilesImages.Count; i++) DisplayTilesImages[i].color = ThisColorPallet[i].Color;
    }

    /// <summary>
    /// Adds a listener without removing any, so run it once per row: a second call would make one
    /// press act twice.
    /// </summary>
    public void UpdateButton()
    {
        if (UIButton is null) return;
        if (isPurchased)
        {
            SetLabel(UpdateColorsButtonText);
            UIButton.onClick.AddListener(HandleUpdateButtonClick);
        }
        else
        {
            SetLabel(PurchaseButtonText + " " + CoinNumbers.Format(ThisColorPalletInfo.Price) + " coins");
            UIButton.onClick.AddListener(HandlePurchaseButtonClick);
        }
    }

    public void SetColorPalletName(string text)
    {
        if (ColorPalletTextUI is not null) ColorPalletTextUI.text = text;
    }

    /// <summary>Buys the palette (the coins and the record in one save), then loads it.</summary>
    public void HandlePurchaseButtonClick()
    {
        var store = ColorPaletteMgr.Required;
        // False leaves the row offering the purchase; a palette already owned gives true without a
        // charge.
        if (!store.BuyPremadeColorPallet(ThisColorPalletInfo)) return;
        isPurchased = true;
        SetLabel(UpdateColorsButtonText);
        store.SetColorPickerColors(ThisColorPallet);
        MenuMgr.Required.ShowCustomizeColorsUIPanel();
        // The buy handler has to go before the load handler is added, or later presses would run
        // both.
        UIButton?.onClick.RemoveAllListeners();
        UIButton?.onClick.AddListener(HandleUpdateButtonClick);
        store.HandleUpdateColorsButtonClick();
    }

    public void HandleUpdateButtonClick()
    {
        var store = ColorPaletteMgr.Required;
        // The editor must be filled first, because HandleUpdateColorsButtonClick applies what the
        // editor holds, not this row's list.
        store.SetColorPickerColors(ThisColorPallet);
        MenuMgr.Required.ShowCustomizeColorsUIPanel();
        store.HandleUpdateColorsButtonClick();
    }

    private void SetLabel(string text)
    {
        if (UIButton?.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = text;
    }
}
