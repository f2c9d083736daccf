/*
 * Holds the shipped palettes to PaletteCheck and to minimum colour differences.
 */
using Tessera.Game.Palettes;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Palettes;

public class PaletteDataTests
{
    [Fact]
    public void EveryShippedPaletteHasEightColoursThatStandApartAndOneStaysApartForTheCommonColourBlindnesses()
    {
        var palettes = GameData.PremadePalettes();
        Assert.Null(PaletteCheck.WhyRefused(GameData.DefaultPalette()));
        // Purchases are recorded by palette id, so a shared id would mix up two palettes.
        Assert.Equal(palettes.Count, palettes.Select(p => p.PalletID).Distinct().Count());
        foreach (var p in palettes)
        {
            Assert.Null(PaletteCheck.WhyRefused(p.ColorPallet));
            Assert.True(p.Price > 0f, p.PalletName);
            Assert.True(ColourVision.SmallestDifference(p.ColorPallet.Select(e => e.Color)) >= 20.0, p.PalletName);
        }
        // One single palette must reach 15 under all the listed deficiencies; different palettes
        // for different ones do not count.
        Assert.Contains(palettes, p => ColourVision.Deficiencies.All(d =>
            ColourVision.SmallestDifference(p.ColorPallet.Select(e => ColourVision.AsSeenWith(d, e.Color))) >= 15.0));
    }
}
