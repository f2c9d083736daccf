/*
 * Checks the rows of the palettes screen in a booted game: what they show, what a click on them
 * costs and loads, and how the list scrolls. Rows are created during the start from ConfigMgr's
 * premade palettes, and saved palettes are added behind them. A click on an unbought row goes
 * through the coin balance; once bought, the row's label turns to "Load" and further clicks only
 * put the palette into use. Tests that buy set the balance first and open the screen before
 * tapping, since a tap needs a visible button.
 */
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Palettes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using static Tessera.Game.Tests.Palettes.ColoursScreenDriver;

namespace Tessera.Game.Tests.Palettes;

public class PaletteRowTests
{
    private static List<ColorPalletDisplay> Rows(GameHost host) =>
        host.Get<MenuMgr>().PremadeColorPalletesParentContent!.transform.children
            .Select(c => c.gameObject.GetComponent<ColorPalletDisplay>()!).ToList();

    private static string Label(ColorPalletDisplay row) => row.UIButton!.GetComponentInChildren<Text>(includeInactive: true)!.text;

    /// <summary>
    /// Makes a palette of any length up to eight. Red rises and blue falls by an eighth per entry,
    /// so entry 0 is (0, 0.5, 1) and entry 4 is (0.5, 0.5, 0.5); the id is 900 plus the length, for
    /// example 908.
    /// </summary>
    private static PremadeColorPalletInfo Premade(string name, float price, int colours) => new()
    {
        PalletName = name, PalletID = 900 + colours, Price = price,
        ColorPallet = Enumerable.Range(0, colours).Select(i => new ColorAndName(new Color(i / 8f, 0.5f, 1f - i / 8f), (ConfigMgr.ColorNames)i)).ToList(),
    };

    [Fact]
    public void EveryPremadePaletteHasARowWithItsNameFourSwatchesOfItsFirstColoursAndItsPrice()
    {
        using var host = GameHost.BootToGame();
        var premade = host.Get<ConfigMgr>().PremadeColorPalletsList;
        var rows = Rows(host);
        // Zip stops at the shorter list without complaint, so the counts are compared first or a
        // missing row would go unnoticed.
        Assert.Equal(premade.Count, rows.Count);
        foreach (var (row, info) in rows.Zip(premade))
        {
            Assert.Equal(info.PalletName, row.ColorPalletTextUI!.text);
            Assert.Equal(4, row.DisplayTilesImages.Count);
            Assert.Equal(info.ColorPallet.Take(4).Select(c => c.Color), row.DisplayTilesImages.Select(i => i.color));
            Assert.Equal(" " + info.Price + " coins", Label(row));
        }
    }

    [Theory]
    [InlineData(50f, " 50 coins")]
    [InlineData(12.5f, " 12.5 coins")]
    public void ThePriceLabelStartsWithABlank(float price, string label)
    {
        using var host = GameHost.BootToGame();
        var row = Rows(host)[0];
        // The row was already set up during the start. Its click handlers are removed before it is
        // set up again, so the old ones do not stay beside the new.
        row.UIButton!.onClick.RemoveAllListeners();
        row.InitializePreamdeColorPallet(Premade("Test", price, 8));
        Assert.Equal(label, Label(row));
    }

    [Fact]
    public void APaletteShorterThanTheSwatchesColoursNone()
    {
        using var host = GameHost.BootToGame();
        var row = Rows(host)[0];
        var before = row.DisplayTilesImages.Select(i => i.color).ToList();
        row.UIButton!.onClick.RemoveAllListeners();
        row.InitializeUserSavedColorPallet(Premade("Short", 1f, 3).ColorPallet, "Short");
        // Three colours for four swatches paint none of them, not the first three, so the colours
        // from before remain. The label still changes to "Load".
        Assert.Equal(before, row.DisplayTilesImages.Select(i => i.color));
        Assert.Equal("Load", Label(row));
    }

    [Fact]
    public void APaletteTheBalanceCannotPayKeepsItsPriceAndTheCoins()
    {
        using var host = GameHost.BootToGame();
        var row = Rows(host)[0];
        var price = (decimal)row.ThisColorPalletInfo.Price;
        // One coin less than the price is the closest whole balance that must still be refused.
        CoinsFixture.SetBalance(host, price - 1m);
        var palette = host.Get<ConfigMgr>().CurrentColorPallet;
        OpenPalettes(host);

        host.Tap(row.UIButton!);

        Assert.Equal(" " + row.ThisColorPalletInfo.Price + " coins", Label(row));
        Assert.Equal(price - 1m, CoinsFixture.Balance(host));
        // The same list object is still in use, and the screen stays open, unlike after a
        // purchase.
        Assert.Same(palette, host.Get<ConfigMgr>().CurrentColorPallet);
        Assert.True(host.Get<MenuMgr>().PremadeColorPalletsPanel!.activeSelf);
    }

    [Fact]
    public void BuyingLoadsThePaletteOnceAndASecondClickLoadsWithoutACharge()
    {
        using var host = GameHost.BootToGame();
        var row = Rows(host)[1];
        var info = row.ThisColorPalletInfo;
        // Ten coins more than the price, so exactly 10 must be left after the purchase and again
        // after the second click.
        CoinsFixture.SetBalance(host, (decimal)info.Price + 10m);
        OpenPalettes(host);

        host.Tap(row.UIButton!);

        Assert.Equal("Load", Label(row));
        Assert.Equal(10m, CoinsFixture.Balance(host));
        Assert.True(host.Get<ColorPaletteMgr>().IsColorPalletPurchased(info.PalletID));
        Assert.Equal(info.ColorPallet, host.Get<ConfigMgr>().CurrentColorPallet);
        Assert.False(host.Get<MenuMgr>().IsAnyMenuShowing);
        var redTile = host.Get<Tessera.Game.Flow.GameMgr>().AllTheGeneratedTiles.Select(t => t.GetComponent<ArtTile>()!.TileInfo)
            .First(t => t.Background.ColorName == ConfigMgr.ColorNames.Red);
        // The board is checked as well as the configuration, because the tiles hold background
        // colours of their own that loading has to update.
        Assert.Equal(info.ColorPallet.Single(c => c.ColorName == ConfigMgr.ColorNames.Red).Color, redTile.Background.Color);

        // With the default palette back in use, the second click has something to load, and the
        // unchanged balance shows that it was free.
        host.Get<ColorPaletteMgr>().RestoreDefaultTileColors();
        OpenPalettes(host);
        host.Tap(row.UIButton!);
        Assert.Equal(10m, CoinsFixture.Balance(host));
        Assert.Equal(info.ColorPallet, host.Get<ConfigMgr>().CurrentColorPallet);
    }

    [Fact]
    public void ThePalettesScreenShowsTheBalanceAndTheBalanceAfterAPurchaseAtOnce()
    {
        using var host = GameHost.BootToGame();
        var rows = Rows(host);
        var dear = rows.MaxBy(r => r.ThisColorPalletInfo.Price)!;
        var cheap = rows.MinBy(r => r.ThisColorPalletInfo.Price)!;
        // The balance covers the cheapest palette with 7 coins to spare but not the dearest, so
        // one screen can show a refusal and a purchase in turn. The assertion below guards this
        // against a change of prices.
        decimal start = (decimal)cheap.ThisColorPalletInfo.Price + 7m;
        Assert.True(start < (decimal)dear.ThisColorPalletInfo.Price, "the test needs a palette the balance cannot pay");
        CoinsFixture.SetBalance(host, start);
        OpenPalettes(host);
        host.Frame();
        var panel = host.Get<MenuMgr>().PremadeColorPalletsPanel!;
        // The text is found by its own name together with its parent's, as "Coins" alone could
        // match another text on the panel.
        var balance = panel.GetComponentsInChildren<Text>().Single(t => t.name == "Coins" && t.transform.parent!.gameObject.name == "Balance");
        Assert.True(balance.gameObject.activeInHierarchy);
        Assert.Equal(CoinNumbers.Format(start), balance.text);
        // Above the list, inside the card.
        var list = host.Get<MenuMgr>().PremadeColorPalletesParentContent!.GetComponent<RectTransform>()!.parentRect!.screenRect;
        // Screen coordinates grow downwards, so the lower edge of the balance must not go beyond
        // the upper edge of the list.
        Assert.True(balance.rectTransform.screenRect.yMax <= list.yMin, "the balance is not above the list");

        host.Tap(dear.UIButton!);
        Assert.Equal(CoinNumbers.Format(start), balance.text);

        host.Tap(cheap.UIButton!);
        // Read straight after the tap, without opening the screen again: the shown balance must
        // follow the purchase itself.
        Assert.Equal(CoinNumbers.Format(7m), balance.text);
    }

    [Fact]
    public void TheListScrollsWithTheWheelWhenItsRowsOutgrowIt()
    {
        using var host = GameHost.BootToGame();
        // A small screen and six added rows make the content taller than its view. The assertion
        // below confirms this, since a list that fits has nothing to scroll.
        host.World.Screen.Resize(800, 560);
        var palettes = host.Get<ColorPaletteMgr>();
        for (int i = 0; i < 6; i++) palettes.AddUserSavedColorPallet(host.Get<ConfigMgr>().DefaultColorPallet);
        OpenPalettes(host);
        host.Frames(2);
        var content = host.Get<MenuMgr>().PremadeColorPalletesParentContent!.GetComponent<RectTransform>()!;
        var view = content.parentRect!.screenRect;
        Assert.True(content.screenRect.height > view.height);
        float top = content.screenRect.y;

        host.World.Input.Enqueue(InputEvent.Scroll(view.center, -3f));
        host.Frames(3);

        // A negative wheel step scrolls down the list, which moves the content up and so lowers
        // its y.
        Assert.True(content.screenRect.y < top);
        var last = Rows(host)[^1];
        Assert.Equal("Saved Color Pallet 6", last.ColorPalletTextUI!.text);
    }
}
