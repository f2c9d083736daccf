/*
 * Checks the buying of premade palettes in a booted game: the price on a row, the charge, the
 * purchase record and the later free loading. Most checks go through a click on the palette's row,
 * while some call the palette manager directly to separate the purchase from the loading that
 * follows it. The storage's write counter shows which changes were saved together. Coin balances
 * are set relative to the palette's price, so the tests do not depend on the prices in the game
 * data.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Palettes;
using Tessera.Game.Tests.Hosting;
using static Tessera.Game.Tests.Palettes.PaletteFixture;

namespace Tessera.Game.Tests.Palettes;

public class PremadePaletteTests
{
    /// <summary>
    /// The sort is stable, so among equally cheap palettes the one listed first is taken, and the
    /// choice is the same after a restart.
    /// </summary>
    private static PremadeColorPalletInfo Cheapest(GameHost host) =>
        host.Get<ConfigMgr>().PremadeColorPalletsList.OrderBy(p => p.Price).First();

    [Fact]
    public void AnUnboughtRowOffersItsPriceAndAPurchaseThatCannotBePaidChangesNothing()
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var info = Cheapest(host);
        var row = Row(host, info.PalletName);
        Assert.Equal(" " + CoinNumbers.Format(info.Price) + " coins", Label(row));

        // One coin short of the price, which is where the "missing 1 more coins" in the log line
        // comes from.
        CoinsFixture.SetBalance(host, (decimal)info.Price - 1m);
        // Read after the balance is set, so that only writes caused by the click are counted.
        int writes = storage.Writes;
        Click(host, row);

        Assert.Equal(" " + CoinNumbers.Format(info.Price) + " coins", Label(row));
        Assert.Equal((decimal)info.Price - 1m, CoinsFixture.Balance(host));
        Assert.False(host.Get<ColorPaletteMgr>().IsColorPalletPurchased(info.PalletID));
        Assert.Same(Default(host), Current(host));
        Assert.Equal(writes, storage.Writes);
        Assert.Contains(host.Log.Lines, l => l.Text == "This item cannot be purchased, you are missing 1 more coins ");
    }

    [Fact]
    public void ABoughtPaletteIsPaidAndRecordedInOneSaveLoadsAtOnceAndLaterClicksLoadWithoutACharge()
    {
        var storage = new MemoryPreferencesStorage();
        decimal left;
        PremadeColorPalletInfo info;
        using (var host = GameHost.BootToGame(storage))
        {
            info = Cheapest(host);
            var row = Row(host, info.PalletName);
            // Seven coins above the price, so exactly 7 must be left after one charge. A second
            // charge would show as a different balance.
            CoinsFixture.SetBalance(host, (decimal)info.Price + 7m);
            int writes = storage.Writes;

            Click(host, row);
            Assert.Equal(writes + 2, storage.Writes); // the purchase, then the palette in use
            Assert.Equal(7m, CoinsFixture.Balance(host));
            Assert.Equal("Load", Label(row));
            Assert.True(SameColours(info.ColorPallet, Current(host)));
            Assert.Equal(PaletteJson.Write(info.ColorPallet), StoredString(storage, ColorPaletteMgr.UserColorPrefrencesKey));
            Assert.Contains($"{{\"palletID\":{info.PalletID},\"isPurchased\":true}}", StoredString(storage, ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey));
            Assert.False(host.Get<Tessera.Game.Ui.MenuMgr>().IsAnyMenuShowing);

            // Puts another palette in use first; otherwise the bought one would already be current
            // and the second click would prove nothing.
            host.Get<ColorPaletteMgr>().RestoreDefaultTileColors();
            Click(host, row);
            Assert.Equal(7m, CoinsFixture.Balance(host));
            Assert.True(SameColours(info.ColorPallet, Current(host)));
            // Kept outside the block so that the balance after the restart can be compared with
            // the one the first host ended on.
            left = CoinsFixture.Balance(host);
        }
        using var again = GameHost.BootToGame(storage);
        var reloaded = Row(again, info.PalletName);
        Assert.Equal("Load", Label(reloaded));
        Click(again, reloaded);
        Assert.Equal(left, CoinsFixture.Balance(again));
    }

    [Fact]
    public void TheCoinsAndThePurchaseRecordReachTheStoreTogether()
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var info = Cheapest(host);
        // Exactly the price is enough to buy, and it leaves a balance of 0.
        CoinsFixture.SetBalance(host, (decimal)info.Price);
        int writes = storage.Writes;

        // Buying directly makes one write, where a click on the row makes two, because this call
        // does not put the palette to use. One write for coins and record means a stop between
        // them cannot leave a paid palette unrecorded.
        Assert.True(host.Get<ColorPaletteMgr>().BuyPremadeColorPallet(info));
        Assert.Equal(writes + 1, storage.Writes);
        // Reads the raw stored text and not the running game, so it proves that the new balance is
        // in that same write.
        Assert.Equal(0f, (float)System.Text.Json.Nodes.JsonNode.Parse(storage.Text!)!["userCoins"]!["float"]!);
        Assert.Contains($"{{\"palletID\":{info.PalletID},\"isPurchased\":true}}", StoredString(storage, ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey));
        // The balance is now 0, so a second charge could not be paid. True with no further write
        // shows that an owned palette is recognised without a charge.
        Assert.True(host.Get<ColorPaletteMgr>().BuyPremadeColorPallet(info));
        Assert.Equal(writes + 1, storage.Writes);
    }

    [Fact]
    public void APremadePaletteWithoutARecordIsNotBoughtAndBuyingItAppendsOne()
    {
        // The stored list knows palette 0 only, as if the other palettes had been added to the
        // game later.
        var storage = Storage((ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey, "[{\"palletID\":0,\"isPurchased\":true}]"));
        using var host = GameHost.BootToGame(storage);
        var store = host.Get<ColorPaletteMgr>();
        var info = host.Get<ConfigMgr>().PremadeColorPalletsList.First(p => p.PalletID != 0);
        Assert.True(store.IsColorPalletPurchased(0));
        Assert.False(store.IsColorPalletPurchased(info.PalletID));
        // Booting does not fill in the missing records; an existing list stays as it is until
        // something is bought.
        Assert.Equal("[{\"palletID\":0,\"isPurchased\":true}]", StoredString(storage, ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey));

        // The new record goes at the end and the existing one keeps its place and its value.
        store.SetPalletPurchased(info.PalletID);
        Assert.Equal($"[{{\"palletID\":0,\"isPurchased\":true}},{{\"palletID\":{info.PalletID},\"isPurchased\":true}}]",
            StoredString(storage, ColorPaletteMgr.PremadeColorPalletsPurchaseInfoKey));
    }

    [Fact]
    public void APremadePaletteTheGameDataGetsWrongIsNotOffered()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<ConfigMgr>();
        var good = config.PremadeColorPalletsList[0];
        // Gives Green the colour of entry 0, which is Red, so the palette holds two colours that
        // cannot be told apart.
        var twins = good.ColorPallet.Select(e => e.ColorName == ConfigMgr.ColorNames.Green ? new ColorAndName(good.ColorPallet[0].Color, e.ColorName) : e).ToList();
        // The with expressions copy the good palette, so each of the first three is wrong in one
        // respect only: a repeated colour, seven entries with the last one, White, cut off, and a
        // negative price. The fourth shows that a bad neighbour does not stop a good palette.
        config.PremadeColorPalletsList = new()
        {
            good with { PalletName = "Twins", ColorPallet = twins },
            good with { PalletName = "Short", ColorPallet = good.ColorPallet.Take(7).ToList() },
            good with { PalletName = "Free money", Price = -10f },
            good with { PalletName = "Fine" },
        };
        // The boot has already made rows for the real game data and populating again adds to them,
        // so only rows past this count are looked at.
        int before = Rows(host).Count;
        host.Get<ColorPaletteMgr>().PopulatePremadeColorPalletsUI();

        Assert.Equal(new[] { "Fine" }, Rows(host).Skip(before).Select(r => r.ColorPalletTextUI!.text));
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains("'Twins'") && e.Contains("Red and Green"));
        Assert.Contains(errors, e => e.Contains("'Short'") && e.Contains("lacks White"));
        Assert.Contains(errors, e => e.Contains("'Free money'") && e.Contains("price"));
    }
}
