using Tessera.Engine.Audio;
using Tessera.Game.Flow;
using Tessera.Game.Ui;
using static Tessera.Game.Economy.CoinConfig;

namespace Tessera.Game.Economy;

/// <summary>
/// The coin balance: loaded when the game scene starts, changed only by credits and debits (each written to the
/// store and saved at once), earned through the coin events and spent in the shop on the nine products.
/// </summary>
public sealed class CoinMgr : Controller<CoinMgr>
{
    /// <summary>Where a stored balance that could not be used is kept, so nothing the player had is thrown away.</summary>
    public const string PF_RefusedUserCoinsString = "userCoins.refused";

    /// <summary>The largest balance the store keeps; credits stop there.</summary>
    public const decimal MaxBalance = 1_000_000_000m;

    public CoinConfig? coinConfig;

    private decimal CurrentUserCoins;
    private readonly string PF_UserCoinsString = "userCoins";
    private int coinsReceivedThisSession;

    // Coins an undo had to take back but the balance no longer held (they were spent meanwhile): the next awards
    // of this game pay them off first, so laying and undoing never leaves the player richer.
    private decimal coinsOwedForUndos;

    // While a purchase runs, the debit waits for the grant, so the store is saved once with both or with neither.
    private int savesHeld;

    protected override void OnRegistered() => Initialize();

    private CoinConfig Config => coinConfig ?? throw new InvalidOperationException("CoinMgr has no CoinConfig: the scene must set one.");

    /// <summary>Loads the stored balance, or the free start balance on a first start, through the credit path.</summary>
    public void Initialize()
    {
        var prefs = world.Prefs;
        decimal start = CoinNumbers.ToCoins(Config.IntialFreeCoinsGivenToUser);
        if (prefs.HasKey(PF_UserCoinsString))
        {
            if (StoredBalance() is { } stored) start = stored;
            else
            {
                prefs.TryGetValue(PF_UserCoinsString, out var refused);
                string kept = Convert.ToString(refused, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                prefs.SetString(PF_RefusedUserCoinsString, kept);
                world.Log.Error($"The stored coin balance ({kept}) is not a number of coins from 0 to {MaxBalance}; it is kept as '{PF_RefusedUserCoinsString}' and the balance starts at the free {CoinNumbers.Format(start)}.");
            }
        }
        CreditCoin(start);
    }

    private decimal? StoredBalance()
    {
        if (!world.Prefs.TryGetValue(PF_UserCoinsString, out var stored)) return null;
        float value;
        if (stored is float f) value = f;
        else if (stored is int i) value = i;
        else return null;
        // Compared as a float: a float beyond the decimal range cannot even be converted.
        if (!float.IsFinite(value) || value < 0f || value > (float)MaxBalance) return null;
        return CoinNumbers.ToCoins(value);
    }

    public void CreditCoin(float coins) => CreditCoin(CoinNumbers.ToCoins(coins));

    public void DebitCoin(float coins) => DebitCoin(CoinNumbers.ToCoins(coins));

    private void CreditCoin(decimal coins)
    {
        CurrentUserCoins = Math.Min(MaxBalance, CurrentUserCoins + coins);
        UpdatedText();
        SaveCurrentUserCoinsToDisk();
        PlayCoinCreditedAudioClip();
    }

    // Never below 0: a stored negative balance would be refused at the next start.
    private void DebitCoin(decimal coins)
    {
        CurrentUserCoins = Math.Max(0m, CurrentUserCoins - coins);
        UpdatedText();
        SaveCurrentUserCoinsToDisk();
        PlayCoindDebitedAudioClip();
    }

    /// <summary>A coin event: its whole coins count toward this game's report (except a watched video's), and its full award is credited.</summary>
    public void HandleCoinReceivableEvent(int EventID)
    {
        var found = GetCoinReceivableEventById(EventID);
        if (found.eventID != 4) coinsReceivedThisSession = Counted(coinsReceivedThisSession, found.coinsAwarded, +1);
        decimal award = CoinNumbers.ToCoins(found.coinsAwarded);
        decimal owed = Math.Min(coinsOwedForUndos, award);
        coinsOwedForUndos -= owed;
        CreditCoin(award - owed);
    }

    /// <summary>
    /// An undo takes back what a coin event paid for the undone placement: the award and its count in this game's
    /// report. What the balance no longer holds is owed, and paid off by the next awards of this game.
    /// </summary>
    public void TakeBackCoinReceivableEvent(int EventID)
    {
        var found = GetCoinReceivableEventById(EventID);
        if (found.eventID != 4) coinsReceivedThisSession = Counted(coinsReceivedThisSession, found.coinsAwarded, -1);
        decimal award = CoinNumbers.ToCoins(found.coinsAwarded);
        decimal taken = Math.Min(award, CurrentUserCoins);
        coinsOwedForUndos += award - taken;
        if (taken > 0m) DebitCoin(taken);
    }

    private static int Counted(int count, float award, int sign)
    {
        long whole = (long)MathF.Truncate(float.IsFinite(award) ? award : 0f);
        return (int)Math.Clamp(count + sign * whole, int.MinValue, int.MaxValue);
    }

    public InGameCoinReceivableEvents GetCoinReceivableEventById(int id)
    {
        foreach (var e in Config.CoinReceivableEvents)
            if (e.eventID == id) return e;
        return default;
    }

    /// <summary>Whole coins earned through events in this game, a watched video's excepted.</summary>
    public int GetCoinsRewardedThisSession() => coinsReceivedThisSession;

    /// <summary>Coins undos of this game took back that the balance no longer held.</summary>
    public decimal CoinsOwedForUndos => coinsOwedForUndos;

    /// <summary>An unfinished game goes on: what its events earned so far and what its undos still owe.</summary>
    public void RestoreGameAwards(int counted, decimal owed)
    {
        coinsReceivedThisSession = counted;
        coinsOwedForUndos = Math.Max(0m, owed);
    }

    public float GetCurrentNumberOfuserCoins() => (float)CurrentUserCoins;

    /// <summary>The balance as counted, for texts and exact comparisons.</summary>
    public decimal CurrentCoins => CurrentUserCoins;

    /// <summary>Spends <paramref name="itemCoinValue"/> if the balance holds it (a cost equal to the balance leaves 0).</summary>
    public bool PurchaseItem(float itemCoinValue)
    {
        decimal cost = CoinNumbers.ToCoins(itemCoinValue);
        if (cost <= CurrentUserCoins)
        {
            DebitCoin(cost);
            return true;
        }
        world.Log.Info("This item cannot be purchased, you are missing " + CoinNumbers.Format(cost - CurrentUserCoins) + " more coins ");
        return false;
    }

    /// <summary>Whether the game has a grant for the product number (0 to 8).</summary>
    public static bool IsKnownProduct(int productId) => productId is >= 0 and <= 8;

    /// <summary>
    /// Whether buying the product now would grant something: a product on sale in the game data whose grant can
    /// be given (swaps only while they are counted; while they are unlimited there is nothing to add).
    /// </summary>
    public bool IsProductForSale(int productId)
    {
        if (!Config.ProductsPurchasable.Any(p => p.ProductID == productId)) return false;
        if (productId is >= 0 and <= 2) return GameModeConfig.Required.TotalAvailableSwaps >= 0;
        return IsKnownProduct(productId);
    }

    /// <summary>Grants a product: swaps, wild tiles or colour tiles for the picker.</summary>
    public void HandleSucessfullPurchaseOfProduct(int productId)
    {
        switch (productId)
        {
            case 0: AddSwaps(1); break;
            case 1: AddSwaps(10); break;
            case 2: AddSwaps(50); break;
            case 3: TilePickerMgr.Required.HandleWildTilesPickablePurchased(1); break;
            case 4: TilePickerMgr.Required.HandleWildTilesPickablePurchased(10); break;
            case 5: TilePickerMgr.Required.HandleWildTilesPickablePurchased(50); break;
            case 6: TilePickerMgr.Required.HandleColorTilesPickablePurchased(5); break;
            case 7: TilePickerMgr.Required.HandleColorTilesPickablePurchased(10); break;
            case 8: TilePickerMgr.Required.HandleColorTilesPickablePurchased(50); break;
            default: world.Log.Error("Product ID not found"); break;
        }
    }

    // Only a counted swap stock grows; an unlimited one (negative) stays as it is and is not written.
    private static void AddSwaps(int amount) => GameModeConfig.Required.AddSwaps(amount);

    /// <summary>
    /// The shop's purchase as one step: nothing is taken for a product that cannot be granted, and the debit and
    /// the grant reach the store in one save. False when nothing was bought.
    /// </summary>
    public bool BuyProduct(ProductInfo product)
    {
        if (!IsProductForSale(product.ProductID))
        {
            world.Log.Error($"The product {product.ProductID} ('{product.ProductName}') is not for sale now; no coins were taken.");
            return false;
        }
        return PurchaseItemThen(product.ProductCost, () => HandleSucessfullPurchaseOfProduct(product.ProductID));
    }

    /// <summary>
    /// Spends the cost and, when it could be paid, makes the grant; the debit and whatever the grant writes reach
    /// the store in one save, so the file has both or neither. False when the balance did not hold the cost.
    /// </summary>
    public bool PurchaseItemThen(float itemCoinValue, Action grant)
    {
        bool paid = false;
        savesHeld++;
        try
        {
            paid = PurchaseItem(itemCoinValue);
            if (paid) grant();
            return paid;
        }
        finally
        {
            // A refusal changed nothing, so there is nothing to save.
            if (--savesHeld == 0 && paid) SaveCurrentUserCoinsToDisk();
        }
    }

    public void InitializeProductPurchase(ProductInfo productInfo)
    {
        var confirmation = Config.ProductPurchaseConfirmationScript;
        if (confirmation is null) return;
        // A second product clicked while one is being confirmed is not a second purchase in waiting.
        if (!confirmation.CanOpen) return;
        confirmation.CurrentProductInfo = productInfo;
        confirmation.UpdateProductPurchaseConfirmationPanel();
        confirmation.ShowConfirmationPanel();
    }

    /// <summary>For controls that name a product by number; a number not on sale opens nothing.</summary>
    public void HandlePurchaseButtonClick(int productID)
    {
        if (!Config.ProductsPurchasable.Any(p => p.ProductID == productID))
        {
            world.Log.Error("Product ID not found");
            return;
        }
        InitializeProductPurchase(GetProductInfoById(productID));
    }

    public ProductInfo GetProductInfoById(int id)
    {
        foreach (var p in Config.ProductsPurchasable)
            if (p.ProductID == id) return p;
        return default;
    }

    public void SwitchCoinSystemCanvas(bool isOn) => Config.CoinSystemCanvas?.SetActive(isOn);

    public void UpdatedText()
    {
        string text = CoinNumbers.Format(CurrentUserCoins);
        foreach (var element in Config.CoinsUITextElements)
            if (element is { IsAlive: true }) element.text = text;
    }

    /// <summary>Writes the balance and saves the store at once, so a crash never loses a change of the balance.</summary>
    public void SaveCurrentUserCoinsToDisk()
    {
        world.Prefs.SetFloat(PF_UserCoinsString, (float)CurrentUserCoins);
        if (savesHeld == 0) world.Prefs.Save();
    }

    public float GetDollarValueForCoins(float coins) => coins * Config.CoinValueInUSD;

    public float GetCoinsForDollarValue(float dollars) => Config.CoinValueInUSD > 0f ? dollars / Config.CoinValueInUSD : 0f;

    public void PlayCoinCreditedAudioClip() => PlayAudioClip(Config.CoinCreditedAudioClip);

    public void PlayCoindDebitedAudioClip() => PlayAudioClip(Config.CoinDebitedAudioClip);

    /// <summary>Plays on the coin source, cutting off a coin sound still playing; silent while sound effects are off.</summary>
    public void PlayAudioClip(AudioClip? clip)
    {
        var source = Config.CoinFXAudioSource;
        if (source is null || clip is null || SoundMgr.Instance is { IsSoundEffectsOn: false }) return;
        source.clip = clip;
        source.Play();
    }
}
