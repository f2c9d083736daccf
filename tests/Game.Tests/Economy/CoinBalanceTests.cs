/*
 * Checks how CoinMgr keeps the player's coins: the free balance on a first start, the stored form,
 * credits for events, and the panel text. Each test boots a game, some over an in-memory
 * preferences store whose JSON is prepared beforehand or read back afterwards. CoinsFixture reads
 * and sets balances as decimals, while prices, awards and the stored number are floats. The last
 * tests turn to CoinConfig, which drops unusable game data with an error line and supplies the
 * shipped products and events.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Economy;

public class CoinBalanceTests
{
    /// <summary>
    /// Parses the storage text anew at each call, so it sees the latest write; it needs something
    /// to have been written. An entry is an object whose property names the value's type, such as
    /// {"float":7.5}, and a missing key gives null.
    /// </summary>
    private static JsonNode? Stored(MemoryPreferencesStorage storage, string key) => JsonNode.Parse(storage.Text!)![key];

    [Fact]
    public void AFirstStartWritesTheFreeBalanceAtOnceWithTheCreditSoundAndTheNextGameReadsItBack()
    {
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var coins = host.Get<CoinMgr>();
        var config = CoinsFixture.Config(host);

        // Guards the checks that follow: with a free balance of 0, a start that credited nothing
        // would pass them too.
        Assert.True(config.IntialFreeCoinsGivenToUser > 0f);
        Assert.Equal(config.IntialFreeCoinsGivenToUser, coins.GetCurrentNumberOfuserCoins());
        Assert.Equal(config.IntialFreeCoinsGivenToUser, (float)Stored(storage, "userCoins")!["float"]!);
        Assert.Equal(CoinNumbers.Format(config.IntialFreeCoinsGivenToUser), host.Get<MenuMgr>().GamePlayMenuScript!.CoinPanel!.GetComponentsInChildren<Tessera.Engine.Ui.Text>().Single(t => t.name == "CoinsText").text);

        // Makes the session's count differ from 0, so that the 0 found after the new game shows a
        // fresh count.
        coins.HandleCoinReceivableEvent(0);
        Assert.True(coins.GetCoinsRewardedThisSession() > 0);
        CoinsFixture.SetBalance(host, 7.5m);
        Assert.Equal(7.5f, (float)Stored(storage, "userCoins")!["float"]!);
        // Takes away the sounds recorded so far, so the credit sound found at the end belongs to
        // the new game reading its balance.
        host.World.Audio.Take();
        host.Game!.__newGameScript!.HandleNewGameClick(true);
        host.Frames(3);
        Assert.NotSame(coins, host.Get<CoinMgr>());
        Assert.Equal(0, host.Get<CoinMgr>().GetCoinsRewardedThisSession());

        Assert.Equal(7.5m, CoinsFixture.Balance(host));
        Assert.Contains(host.World.Audio.Take(), c => c.Kind == AudioCommandKind.Play && c.Clip == config.CoinCreditedAudioClip);
    }

    /// <summary>
    /// Being finite and positive is not enough: 1e20 would still fit a decimal, 3e38 would not, and
    /// both are refused. The second argument is the text expected under the set-aside key.
    /// </summary>
    [Theory]
    [InlineData("{\"float\":\"NaN\"}", "NaN")]
    [InlineData("{\"float\":\"-Infinity\"}", "-Infinity")]
    [InlineData("{\"float\":-5}", "-5")]
    [InlineData("{\"float\":1e20}", "1E+20")]
    [InlineData("{\"float\":3e38}", "3E+38")]
    [InlineData("{\"string\":\"lots\"}", "lots")]
    public void AStoredBalanceThatIsNoCountOfCoinsIsKeptAsideAndTheFreeBalanceGiven(string stored, string kept)
    {
        var storage = new MemoryPreferencesStorage("{\"userCoins\":" + stored + "}");
        using var host = GameHost.BootToGame(storage);
        var free = CoinsFixture.Config(host).IntialFreeCoinsGivenToUser;

        Assert.Equal(free, host.Get<CoinMgr>().GetCurrentNumberOfuserCoins());
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("stored coin balance") && l.Text.Contains(CoinMgr.PF_RefusedUserCoinsString));
        Assert.Equal(kept, (string)Stored(storage, CoinMgr.PF_RefusedUserCoinsString)!["string"]!);
        // The free balance replaces the refused value under the normal key, so the old value
        // survives only in the set-aside entry.
        Assert.Equal(free, (float)Stored(storage, "userCoins")!["float"]!);
    }

    [Fact]
    public void AWholeNumberStoredAsAnIntIsABalanceToo()
    {
        using var host = GameHost.BootToGame(new MemoryPreferencesStorage("{\"userCoins\":{\"int\":42}}"));
        Assert.Equal(42m, CoinsFixture.Balance(host));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    // event, award, growth of the game's report, growth of the balance
    [InlineData(0, 2.5f, 2, 2.5)]
    [InlineData(1, 2.5f, 2, 2.5)]
    [InlineData(3, 0.75f, 0, 0.75)]
    [InlineData(4, 2.5f, 0, 2.5)]
    [InlineData(7, 2.5f, 0, 0)]
    public void AnEventCreditsItsAwardAndCountsItsWholeCoinsExceptAWatchedVideo(int id, float award, int reported, double credited)
    {
        using var host = GameHost.BootToGame();
        var coins = host.Get<CoinMgr>();
        // Event 7 is not in the list: the empty record pays nothing, yet the credit runs its course.
        CoinsFixture.SetAwardsDirectly(host, (id == 7 ? 2 : id, award));
        decimal before = CoinsFixture.Balance(host);
        host.World.Audio.Take();

        // Crediting twice shows that whole coins are counted per event: two awards of 2.5 add 5 to
        // the balance but 2 + 2 = 4 to the report, not 5. For 0.75 the report stays at 0.
        coins.HandleCoinReceivableEvent(id);
        coins.HandleCoinReceivableEvent(id);

        Assert.Equal(2 * reported, coins.GetCoinsRewardedThisSession());
        Assert.Equal(before + 2 * (decimal)credited, CoinsFixture.Balance(host));
        // The sound follows each credit and not the amount, so event 7 plays it twice as well,
        // though it pays nothing.
        Assert.Equal(2, host.World.Audio.Take().Count(c => c.Kind == AudioCommandKind.Play && c.Clip == CoinsFixture.Config(host).CoinCreditedAudioClip));
    }

    [Fact]
    public void FractionalAwardsAddUpExactlyAndShowInTheCulturesNumberFormat()
    {
        using var host = GameHost.BootToGame();
        var coins = host.Get<CoinMgr>();
        var panelText = host.Get<MenuMgr>().GamePlayMenuScript!.CoinPanel!.GetComponentsInChildren<Tessera.Engine.Ui.Text>().Single(t => t.name == "CoinsText");
        CoinsFixture.SetBalance(host, 0m);
        // Neither 0.1 nor 0.2 is exact as a float. Converting each to decimal rounds to about
        // seven digits, giving 0.1 and 0.2, whose sum is exactly 0.3.
        CoinsFixture.SetAwardsDirectly(host, (0, 0.1f), (1, 0.2f));

        coins.HandleCoinReceivableEvent(0);
        coins.HandleCoinReceivableEvent(1);
        Assert.Equal(0.3m, CoinsFixture.Balance(host));
        Assert.Equal("0.3", panelText.text);
        // Ten more awards of 0.1 on top of 0.3 make 1.3, with no rounding remainder in the text.
        for (int i = 0; i < 10; i++) coins.HandleCoinReceivableEvent(0);
        Assert.Equal("1.3", panelText.text);

        // The culture belongs to the thread, so it is put back in the finally block even when the
        // assert fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            coins.CreditCoin(1000f);
            // German format gives a decimal comma, and the thousands are not grouped.
            Assert.Equal("1001,3", panelText.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void GameDataWithAPriceOrAwardThatIsNoPositiveNumberIsRefusedWithAnErrorLine()
    {
        using var host = GameHost.BootToGame();
        var config = CoinsFixture.Config(host);
        // A sink and logger of its own keep the host's log lines out of the error count below.
        var log = new MemoryLogSink();
        var logger = new Logger(() => 0d);
        logger.AddSink(log);

        config.SetGameData(float.NaN, 0f,
            new[] { new CoinConfig.InGameCoinReceivableEvents("ok", 0, 1f), new("nan", 1, float.NaN), new("zero", 3, 0f), new("negative", 4, -2f) },
            new[] { new CoinConfig.ProductInfo("ok", 3, 8f), new("free", 4, 0f), new("infinite", 5, float.PositiveInfinity), new("unknown", 9, 5f), new("twice", 3, 9f) },
            logger);

        Assert.Equal(new[] { 0 }, config.CoinReceivableEvents.Select(e => e.eventID));
        // Of the two entries with ID 3 the first wins, so the cost stays 8 and not 9.
        Assert.Equal(new[] { (3, 8f) }, config.ProductsPurchasable.Select(p => (p.ProductID, p.ProductCost)));
        Assert.Equal(0f, config.IntialFreeCoinsGivenToUser);
        // One line per refused value: the two leading numbers, three events and four products make
        // nine.
        Assert.Equal(9, log.Lines.Count(l => l.Level == LogLevel.Error));
        // Without a usable coin value the conversion gives 0, not NaN or infinity.
        Assert.Equal(0f, host.Get<CoinMgr>().GetCoinsForDollarValue(1f));
    }

    [Fact]
    public void TheShippedDataHasNineProductsAndFourEventsAndConvertsAtTheCoinValue()
    {
        using var host = GameHost.BootToGame();
        var config = CoinsFixture.Config(host);
        var coins = host.Get<CoinMgr>();

        // The order is checked along with the IDs, which run from 0 to 8 without a gap; the
        // events, by contrast, skip 2.
        Assert.Equal(Enumerable.Range(0, 9), config.ProductsPurchasable.Select(p => p.ProductID));
        Assert.Equal(new[] { 0, 1, 3, 4 }, config.CoinReceivableEvents.Select(e => e.eventID));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(100f * config.CoinValueInUSD, coins.GetDollarValueForCoins(100f), 5);
        // The inverse of the conversion above: the dollar value of 3 coins has to come back as 3,
        // compared to three decimals because float arithmetic rounds.
        Assert.Equal(3f, coins.GetCoinsForDollarValue(3f * config.CoinValueInUSD), 3);
    }
}
