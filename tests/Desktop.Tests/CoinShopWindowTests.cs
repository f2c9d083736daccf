/*
 * Plays two purchases through simulated taps and keys, then checks the outcome both in the live
 * game objects and in the pixels of captured frames. Each test opens its own window, enters its
 * world, and then reads the menu and coin singletons, keeping the starting balance as the baseline
 * for later sums. A tap on a product raises a confirmation, whose Yes button either carries out
 * the purchase or turns the same dialog into a refusal. Frames run after taps that switch screens,
 * before the new screen is checked.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The coin panel on the play screen and the coin shop in the real window, clicked from outside: a purchase whose
/// grant shows in the tile picker, and a purchase the balance is too low for.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoinShopWindowTests
{
    /// <summary>
    /// One landscape and one portrait size; both theories run once per pair, so the taps must land
    /// in either layout.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 800, 1000 } };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void TheBalanceShowsOnThePlayScreenAndAWildTileBoughtInTheShopShowsInThePicker(int width, int height)
    {
        using var test = Boot(width, height);
        var clicks = new OutsideClicks(test.Window);
        // Entered before the Instance lookups below. Locals are disposed in reverse order, so the
        // world is left before the window closes.
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        var coins = CoinMgr.Instance!;
        var config = GameModeConfig.Instance!;
        decimal start = coins.CurrentCoins;
        // A precondition on the starting balance. The sum after the purchase uses the product's
        // own cost, not this 8.
        Assert.True(start >= 8m, "the free balance does not buy one wild tile");

        // The coin panel: the coin drawn in gold and the balance written beside it.
        var panel = menus.GamePlayMenuScript!.CoinPanel!;
        var icon = panel.GetComponentsInChildren<Image>().Single(i => i.name == "Coin").rectTransform.screenRect;
        var balance = Named<Text>(panel, "CoinsText");
        Assert.Equal(CoinNumbers.Format(start), balance.text);
        var shot = test.Shoot();
        // Samples the centre column 12 percent below the icon's top edge: 6 pixels down on an icon
        // 50 pixels high.
        TestWindow.AssertColor(shot, (int)icon.center.X, (int)(icon.yMin + icon.height * 0.12f), CoinIcon.Gold, 12);
        // The text property can be right while nothing is painted, so pixels unlike the panel's
        // face are counted as well.
        Assert.True(CountNot(shot, balance.rectTransform.screenRect, Theme.ButtonFace) > 30, "the balance is not drawn on the coin panel");

        clicks.Key("Escape");
        clicks.Tap(Named<Button>(menus.MainMenuPanel!, "CoinShopButton").rectTransform);
        clicks.Frames(3);
        Assert.True(menus.CoinShopCanvas!.activeInHierarchy, "the shop did not open from the main menu");
        // Product 3 is the one whose purchase raises the wild tile count by one. Single fails the
        // test if the id is missing or used twice.
        var wild = menus.CoinShopCanvas.GetComponentsInChildren<ProductPurchaseButton>().Single(p => p.productID == 3);
        var card = menus.CoinShopCanvas.GetComponentsInChildren<Image>().First(i => i.name == "Card").rectTransform.screenRect;
        shot = test.Shoot();
        TestWindow.AssertColor(shot, (int)card.xMin + 6, (int)card.center.Y, Theme.Card);
        Assert.True(CountNot(shot, wild.ProductNameTextComp!.rectTransform.screenRect, Theme.ButtonFace) > 30, "the product's name is not drawn");

        // Read before the purchase, so the grant is checked as a difference and the player may
        // already own some.
        int owned = config.AvaiablePickableWildTiles;
        clicks.Tap(wild.GetComponent<RectTransform>()!);
        var confirmation = CoinsConfirmation();
        Assert.True(confirmation.IsShowing, "the click on the product asked nothing");
        clicks.Tap(confirmation.YesButton!.rectTransform);
        clicks.Frames(2);

        // With a balance of 10 and a cost of 8, for example, 2 must be left.
        decimal left = start - (decimal)wild.ThisProductInfo.ProductCost;
        Assert.Equal(left, coins.CurrentCoins);
        Assert.Equal(owned + 1, config.AvaiablePickableWildTiles);
        Assert.False(confirmation.IsShowing);
        Assert.Equal(CoinNumbers.Format(left), Named<Text>(menus.CoinShopCanvas, "Coins").text);

        // Esc closes the shop; the picker then opens on its wild tiles, with the one bought among those owned.
        clicks.Key("Escape");
        clicks.Frames(2);
        Assert.False(menus.CoinShopCanvas.activeInHierarchy);
        Assert.Equal(CoinNumbers.Format(left), balance.text);
        clicks.Tap(menus.GamePlayMenuScript.TilePickerButton!.rectTransform);
        clicks.Frames(3);
        var picker = TilePickerMgr.Instance!;
        Assert.True(picker.WildTilesDsiplayPanel!.activeInHierarchy, "the picker did not open on its wild tiles");
        Assert.Equal((owned + 1).ToString(), picker.AvailablePurchasedWildTilesText!.text);
        Assert.True(TestWindow.InkIn(test.Shoot(), picker.AvailablePurchasedWildTilesText.rectTransform.screenRect) > 10, "the owned count is not drawn");
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void APurchaseTheBalanceIsTooLowForSaysWhatIsMissingAndTakesNothing(int width, int height)
    {
        using var test = Boot(width, height);
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        var coins = CoinMgr.Instance!;
        decimal start = coins.CurrentCoins;

        clicks.Tap(menus.GamePlayMenuScript!.CoinPanel!.GetComponent<RectTransform>()!);
        clicks.Frames(3);
        Assert.True(menus.CoinShopCanvas!.activeInHierarchy, "the coin panel did not open the shop");
        var dear = menus.CoinShopCanvas.GetComponentsInChildren<ProductPurchaseButton>().Single(p => p.productID == 5);
        // Without this the purchase could succeed and the refusal below would never be reached.
        Assert.True((decimal)dear.ThisProductInfo.ProductCost > start);
        clicks.Tap(dear.GetComponent<RectTransform>()!);
        var confirmation = CoinsConfirmation();
        // Yes can still be tapped when the coins fall short; the refusal then appears in the same
        // dialog, with Yes hidden and Cancel left.
        clicks.Tap(confirmation.YesButton!.rectTransform);
        clicks.Frames(2);

        // The shortfall is the cost less the balance: a cost of 50 against 10 coins gives 40.
        string shortfall = CoinNumbers.Format((decimal)dear.ThisProductInfo.ProductCost - start);
        // The match is exact, including the leading space and the space before the exclamation
        // mark.
        Assert.Equal(" Sorry, you need " + shortfall + " more coins to make this purchase !", confirmation.ConfirmationTextComp!.text);
        Assert.Equal(start, coins.CurrentCoins);
        Assert.False(confirmation.YesButton.gameObject.activeInHierarchy);
        var cancel = confirmation.CancelButton!.rectTransform.screenRect;
        var shot = test.Shoot();
        TestWindow.AssertColor(shot, (int)cancel.xMin + 12, (int)cancel.center.Y, Theme.Quiet, 24);
        Assert.True(CountNot(shot, confirmation.ConfirmationTextComp.rectTransform.screenRect, Theme.Card) > 60, "the shortfall is not drawn");

        clicks.Tap(confirmation.CancelButton.rectTransform);
        clicks.Frames(2);
        Assert.False(confirmation.IsShowing);
        Assert.True(menus.CoinShopCanvas.activeInHierarchy, "cancel closed the shop as well");
        Assert.Equal(start, coins.CurrentCoins);
    }

    private static PurchaseConfirmation CoinsConfirmation() => CoinMgr.Instance!.coinConfig!.ProductPurchaseConfirmationScript!;

    /// <summary>
    /// Searches hidden objects too and takes the first match, so a name shared under one root
    /// yields whichever component comes first; no match throws.
    /// </summary>
    private static T Named<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).First(c => c.name == name);

    private static int CountNot(Tessera.Engine.Drawing.Texture picture, Rect area, Color background) =>
        TestWindow.CountUnlike(picture, area, background, 16);

    private static TestWindow Boot(int width, int height) => TestWindow.OpenGame(width, height);
}
