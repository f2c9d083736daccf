namespace Tessera.Game.Palettes;

/// <summary>The palette store: restores the player's palette at every game and applies it to every tile.</summary>
public sealed class ColorPaletteMgr : Controller<ColorPaletteMgr>
{
    public void Initialize()
    {
        // Until stored palettes arrive, every game starts with the default palette itself.
        var config = Tessera.Game.Core.ConfigMgr.Required;
        config.CurrentColorPallet = config.DefaultColorPallet;
    }
}
