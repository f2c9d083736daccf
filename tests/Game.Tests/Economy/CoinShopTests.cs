/*
 * Boots the whole game in a test host and buys coin products in it, by taps, by key presses and by
 * direct calls to CoinMgr. A purchase runs in two steps: InitializeProductPurchase opens the
 * confirmation, and only its yes takes the coins and grants the goods, or turns the panel into a
 * refusal. The tests set a balance through CoinsFixture, go through those steps and then read back
 * the balance, the stocks, the texts, the log or the stored preferences. Each test boots a host of
 * its own, so no balance or open panel carries over. The last test measures screen rectangles over
 * a range of window sizes instead of buying.
 */
using System.Text.Json.Nodes;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Economy;

public class CoinShopTests
{
    /// <summary>
    /// The trailing space belongs to the expected text: the theory's endings, such as "2 coins ?",
    /// are appended straight to it.
    /// </summary>
    private const string Question = "Are you sure you want to purchase this item for ";

    private static PurchaseConfirmation Confirmation(GameHost host) => CoinsFixture.Config(host).ProductPurchaseConfirmationScript!;

    /// <summary>
    /// Inactive children are searched too, so the button is found whether or not its panel is
    /// showing. Single throws when no button or more than one has the name, which makes a renamed
    /// button fail here and not later at the tap.
    /// </summary>
    private static Button MainMenuButton(GameHost host, string name) =>
        host.Get<MenuMgr>().MainMenuPanel!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    /// <summary>
    /// Finds the button by its product ID, not by its place in the shop, so a new arrangement of
    /// the products leaves the tests valid. Two buttons with one ID would make Single throw.
    /// </summary>
    private static ProductPurchaseButton Product(GameHost host, int id) =>
        host.Get<MenuMgr>().CoinShopCanvas!.GetComponentsInChildren<ProductPurchaseButton>(includeInactive: true).Single(p => p.productID == id);

    /// <summary>
    /// The type is written out in full because this method has the same name, Text, and would
    /// otherwise hide it inside the class.
    /// </summary>
    private static string Text(Component button, string name) =>
        button.GetComponentsInChildren<Tessera.Engine.Ui.Text>(includeInactive: true).Single(t => t.name == name).text;

    /// <summary>Into the shop the way a player goes: the menu button, then the shop's button on the main menu.</summary>
    private static void OpenShopFromTheMainMenu(GameHost host)
    {
        // The order matters: the first tap brings up the main menu, and the second needs that menu
        // on screen to hit its shop button. The assertion stops a test here if the shop did not
        // open, before it taps products that are not there.
        var menus = host.Get<MenuMgr>();
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(MainMenuButton(host, "CoinShopButton"));
        Assert.True(menus.CoinShopCanvas!.activeSelf);
        host.Frame();
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 0.5 and 1 take "coin", 1.5 and 2 take "coins". They
    /// also fix the number's form: a whole cost has no decimals and a fraction keeps its point.
    /// </summary>
    [Theory]
    [InlineData(1f, "1 coin ?")]
    [InlineData(0.5f, "0.5 coin ?")]
    [InlineData(2f, "2 coins ?")]
    [InlineData(1.5f, "1.5 coins ?")]
    public void TheQuestionTakesTheSingularUpToOneCoinAndThePluralAbove(float cost, string ending)
    {
        using var host = GameHost.BootToGame();
        // The product is made up on the spot, so the name and cost found in the panel must come
        // from the info passed in and not from the shop's own list.
        host.Get<CoinMgr>().InitializeProductPurchase(new CoinConfig.ProductInfo("A test", 6, cost));

        var confirmation = Confirmation(host);
        Assert.True(confirmation.IsShowing);
        Assert.True(CoinsFixture.Config(host).CoinSystemCanvas!.activeSelf);
        Assert.Equal("A test", confirmation.Confirmation_ProductNameTextComp!.text);
        Assert.Equal(Question + ending, confirmation.ConfirmationTextComp!.text);
        // While the panel asks, yes and no are shown and cancel is hidden. A refusal turns this
        // round, which is how the next test tells the two states apart.
        Assert.True(confirmation.YesButton!.gameObject.activeSelf && confirmation.NoButton!.gameObject.activeSelf);
        Assert.False(confirmation.CancelButton!.gameObject.activeSelf);
    }

    [Fact]
    public void AShortBalanceIsRefusedWithTheShortfallAndCancelAloneWhileACostEqualToTheBalanceLeavesNothing()
    {
        using var host = GameHost.BootToGame();
        var coins = host.Get<CoinMgr>();
        var confirmation = Confirmation(host);
        var picker = host.Get<GameModeConfig>();
        // The stock is read before the purchase and later compared as a difference, so the test
        // does not depend on how many tiles a new game starts with.
        int owned = picker.AvailablePickableColoredTiles;
        CoinsFixture.SetBalance(host, 3m);

        // Opening the question does not look at the balance: with 3 coins against a cost of 5 it
        // still asks, and the refusal comes only with the tap on yes.
        coins.InitializeProductPurchase(new CoinConfig.ProductInfo("5 colour tiles", 6, 5f));
        host.Tap(confirmation.YesButton!);

        // The shortfall is cost minus balance, 5 - 3 = 2. The text is compared in full, so its
        // leading space and the space before the exclamation mark count.
        Assert.Equal(" Sorry, you need 2 more coins to make this purchase !", confirmation.ConfirmationTextComp!.text);
        Assert.True(confirmation.IsRefused);
        // Joined with "or" inside Assert.False, this demands that both buttons are hidden; one
        // left showing is enough to fail.
        Assert.False(confirmation.YesButton!.gameObject.activeSelf || confirmation.NoButton!.gameObject.activeSelf);
        Assert.Equal(3m, CoinsFixture.Balance(host));
        Assert.Equal(owned, picker.AvailablePickableColoredTiles);
        Assert.Equal(1, host.Log.Count("This item cannot be purchased, you are missing 2 more coins "));
        host.Tap(confirmation.CancelButton!);
        Assert.False(confirmation.IsShowing);
        Assert.False(CoinsFixture.Config(host).CoinSystemCanvas!.activeSelf);

        // The limit case: a cost of 5 against a balance of 5 must go through, so the check may
        // refuse only a balance below the cost. It also shows that a refusal, once cancelled, does
        // not block the next purchase.
        CoinsFixture.SetBalance(host, 5m);
        coins.InitializeProductPurchase(new CoinConfig.ProductInfo("5 colour tiles", 6, 5f));
        host.Tap(confirmation.YesButton!);
        Assert.Equal(0m, CoinsFixture.Balance(host));
        Assert.Equal(owned + 5, picker.AvailablePickableColoredTiles);
        Assert.False(confirmation.IsShowing);
    }

    [Fact]
    public void BuyingFiveColourTilesInTheShopSpendsTheirPriceGrantsThemAndSavesBothAtOnce()
    {
        // The test keeps hold of the storage it hands to the host, so it can read what the game
        // wrote without going through the game.
        var storage = new MemoryPreferencesStorage();
        using var host = GameHost.BootToGame(storage);
        var config = host.Get<GameModeConfig>();
        var picker = host.Get<TilePickerMgr>();
        // The wild tiles' button is clicked before the purchase; buying colour tiles must all the
        // same end with the colour panel shown and the wild one hidden.
        picker.HandleWildTilesButtonClick();
        int owned = config.AvailablePickableColoredTiles;
        // 12 coins less the price of 10 leave 2, and that same 2 is looked for in the balance, in
        // the stored text and in each balance text.
        CoinsFixture.SetBalance(host, 12m);
        OpenShopFromTheMainMenu(host);

        var product = Product(host, 6);
        Assert.Equal("5 colour tiles", Text(product, "Label"));
        Assert.Equal("10", Text(product, "PriceText"));
        host.Tap(product);
        host.Tap(Confirmation(host).YesButton!);

        Assert.Equal(2m, CoinsFixture.Balance(host));
        Assert.Equal(owned + 5, config.AvailablePickableColoredTiles);
        Assert.True(picker.ColorTilesDisplayPanel!.activeSelf);
        Assert.False(picker.WildTilesDsiplayPanel!.activeSelf);
        // Parsed right after the tap on yes, with no save call or further frame in the test, so
        // the purchase itself must have written the preferences. Each entry is stored under its
        // key and then under its type: the coins as "float", the tile count as "int".
        var stored = JsonNode.Parse(storage.Text!)!;
        Assert.Equal(2f, (float)stored["userCoins"]!["float"]!);
        Assert.Equal(owned + 5, (int)stored[TilePickerMgr.PF_AvailablePickOwnTileCountKey]!["int"]!);
        // Every text that shows the balance has it at once: the shop's, the confirmation's and the play screen's.
        Assert.All(CoinsFixture.Config(host).CoinsUITextElements, t => Assert.Equal("2", t.text));
        // Yes closes only the question; the shop stays open for another purchase.
        Assert.True(host.Get<MenuMgr>().CoinShopCanvas!.activeSelf);
    }

    [Fact]
    public void SwapsAreNotForSaleWhileTheyAreUnlimitedAndCostNothingThen()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<GameModeConfig>();
        var coins = host.Get<CoinMgr>();
        // A negative total stands for unlimited swaps. The rest of the test builds on a new game
        // starting that way, so it is checked first.
        Assert.True(config.TotalAvailableSwaps < 0);
        decimal balance = CoinsFixture.Balance(host);
        OpenShopFromTheMainMenu(host);

        // Products 0, 1 and 2 are the swaps. Each is tried twice, by a tap on its disabled button
        // and by a direct BuyProduct call, so the refusal must hold in the purchase code as well
        // as on the button.
        foreach (int id in new[] { 0, 1, 2 })
        {
            var product = Product(host, id);
            Assert.False(product.GetComponent<Button>()!.interactable);
            Assert.Equal(ProductPurchaseButton.NotForSaleText, Text(product, "PriceText"));
            host.Tap(product);
            Assert.False(Confirmation(host).IsShowing);
            Assert.False(coins.BuyProduct(coins.GetProductInfoById(id)));
        }
        Assert.Equal(balance, CoinsFixture.Balance(host));
        // The -1 must stay untouched: adding a product's amount to it, say 10, would give 9 and
        // turn unlimited swaps into a counted stock.
        Assert.Equal(-1, config.TotalAvailableSwaps);
        Assert.Contains(Tessera.Game.Scenes.CoinShopLayout.UnlimitedSwapsText, host.Get<MenuMgr>().CoinShopCanvas!.GetComponentsInChildren<Tessera.Engine.Ui.Text>().Single(t => t.name == "Note").text);

        // A counted stock is for sale and grows by the product's amount.
        host.Get<MenuMgr>().ExitMenu();
        // The stock changes while the shop is closed, and the shop is then opened afresh, so the
        // button is judged by the state it takes on at opening.
        config.TotalAvailableSwaps = 3;
        CoinsFixture.SetBalance(host, 100m);
        OpenShopFromTheMainMenu(host);
        // Product 1 adds ten swaps, so the counted stock goes from 3 to 13. Its price is read from
        // the button's own info below, which keeps the test valid when the price changes.
        var ten = Product(host, 1);
        Assert.True(ten.GetComponent<Button>()!.interactable);
        host.Tap(ten);
        host.Tap(Confirmation(host).YesButton!);
        Assert.Equal(13, config.TotalAvailableSwaps);
        Assert.Equal(100m - (decimal)ten.ThisProductInfo.ProductCost, CoinsFixture.Balance(host));
    }

    [Fact]
    public void AnUnknownProductOpensNothingAndTakesNothing()
    {
        using var host = GameHost.BootToGame();
        var coins = host.Get<CoinMgr>();
        decimal balance = CoinsFixture.Balance(host);

        // 42 is no product's ID. The click handler has to look the ID up and ends with the log
        // line, while BuyProduct below is handed a ready-made info with that ID and must refuse it
        // by returning false.
        coins.HandlePurchaseButtonClick(42);
        Assert.False(Confirmation(host).IsShowing);
        Assert.Equal(1, host.Log.Count("Product ID not found"));
        Assert.False(coins.BuyProduct(new CoinConfig.ProductInfo("nothing", 42, 1f)));
        Assert.Equal(balance, CoinsFixture.Balance(host));
    }

    [Fact]
    public void TwoClicksOnYesOrAProductClickedWhileConfirmingNeverBuyTwice()
    {
        using var host = GameHost.BootToGame();
        var config = host.Get<GameModeConfig>();
        int owned = config.AvaiablePickableWildTiles;
        CoinsFixture.SetBalance(host, 100m);
        OpenShopFromTheMainMenu(host);
        var one = Product(host, 3);
        host.Tap(one);

        // Another product while the panel asks: the question stays the first one's.
        host.Tap(Product(host, 4));
        // The tap above goes through the screen, where the panel lies over the shop; this call
        // goes past the screen, so CoinMgr itself must turn away a new product while a question is
        // open.
        host.Get<CoinMgr>().InitializeProductPurchase(Product(host, 5).ThisProductInfo);
        Assert.Equal(3, Confirmation(host).CurrentProductInfo.ProductID);

        // Two clicks on yes within one frame, a third a frame later (the second and third land on the shop below),
        // then the handler once more.
        var yes = Confirmation(host).YesButton!;
        // The position is taken while the panel is still open, because the later clicks must land
        // on the same spot after the first one has closed it.
        var at = yes.rectTransform.screenRect.center;
        // All five events are queued before the frame runs, so both clicks are handled within that
        // one frame.
        foreach (var e in new[] { InputEvent.Move(at), InputEvent.Down(at), InputEvent.Up(at), InputEvent.Down(at), InputEvent.Up(at) }) host.World.Input.Enqueue(e);
        host.Frame();
        host.Tap(yes.rectTransform);
        Assert.False(Confirmation(host).IsShowing);
        Confirmation(host).HandleYesButtonClick();

        // Product 3 grants one wild tile. A purchase that went through twice would show as owned +
        // 2 here and as a doubled price in the balance below.
        Assert.Equal(owned + 1, config.AvaiablePickableWildTiles);
        Assert.Equal(100m - (decimal)one.ThisProductInfo.ProductCost, CoinsFixture.Balance(host));
    }

    [Fact]
    public void TheKeyboardMovesOverTheProductsOnSaleEnterConfirmsAndEscClosesThePanelThenTheShop()
    {
        using var host = GameHost.BootToGame();
        var menus = host.Get<MenuMgr>();
        var focus = host.World.Ui.navigation;
        int owned = host.Get<GameModeConfig>().AvaiablePickableWildTiles;
        CoinsFixture.SetBalance(host, 100m);
        OpenShopFromTheMainMenu(host);

        // The first move lands on product 3 because the swaps, 0 to 2, are not for sale while they
        // are unlimited. Down then goes to 6 and up returns to 3, the product that Enter opens.
        Press(host, Key.Right);
        Assert.Equal(3, focus.focused!.GetComponent<ProductPurchaseButton>()!.productID);
        Press(host, Key.Down);
        Assert.Equal(6, focus.focused!.GetComponent<ProductPurchaseButton>()!.productID);
        Press(host, Key.Up);
        Press(host, Key.Enter);
        Assert.True(Confirmation(host).IsShowing);
        // Opening the question moves the focus onto yes, so Enter can answer at once. Closing it
        // must give the focus back to the product it came from, as checked after Esc.
        Assert.Same(Confirmation(host).YesButton, focus.focused);

        // Esc takes the question away and leaves the shop open; Enter on the focused yes buys.
        Press(host, Key.Escape);
        Assert.False(Confirmation(host).IsShowing);
        Assert.True(menus.CoinShopCanvas!.activeSelf);
        Assert.Equal(3, focus.focused!.GetComponent<ProductPurchaseButton>()!.productID);
        // Enter on a product as the panel goes is taken for a double press, as a double click is: a moment later it asks again.
        host.RunFor(0.4f);
        Press(host, Key.Enter);
        // With cancel hidden, Tab has two buttons to go round: from yes to no, and with the second
        // Tab back to yes. The Enter after that therefore buys, which the stock of owned + 1
        // confirms.
        Press(host, Key.Tab);
        Assert.Same(Confirmation(host).NoButton, focus.focused);
        Press(host, Key.Tab);
        Press(host, Key.Enter);
        Assert.False(Confirmation(host).IsShowing);
        Assert.Equal(owned + 1, host.Get<GameModeConfig>().AvaiablePickableWildTiles);

        // With no question open, Esc closes the shop itself and leads straight back to play: no
        // other menu may be left showing.
        Press(host, Key.Escape);
        Assert.False(menus.CoinShopCanvas!.activeSelf);
        Assert.False(menus.IsAnyMenuShowing);
    }

    [Fact]
    public void ThePlayScreensCoinPanelShowsTheBalanceAndOpensTheShop()
    {
        using var host = GameHost.BootToGame();
        var panel = host.Get<MenuMgr>().GamePlayMenuScript!.CoinPanel!;
        Assert.True(panel.activeInHierarchy);
        // The expected text is made from the current balance with CoinNumbers.Format, so the test
        // holds for any starting balance.
        Assert.Equal(CoinNumbers.Format(CoinsFixture.Balance(host)), panel.GetComponentsInChildren<Tessera.Engine.Ui.Text>().Single(t => t.name == "CoinsText").text);

        host.Tap(panel.GetComponent<Button>()!);
        Assert.True(host.Get<MenuMgr>().CoinShopCanvas!.activeSelf);
        Assert.True(host.Get<MenuMgr>().IsBoardCovered);
    }

    [Fact]
    public void TheShopItsConfirmationAndTheCoinPanelFitEveryWindowFromTheSmallestToFullHdInBothArrangements()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var menus = host.Get<MenuMgr>();
        var confirmation = Confirmation(host);
        var panel = menus.GamePlayMenuScript!.CoinPanel!.GetComponent<RectTransform>()!;
        var points = menus.GamePlayMenuScript.PointsPanel!.GetComponentInChildren<Tessera.Engine.Ui.Text>()!;
        var hand = menus.GamePlayMenuScript.AvailableTilesStackPanel!.GetComponent<RectTransform>()!;
        // Faults are gathered and reported together at the end, so one run names each window size
        // and element that fails instead of stopping at the first.
        var problems = new List<string>();
        var timer = menus.GamePlayMenuScript.TimerPanel!;
        var timerText = timer.GetComponentInChildren<Tessera.Engine.Ui.Text>(includeInactive: true)!;
        // The sizes cover wide, tall and nearly square windows, 801 x 802 being taller than wide
        // by a single pixel, and the timer is shown in some because it takes up room near the coin
        // panel.
        foreach (var (width, height, timerShown) in new[]
                 {
                     (800, 560, false), (1280, 800, false), (1280, 800, true), (1920, 1080, false), (2400, 600, true), (800, 1000, false),
                     (800, 1000, true), (801, 802, true), (1080, 1920, false), (600, 900, true),
                 })
        {
            // ExitMenu closes the shop left open by the previous round, so the play screen is
            // measured uncovered. The two frames let the new size and the timer take effect before
            // any rectangle is read.
            host.World.Screen.Resize(width, height);
            menus.ExitMenu();
            host.Get<Tessera.Game.Flow.Timer>().SetGUIVisible(timerShown);
            host.Frames(2);
            string at = $"{width}x{height}{(timerShown ? " with the timer" : "")}";
            if (timerShown && timerText.text.Length == 0) problems.Add($"{at}: the timer shows no time");
            // Only the written part of the timer counts, measured from the left edge. Its
            // preferred width is in local units and is scaled to the screen: 80 units in a text
            // 200 wide that covers 300 pixels become 80 * 300 / 200 = 120. The Max keeps a text
            // without width from dividing by zero.
            if (timerShown && Overlap(panel.screenRect, new Tessera.Engine.Mathematics.Rect(timerText.rectTransform.screenRect.xMin, timerText.rectTransform.screenRect.yMin,
                    timerText.preferredWidth * timerText.rectTransform.screenRect.width / MathF.Max(1f, timerText.rectTransform.rect.width), timerText.rectTransform.screenRect.height)))
                problems.Add($"{at}: the coin panel covers the timer");
            var screen = new Tessera.Engine.Mathematics.Rect(0, 0, width, height);
            var coinRect = panel.screenRect;
            var pointsText = points.rectTransform.screenRect;
            // The points are right-aligned: only their ink's width counts.
            float pointsLeft = pointsText.xMax - points.preferredWidth * pointsText.width / MathF.Max(1f, points.rectTransform.rect.width);
            if (!Inside(coinRect, screen)) problems.Add($"{at}: the coin panel {coinRect} leaves the window");
            if (coinRect.yMax > hand.screenRect.yMin + 0.5f) problems.Add($"{at}: the coin panel runs into the hand");
            // Both conditions must hold for a clash: a panel that starts past the points' yMax, or
            // ends to the left of their ink, is fine.
            if (coinRect.yMin < pointsText.yMax && coinRect.xMax > pointsLeft) problems.Add($"{at}: the coin panel covers the points");

            menus.ShowCoinShopCanvas();
            host.Frames(2);
            var card = menus.CoinShopCanvas!.GetComponentsInChildren<Image>().First(i => i.name == "Card").rectTransform.screenRect;
            if (!Inside(card, screen)) problems.Add($"{at}: the shop {card} leaves the window");
            var buttons = menus.CoinShopCanvas.GetComponentsInChildren<ProductPurchaseButton>().ToList();
            // The inner loop runs only up to i, so each pair of buttons is compared once and none
            // with itself.
            for (int i = 0; i < buttons.Count; i++)
            {
                var rect = buttons[i].GetComponent<RectTransform>()!;
                var r = rect.screenRect;
                if (!Inside(r, card) || r.height < 40f) problems.Add($"{at}: product {buttons[i].productID} {r} leaves the card or is too thin");
                for (int j = 0; j < i; j++)
                    if (Overlap(r, buttons[j].GetComponent<RectTransform>()!.screenRect)) problems.Add($"{at}: products {i} and {j} overlap");
                // Turns the button's local units into screen pixels, since the texts' preferred
                // widths are local. A text must leave at least 4 pixels of its button's width
                // free.
                float scale = r.width / rect.rect.width;
                foreach (var text in new[] { buttons[i].ProductNameTextComp!, buttons[i].ProductPriceTextComp! })
                    if (text.preferredWidth * scale > r.width - 4f) problems.Add($"{at}: '{text.text}' is wider than its button");
            }

            // The last product serves as a sample. Its price does not matter, because the question
            // opens whatever the balance is.
            host.Get<CoinMgr>().InitializeProductPurchase(buttons[^1].ThisProductInfo);
            host.Frames(2);
            var box = confirmation.PurchaseConfirmationPanel!.GetComponentsInChildren<Image>().First(i => i.name == "Box").rectTransform.screenRect;
            var yes = confirmation.YesButton!.rectTransform.screenRect;
            var no = confirmation.NoButton!.rectTransform.screenRect;
            if (!Inside(box, screen)) problems.Add($"{at}: the confirmation {box} leaves the window");
            if (!Inside(yes, box) || !Inside(no, box) || Overlap(yes, no)) problems.Add($"{at}: yes {yes} and no {no} do not stand apart inside {box}");
            if (Overlap(yes, confirmation.ConfirmationTextComp!.rectTransform.screenRect)) problems.Add($"{at}: yes covers the question");
            // The handler is called directly, as the cancel button is hidden while the panel asks.
            // Without this the question would stay open and the next round's product would be
            // turned away.
            confirmation.HandleCancelButtonClick();
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding: against an outer edge at 0, an inner edge at
    /// -0.4 is inside and one at -0.6 is not.
    /// </summary>
    private static bool Inside(Tessera.Engine.Mathematics.Rect inner, Tessera.Engine.Mathematics.Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>
    /// Rectangles that touch, or share no more than half a pixel, do not overlap. With a ending at
    /// 100, b starting at 99.6 is clear of it and b starting at 99 is not.
    /// </summary>
    private static bool Overlap(Tessera.Engine.Mathematics.Rect a, Tessera.Engine.Mathematics.Rect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    /// <summary>
    /// Press and release get a frame each, so the key is up again before the next press and two
    /// presses of one key, such as Tab, count as two.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Frame();
    }
}
