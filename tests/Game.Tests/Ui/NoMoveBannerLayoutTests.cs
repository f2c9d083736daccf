/*
 * Boots a three by three game at four window sizes, forces the hand into a state where no tile
 * fits, and measures the banner's message and title against their rectangles with the interface's
 * own text measurer.
 */
using Tessera.Game.Flow;
using Tessera.Game.Tests.Flow;
using Tessera.Game.Ui;
using WaysOut = Tessera.Game.Ui.NoMoveBanner.WaysOut;

namespace Tessera.Game.Tests.Ui;

/// <summary>The no-tile-fits banner's words stay inside the banner in every window shape, with every way out named.</summary>
public class NoMoveBannerLayoutTests
{
    [Theory]
    [InlineData(800, 560)]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    [InlineData(1080, 1920)]
    public void TheLongestMessageWrapsWithinItsBox(int width, int height)
    {
        // Two stored wild tiles make the picker one of the offered ways out. With swap and undo
        // offered as well, the message names all three, and the check of Offered below keeps this
        // case from silently getting shorter.
        using var host = HandTests.BootWith(p => p.SetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, 2), rows: 3, columns: 3);
        host.World.Screen.Resize(width, height);
        host.Frames(3);
        NoTileFitsTests.LayAColouredTileThatFits(host);
        NoTileFitsTests.ReplaceHandDirectlyWithTilesThatFitNowhere(host);
        host.Frames(2);
        var banner = host.Get<NoMoveBanner>();
        Assert.True(banner.IsShowing);
        Assert.Equal(WaysOut.Swap | WaysOut.WildTileFromPicker | WaysOut.Undo, banner.Offered);

        var text = banner.MessageText!;
        var box = text.rectTransform.rect;
        var measurer = host.World.Ui.textMeasurer;
        // Greedy word wrapping, as the window breaks lines.
        int lines = 1;
        string line = "";
        foreach (var word in text.text.Split(' '))
        {
            // The first word takes no leading space, so the measured width is that of the line as
            // drawn.
            string longer = line.Length == 0 ? word : line + " " + word;
            if (measurer.Measure(longer, text.fontSize).X <= box.width) line = longer;
            else { lines++; line = word; }
        }
        // "Ag" has both a tall letter and a descender, so its height stands for a full line: three
        // lines of 20 need a box at least 60 high.
        float needed = lines * measurer.Measure("Ag", text.fontSize).Y;
        Assert.True(needed <= box.height, $"{lines} lines need {needed} of a box {box.height} high at {width} x {height}");

        var title = banner.Banner!.GetComponentsInChildren<Tessera.Engine.Ui.Text>().Single(t => t.text == NoMoveBanner.Title);
        var titleNeeds = measurer.Measure(title.text, title.fontSize);
        Assert.True(titleNeeds.X <= title.rectTransform.rect.width && titleNeeds.Y <= title.rectTransform.rect.height,
            $"the title needs {titleNeeds} of {title.rectTransform.rect.size} at {width} x {height}");
    }
}
