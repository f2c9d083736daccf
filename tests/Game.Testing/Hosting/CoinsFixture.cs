using Tessera.Game.Economy;

namespace Tessera.Game.Tests.Hosting;

/// <summary>The coin system's data as a test needs it; each method that sets state without the game's own path says so.</summary>
public static class CoinsFixture
{
    public static CoinConfig Config(GameHost host) => host.Get<CoinMgr>().coinConfig!;

    /// <summary>The balance as the game counts it.</summary>
    public static decimal Balance(GameHost host) => host.Get<CoinMgr>().CurrentCoins;

    /// <summary>
    /// Replaces the coin events' awards (event id, award) in memory, so a test can tell by the balance which
    /// events were raised: an event left out pays nothing.
    /// </summary>
    public static void SetAwardsDirectly(GameHost host, params (int Id, float Coins)[] awards) =>
        Config(host).CoinReceivableEvents = awards.Select(a => new CoinConfig.InGameCoinReceivableEvents("test " + a.Id, a.Id, a.Coins)).ToList();

    /// <summary>Sets the balance through the game's own credit or debit, as earning or spending would.</summary>
    public static void SetBalance(GameHost host, decimal coins)
    {
        var mgr = host.Get<CoinMgr>();
        decimal now = mgr.CurrentCoins;
        if (coins > now) mgr.CreditCoin((float)(coins - now));
        else if (coins < now) mgr.DebitCoin((float)(now - coins));
    }
}
