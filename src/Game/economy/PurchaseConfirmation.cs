using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using static Tessera.Game.Economy.CoinConfig;

namespace Tessera.Game.Economy;

/// <summary>
/// The confirmation panel of the coin shop: asks whether to buy a product for its price, buys it on yes, and
/// when the balance falls short says by how much, with cancel as the only way out.
/// </summary>
public sealed class PurchaseConfirmation : Component
{
    public GameObject? PurchaseConfirmationPanel;
    public Text? Confirmation_ProductNameTextComp;
    public Text? ConfirmationTextComp;
    public Button? YesButton;
    public Button? NoButton;
    public Button? CancelButton;

    public string ConformationTextPerfix = "Are you sure you want to purchase this item for ";
    public string ConformationTextSufix = " coins ?";
    public string ConformationTextSufixSingular = " coin ?";
    public string UnsucessfulPurchaseTextPrefix = " Sorry, you need ";
    public string UnsucessfulPurchaseTextSufix = " more coins to make this purchase !";

    /// <summary>The product being confirmed (a copy).</summary>
    public ProductInfo CurrentProductInfo;

    /// <summary>After the panel closes, clicks on a product wait this long: the second click of a double click on
    /// yes would otherwise land on the product under it.</summary>
    public const float ReopenDelay = 0.3f;

    // Set when the panel opens for a product and cleared by its purchase: a second yes is no second purchase.
    private bool _asking;
    private double _closedAt = double.NegativeInfinity;

    /// <summary>Whether the panel is up, asking or showing the shortfall.</summary>
    public bool IsShowing => PurchaseConfirmationPanel is { activeInHierarchy: true };

    /// <summary>Whether the panel shows the shortfall after a refused purchase.</summary>
    public bool IsRefused => IsShowing && CancelButton is { gameObject.activeSelf: true };

    /// <summary>Whether the panel may open for a product now: not while it is up.</summary>
    public bool CanOpen => !IsShowing;

    /// <summary>Whether the panel closed a moment ago, so a click now is likely the rest of a double click.</summary>
    public bool JustClosed => world.Time.timeAsDouble - _closedAt < ReopenDelay;

    protected override void Start() => HideConfimationPanel();

    public void ShowConfirmationPanel()
    {
        CoinMgr.Required.SwitchCoinSystemCanvas(true);
        PurchaseConfirmationPanel?.SetActive(true);
    }

    public void HideConfimationPanel()
    {
        if (IsShowing) _closedAt = world.Time.timeAsDouble;
        _asking = false;
        CoinMgr.Required.SwitchCoinSystemCanvas(false);
        PurchaseConfirmationPanel?.SetActive(false);
    }

    public void UpdateProductPurchaseConfirmationPanel()
    {
        _asking = true;
        Show(YesButton, true);
        Show(NoButton, true);
        Show(CancelButton, false);
        if (Confirmation_ProductNameTextComp is not null) Confirmation_ProductNameTextComp.text = CurrentProductInfo.ProductName ?? "";
        float cost = CurrentProductInfo.ProductCost;
        if (ConfirmationTextComp is not null)
            ConfirmationTextComp.text = ConformationTextPerfix + CoinNumbers.Format(cost)
                                        + (cost > 1f ? ConformationTextSufix : ConformationTextSufixSingular);
    }

    public void InitalizePurchaseConfirmation(ProductInfo productInfo)
    {
        if (!CanOpen) return;
        CurrentProductInfo = productInfo;
        UpdateProductPurchaseConfirmationPanel();
        ShowConfirmationPanel();
    }

    /// <summary>Buys the product, then hides the panel; when the balance falls short the panel says so and stays.</summary>
    public void HandleYesButtonClick()
    {
        if (!_asking || !IsShowing) return;
        _asking = false;
        var coins = CoinMgr.Required;
        // A product that stopped being for sale takes nothing and has no shortfall to show.
        if (!coins.BuyProduct(CurrentProductInfo) && coins.IsProductForSale(CurrentProductInfo.ProductID)) UpdatePanelForUnsucessfullPurchase();
        else HideConfimationPanel();
    }

    public void UpdatePanelForUnsucessfullPurchase()
    {
        decimal shortfall = CoinNumbers.ToCoins(CurrentProductInfo.ProductCost) - CoinMgr.Required.CurrentCoins;
        if (ConfirmationTextComp is not null)
            ConfirmationTextComp.text = UnsucessfulPurchaseTextPrefix + CoinNumbers.Format(shortfall) + UnsucessfulPurchaseTextSufix;
        Show(YesButton, false);
        Show(NoButton, false);
        Show(CancelButton, true);
    }

    public void HandleCancelButtonClick() => HideConfimationPanel();

    private static void Show(Button? button, bool visible) => button?.gameObject.SetActive(visible);
}
