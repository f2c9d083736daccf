namespace Tessera.Game.Economy;

/// <summary>The coin balance and the in-game events that pay coins.</summary>
public sealed class CoinMgr : Controller<CoinMgr>
{
    /// <summary>The coin events raised in this game, in order.</summary>
    public List<int> ReceivedEvents = new();

    /// <summary>Coins paid out in this game; the events' awards add to it.</summary>
    public int CoinsRewardedThisSession;

    public void HandleCoinReceivableEvent(int eventIndex) => ReceivedEvents.Add(eventIndex);

    public int GetCoinsRewardedThisSession() => CoinsRewardedThisSession;
}
