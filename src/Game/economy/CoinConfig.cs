using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Ui;

namespace Tessera.Game.Economy;

/// <summary>
/// The coin system's settings: its layer, the texts that show the balance, the sounds, the free start balance,
/// the coin events with their awards and the shop's products with their prices (game data).
/// </summary>
public sealed class CoinConfig : Component
{
    /// <summary>One coin event: what it is called, its number and the coins it pays.</summary>
    public struct InGameCoinReceivableEvents
    {
        public string? eventName;
        public int eventID;
        public float coinsAwarded;

        public InGameCoinReceivableEvents(string? eventName, int eventID, float coinsAwarded)
        {
            this.eventName = eventName;
            this.eventID = eventID;
            this.coinsAwarded = coinsAwarded;
        }
    }

    /// <summary>One shop product: its name on the button, its number and its price in coins.</summary>
    public struct ProductInfo
    {
        public string? ProductName;
        public int ProductID;
        public float ProductCost;

        public ProductInfo(string? ProductName, int ProductID, float ProductCost)
        {
            this.ProductName = ProductName;
            this.ProductID = ProductID;
            this.ProductCost = ProductCost;
        }
    }

    /// <summary>The largest award or price game data may name; beyond it an amount is a typing slip, not a price.</summary>
    public const float MaxAmount = 1_000_000f;

    public GameObject? CoinSystemCanvas;
    public List<Text> CoinsUITextElements = new();
    public float CoinValueInUSD = 0.01f;
    public float IntialFreeCoinsGivenToUser;
    public AudioSource? CoinFXAudioSource;
    public AudioClip? CoinCreditedAudioClip;
    public AudioClip? CoinDebitedAudioClip;
    public List<InGameCoinReceivableEvents> CoinReceivableEvents = new();
    public List<ProductInfo> ProductsPurchasable = new();
    public PurchaseConfirmation? ProductPurchaseConfirmationScript;

    /// <summary>
    /// Takes the game data's amounts, refusing with an error line every award, price, free balance or coin value
    /// that is not a finite positive number (the free balance may be 0): a refused event pays nothing, a refused
    /// product is not sold, a refused free balance is 0 and a refused coin value leaves the conversions at 0.
    /// </summary>
    public void SetGameData(float freeCoins, float coinValueInUsd, IEnumerable<InGameCoinReceivableEvents> events,
        IEnumerable<ProductInfo> products, Logger log)
    {
        IntialFreeCoinsGivenToUser = Sensible(freeCoins, zeroAllowed: true) ? freeCoins : Refused(0f, $"The free start balance {freeCoins} is not a number of coins from 0 to {MaxAmount}; the game starts players at 0.");
        CoinValueInUSD = Sensible(coinValueInUsd, zeroAllowed: false) ? coinValueInUsd : Refused(0f, $"The coin value {coinValueInUsd} USD is not a positive number; coins are not converted.");
        CoinReceivableEvents = new();
        foreach (var e in events)
        {
            if (Sensible(e.coinsAwarded, zeroAllowed: false)) CoinReceivableEvents.Add(e);
            else log.Error($"The coin event {e.eventID} ('{e.eventName}') is refused: its award {e.coinsAwarded} is not a positive number up to {MaxAmount}; it pays nothing.");
        }
        ProductsPurchasable = new();
        foreach (var p in products)
        {
            if (!Sensible(p.ProductCost, zeroAllowed: false))
                log.Error($"The product {p.ProductID} ('{p.ProductName}') is refused: its price {p.ProductCost} is not a positive number up to {MaxAmount}; it is not for sale.");
            else if (!CoinMgr.IsKnownProduct(p.ProductID))
                log.Error($"The product {p.ProductID} ('{p.ProductName}') is refused: the game has nothing to grant for that number; it is not for sale.");
            else if (ProductsPurchasable.Any(known => known.ProductID == p.ProductID))
                log.Error($"The product {p.ProductID} ('{p.ProductName}') is refused: that number is already on sale.");
            else ProductsPurchasable.Add(p);
        }

        float Refused(float fallback, string line)
        {
            log.Error(line);
            return fallback;
        }
    }

    private static bool Sensible(float amount, bool zeroAllowed) =>
        float.IsFinite(amount) && amount <= MaxAmount && (amount > 0f || (zeroAllowed && amount == 0f));
}
