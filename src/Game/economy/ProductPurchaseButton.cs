using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using static Tessera.Game.Economy.CoinConfig;

namespace Tessera.Game.Economy;

/// <summary>
/// One product's button in the coin shop: shows its name and price, and opens the confirmation panel. A product
/// that cannot be granted now (swaps while they are unlimited) says it is not for sale and takes no click.
/// </summary>
public sealed class ProductPurchaseButton : Component
{
    public const string NotForSaleText = "Not for sale";
    public const float NotForSaleAlpha = 0.5f;

    public Text? ProductNameTextComp;
    public Text? ProductPriceTextComp;
    public int productID;
    public ProductInfo ThisProductInfo;

    private bool _initialized;

    protected override void Start() => Initialize();

    // Each time the shop opens: whether a product can be granted may have changed since.
    protected override void OnEnable()
    {
        if (_initialized) UpdateTextUI();
    }

    public void Initialize()
    {
        ThisProductInfo = CoinMgr.Required.GetProductInfoById(productID);
        _initialized = true;
        UpdateTextUI();
    }

    public void UpdateTextUI()
    {
        bool forSale = CoinMgr.Required.IsProductForSale(productID);
        if (ProductNameTextComp is not null) ProductNameTextComp.text = ThisProductInfo.ProductName ?? "";
        if (ProductPriceTextComp is not null) ProductPriceTextComp.text = forSale ? CoinNumbers.Format(ThisProductInfo.ProductCost) : NotForSaleText;
        if (GetComponent<Button>() is { } button) button.interactable = forSale;
        // A product not for sale fades back, so the ones that can be bought stand out.
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = forSale ? 1f : NotForSaleAlpha;
    }

    /// <summary>Whether the button can be used now.</summary>
    public bool IsForSale => CoinMgr.Required.IsProductForSale(productID);

    public void HandleThisButtonClick()
    {
        if (!IsForSale || CoinMgr.Required.coinConfig?.ProductPurchaseConfirmationScript is { JustClosed: true }) return;
        CoinMgr.Required.InitializeProductPurchase(ThisProductInfo);
    }
}
