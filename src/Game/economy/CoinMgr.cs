namespace Tessera.Game.Economy;

/// <summary>The coin balance and the in-game events that pay coins.</summary>
public sealed class CoinMgr : Controller<CoinMgr>
{
    public void HandleCoinReceivableEvent(int eventIndex) { }
}
