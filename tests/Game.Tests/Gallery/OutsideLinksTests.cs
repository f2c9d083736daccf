/*
 * Taps the controls that lead out of the game and checks the address opened, what is stored and
 * where the player ends up. The rate tests reach the prompt through AtTheRatePrompt, which
 * declines the save prompt first; the link test goes through the main menu. Setting RefuseAll on
 * the recording system makes opening an address fail, which gives the failing half of each story.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Gallery;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Gallery;

/// <summary>The rate prompt's rate control, and the main menu's links to the social page and the privacy policy.</summary>
public class OutsideLinksTests
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=net.tessera.puzzle";

    /// <summary>
    /// Hidden buttons are searched too, and Single throws unless exactly one button has the name.
    /// </summary>
    private static Button Named(Tessera.Engine.Core.GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    /// <summary>A finished game's save prompt declined, so the rate prompt is up on its turn.</summary>
    private static GameHost AtTheRatePrompt(bool storeOpens)
    {
        var host = GameHost.BootToGame();
        // Set before the prompt is reached, so that the tap on the rate button already meets it.
        host.System.RefuseAll = !storeOpens;
        var game = host.Game!;
        game.__canvasSaveToGallery!.SetActive(true);
        host.Frame();
        host.Tap(Named(game.__canvasSaveToGallery, "Decline"));
        // Guards the precondition: without the prompt up, the taps in the tests would prove
        // nothing.
        Assert.True(game.__canvasRateMe!.activeSelf);
        return host;
    }

    [Fact]
    public void RatingOnceOpensTheStorePageMarksTheGameRatedHidesThePromptAndGoesOnInTheSameClick()
    {
        using var host = AtTheRatePrompt(storeOpens: true);
        var game = host.Game!;
        var levels = host.Get<GameModeConfig>();
        // Read before the tap, because going on to the next game raises it by one.
        int counter = host.Get<AppMgr>().GameOverCounter;

        host.Tap(Named(game.__canvasRateMe!, "RateButton"));

        Assert.Equal(new[] { StorePage }, host.System.OpenedUrls);
        Assert.True(levels.HasRated);
        // Being rated is kept in the preferences as well as in memory, so that it can outlast this
        // run.
        Assert.Equal(1, host.World.Prefs.GetInt(GameModeConfig.HasRatedKey));
        Assert.False(game.__canvasRateMe!.activeSelf);
        Assert.Equal(counter + 1, host.Get<AppMgr>().GameOverCounter);
        host.Frames(3);
        // A different game object is in place, so the next game really started.
        Assert.NotSame(game, host.Game);

        // Rated, the prompt never comes again, even on its turn.
        host.Get<AppMgr>().GameOverCounter = 3;
        // Calls the step that follows the save prompt directly, without playing another game to
        // its end.
        host.Game!.HandleFinishedSaveGalleryMessage();
        Assert.False(host.Game.__canvasRateMe!.activeSelf);
    }

    [Fact]
    public void AStorePageThatDidNotOpenLeavesTheGameUnratedSaysSoAndStillGoesOn()
    {
        using var host = AtTheRatePrompt(storeOpens: false);
        var game = host.Game!;

        host.Tap(Named(game.__canvasRateMe!, "RateButton"));

        Assert.False(host.Get<GameModeConfig>().HasRated);
        // Still 0, where a successful rating stores 1.
        Assert.Equal(0, host.World.Prefs.GetInt(GameModeConfig.HasRatedKey));
        // Two lines are logged: one names the address, the other says that the game was not marked
        // as rated.
        Assert.True(host.Log.Contains("Couldn't open the address: " + StorePage, LogLevel.Error));
        Assert.True(host.Log.Contains(HandleRateMeButton.NotRatedLine, LogLevel.Error));
        Assert.False(game.__canvasRateMe!.activeSelf);
        // The failure does not hold the player up: the next game starts as it does after a
        // success.
        host.Frames(3);
        Assert.NotSame(game, host.Game);
    }

    [Theory]
    [InlineData("SocialPageButton", "https://www.facebook.com/tessera.tile.puzzle")]
    [InlineData("PrivacyPolicyButton", "https://tessera.example.net/privacy")]
    public void TheMainMenusLinksOpenTheAddressesOfTheGameData(string button, string address)
    {
        using var host = GameHost.BootToGame();
        var menus = host.Get<MenuMgr>();
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(Named(menus.MainMenuPanel!, button));
        Assert.Equal(new[] { address }, host.System.OpenedUrls);
        // Ties the address written out above to the game data, so a change in either one shows up
        // here.
        Assert.Equal(address, button == "SocialPageButton" ? GameData.SocialPage.Url : GameData.PrivacyPolicyUrl);

        host.System.RefuseAll = true;
        host.Tap(Named(menus.MainMenuPanel!, button));
        // Still the one address from the first tap: a refused one is not added to the list.
        Assert.Single(host.System.OpenedUrls);
        Assert.True(host.Log.Contains("Couldn't open the address: " + address, LogLevel.Error));
        // The menu stays, so the player can choose something else.
        Assert.True(menus.MainMenuPanel!.activeInHierarchy);
    }
}
