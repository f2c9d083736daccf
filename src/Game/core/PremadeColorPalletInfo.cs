namespace Tessera.Game.Core;

/// <summary>A premade palette that can be bought with coins.</summary>
public struct PremadeColorPalletInfo
{
    public string PalletName;
    public int PalletID;
    public float Price;
    public List<ColorAndName> ColorPallet;
}
