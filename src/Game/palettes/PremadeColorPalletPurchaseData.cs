namespace Tessera.Game.Palettes;

/// <summary>Whether the player has bought the premade palette with this identifier.</summary>
public sealed class PremadeColorPalletPurchaseData
{
    public int palletID;
    public bool isPurchased;

    public PremadeColorPalletPurchaseData() { }

    public PremadeColorPalletPurchaseData(int palletID, bool isPurchased)
    {
        this.palletID = palletID;
        this.isPurchased = isPurchased;
    }
}
