using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Economy;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;

namespace Tessera.Game.Scenes;

/// <summary>
/// The coin shop: its layer with the balance, one button per product on sale (name and price, three to a row)
/// and a line on how coins are earned; and above it the coin system's layer with the confirmation panel that
/// asks before buying and tells the shortfall when the balance is too low.
/// </summary>
public static class CoinShopLayout
{
    public const string EarnText = "Earn coins by closing a cell between four tiles, by every tenth shape match and by finishing a game.";
    public const string UnlimitedSwapsText = "You have unlimited swaps, so swaps are not for sale.";

    public const int Columns = 3;
    private const float BalanceHeight = 56f, NoteHeight = 64f;

    /// <summary>What the layout hands to the scene.</summary>
    public sealed record Parts(
        GameObject CoinShopCanvas,
        Button CloseButton,
        Text ShopBalanceText,
        IReadOnlyList<ProductPurchaseButton> ProductButtons,
        Text NoteText,
        GameObject CoinSystemCanvas,
        PurchaseConfirmation Confirmation,
        Text ConfirmationBalanceText,
        CoinShopScreen Keys);

    public static Parts Build(World world, MenuMgr menus, IReadOnlyList<CoinConfig.ProductInfo> products)
    {
        var canvas = UiKit.Canvas(world, "CoinShopCanvas", CanvasOrder.CoinShop);
        var screen = UiKit.Card(canvas, "Panel", "Coin shop", new Vector2(920f, 640f), margin: Theme.CardMargin);
        screen.Close.onClick.AddListener(menus.ExitMenu);
        var body = screen.Body;

        var balance = BalanceRow(body, "Balance", "Your coins", Theme.LargeSize);
        UiKit.Band(balance.Row, top: 0f, height: BalanceHeight, left: 0f, right: 0f);

        var grid = UiKit.Element(body, "Products");
        grid.offsetMin = new Vector2(0f, BalanceHeight + 12f);
        grid.offsetMax = new Vector2(0f, -NoteHeight);
        var buttons = new List<ProductPurchaseButton>();
        int rows = Math.Max(1, (products.Count + Columns - 1) / Columns);
        for (int i = 0; i < products.Count; i++)
        {
            var button = ProductButton(grid, products[i].ProductID);
            PlaceInGrid(button.GetComponent<RectTransform>()!, i % Columns, i / Columns, rows);
            buttons.Add(button);
        }

        var note = UiKit.Label(body, "Note", EarnText, Theme.HintSize, Theme.Ink.WithAlpha(Theme.SecondaryInk));
        note.wrap = true;
        note.rectTransform.anchorMin = new Vector2(0f, 1f);
        note.rectTransform.offsetMin = new Vector2(0f, -NoteHeight + 8f);
        note.rectTransform.offsetMax = Vector2.Zero;

        var (systemCanvas, confirmation, confirmationBalance) = BuildConfirmation(world);

        var keys = canvas.gameObject.AddComponent<CoinShopScreen>();
        keys.Note = note;

        canvas.gameObject.SetActive(false);
        return new Parts(canvas.gameObject, screen.Close, balance.Value, buttons, note, systemCanvas, confirmation,
            confirmationBalance, keys);
    }

    private static (GameObject, PurchaseConfirmation, Text) BuildConfirmation(World world)
    {
        var canvas = UiKit.Canvas(world, "CoinSystemCanvas", CanvasOrder.PurchaseConfirmation);
        var panel = UiKit.Panel(canvas, "PurchaseConfirmationPanel", Theme.ScreenDim);
        var box = UiKit.Panel(panel, "Box", Theme.Card);
        UiKit.PlaceCard(box.rectTransform, new Vector2(640f, 380f), margin: Theme.CardMargin);

        var name = UiKit.Label(box, "ProductName", "", Theme.TitleSize, Theme.Accent);
        UiKit.Band(name.rectTransform, top: 24f, height: 48f, left: 24f, right: 24f);
        var question = UiKit.Label(box, "Question", "", Theme.MenuSize, Theme.Ink);
        question.wrap = true;
        UiKit.Band(question.rectTransform, top: 84f, height: 112f, left: 32f, right: 32f);
        var balance = BalanceRow(box, "Balance", "Your coins", Theme.BodySize);
        UiKit.Band(balance.Row, top: 204f, height: 40f, left: 24f, right: 24f);

        var yes = UiKit.Button(box, "YesButton", "Yes", Theme.ButtonSize, Theme.Accent, Theme.Track);
        yes.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(125f, -32f), new Vector2(220f, 64f));
        var no = UiKit.Button(box, "NoButton", "No", Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        no.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-125f, -32f), new Vector2(220f, 64f));
        var cancel = UiKit.Button(box, "CancelButton", "Cancel", Theme.ButtonSize, Theme.Quiet, Theme.Ink);
        cancel.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(240f, 64f));
        // Enter right away buys; Esc answers no, or cancels after a refusal.
        yes.focusFirst = true;
        no.cancels = cancel.cancels = true;

        // On an object of its own that stays active, so it starts (and hides the panel) with the scene, not at the
        // first time the layer is shown.
        var confirmation = new GameObject(world, "PurchaseConfirmation").AddComponent<PurchaseConfirmation>();
        confirmation.PurchaseConfirmationPanel = panel.gameObject;
        confirmation.Confirmation_ProductNameTextComp = name;
        confirmation.ConfirmationTextComp = question;
        confirmation.YesButton = yes;
        confirmation.NoButton = no;
        confirmation.CancelButton = cancel;
        yes.onClick.AddListener(confirmation.HandleYesButtonClick);
        no.onClick.AddListener(confirmation.HandleCancelButtonClick);
        cancel.onClick.AddListener(confirmation.HandleCancelButtonClick);

        panel.gameObject.SetActive(false);
        canvas.gameObject.SetActive(false);
        return (canvas.gameObject, confirmation, balance.Value);
    }

    /// <summary>One product: its name above, the coin and its price below; the click opens the confirmation.</summary>
    private static ProductPurchaseButton ProductButton(RectTransform grid, int productId)
    {
        var button = UiKit.Button(grid, "Product " + productId, "", Theme.ButtonSize, Theme.ButtonFace, Theme.ControlInk);
        var name = button.GetComponentInChildren<Text>()!;
        // A size below the price's, and wrapped should a long name meet the narrowest card.
        name.fontSize = Theme.ControlSize;
        name.wrap = true;
        name.rectTransform.anchorMax = new Vector2(1f, 0.55f);
        name.rectTransform.offsetMin = new Vector2(8f, 8f);
        name.rectTransform.offsetMax = new Vector2(-8f, 0f);
        var priceRow = UiKit.Element(button, "Price");
        priceRow.anchorMin = new Vector2(0f, 0.55f);
        priceRow.offsetMax = new Vector2(0f, -8f);
        var price = UiKit.Label(priceRow, "PriceText", "", Theme.ButtonSize, Theme.Accent);
        var icon = CoinIcon.Image(priceRow, "Coin", 26f);
        var beside = icon.gameObject.AddComponent<IconBesideText>();
        beside.Text = price;
        beside.HideFor = ProductPurchaseButton.NotForSaleText;

        button.gameObject.AddComponent<CanvasGroup>();
        var product = button.gameObject.AddComponent<ProductPurchaseButton>();
        product.productID = productId;
        product.ProductNameTextComp = name;
        product.ProductPriceTextComp = price;
        button.onClick.AddListener(product.HandleThisButtonClick);
        return product;
    }

    /// <summary>
    /// A caption and, beside it, the coin and the balance, centred on the row's middle. Every screen that shows
    /// the balance uses it, and its value joins the texts the coin system keeps up to date.
    /// </summary>
    public static (RectTransform Row, Text Value) BalanceRow(Component parent, string name, string caption, float size)
    {
        var row = UiKit.Element(parent, name);
        var label = UiKit.Label(row, "Caption", caption, size, Theme.Ink.WithAlpha(Theme.CaptionInk), TextAlign.MiddleRight);
        label.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        label.rectTransform.offsetMax = new Vector2(-12f, 0f);
        var icon = CoinIcon.Image(row, "Coin", size);
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(12f + size / 2f, 0f), new Vector2(size, size));
        var value = UiKit.Label(row, "Coins", "", size, Theme.Accent, TextAlign.MiddleLeft);
        value.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        value.rectTransform.offsetMin = new Vector2(20f + size, 0f);
        return (row, value);
    }

    /// <summary>A product's place as a share of the grid, so the buttons shrink with a card the window has shrunk.</summary>
    private static void PlaceInGrid(RectTransform button, int column, int row, int rows)
    {
        button.anchorMin = new Vector2((float)column / Columns, (float)row / rows);
        button.anchorMax = new Vector2((float)(column + 1) / Columns, (float)(row + 1) / rows);
        button.pivot = new Vector2(0.5f, 0.5f);
        float across = Theme.ItemSpacing / Columns, down = Theme.ItemSpacing / rows;
        button.offsetMin = new Vector2(column * across, row * down);
        button.offsetMax = new Vector2((column + 1) * across - Theme.ItemSpacing, (row + 1) * down - Theme.ItemSpacing);
    }
}
