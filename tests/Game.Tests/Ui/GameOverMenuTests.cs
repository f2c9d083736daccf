/*
 * Checks the overlay shown when a game ends: its points, its timed offer of a rewards video, the
 * question asked before the video plays, and where the card lies on the screen. Boot sets the
 * cadence, the visibility time and the game-over counter on a 3 by 3 board, and must do so before
 * the overlay opens. Some tests open the overlay directly through MenuMgr, others fill the board
 * so that the game ends by itself. Time passes only as the host is run, so waits are exact
 * multiples of frames and not real delays.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

public class GameOverMenuTests
{
    /// <summary>
    /// Seconds the offer stays up. Boot writes it to the config and the tests wait relative to it,
    /// so the two cannot drift apart.
    /// </summary>
    private const int VisibilityTime = 10;

    /// <summary>
    /// The values are set on the live managers after the boot has reached the game, replacing
    /// whatever the boot put there.
    /// </summary>
    private static GameHost Boot(int gameOversUntilRewardsVideo, int gameOverCounter, Tessera.Game.Platform.HouseAds.HouseAdOptions? ads = null)
    {
        var host = GameHost.BootToGameOnBoard(3, 3, ads: ads);
        var config = host.Get<ConfigMgr>();
        config.GameOversUntilRewardsVideo = gameOversUntilRewardsVideo;
        config.RewardsVideoButtonVisibilityTime = VisibilityTime;
        host.Get<AppMgr>().GameOverCounter = gameOverCounter;
        return host;
    }

    private static (GameObject Overlay, Button Video) Overlay(GameHost host)
    {
        var menus = host.Get<MenuMgr>();
        return (menus.GameOverCanvas!, menus.GameOverMenuScript!.RewardsVideoButton!);
    }

    /// <summary>
    /// With a positive cadence the offer comes when the counter is a multiple of it: 6 leaves 2
    /// over 4, so no offer, while 8 and 0 leave nothing. A cadence of zero or below offers every
    /// time in these rows, which also keeps it from being used as a divisor.
    /// </summary>
    [Theory]
    // GameOversUntilRewardsVideo, game-over counter, offered
    [InlineData(4, 6, false)]
    [InlineData(4, 8, true)]
    [InlineData(4, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 5, true)]
    [InlineData(-2, 3, true)]
    [InlineData(1, 7, true)]
    public void TheOfferFollowsItsCadenceAndWhenItExpiresTheCardKeepsThePoints(int cadence, int counter, bool offered)
    {
        using var host = Boot(cadence, counter);
        var (overlay, video) = Overlay(host);

        host.Get<MenuMgr>().ShowGameOverCanvas();
        host.Frame();
        var card = overlay.GetComponentsInChildren<RectTransform>().Single(r => r.name == "Card");
        Assert.True(overlay.activeSelf);
        Assert.Equal(offered, video.gameObject.activeInHierarchy);
        Assert.Equal(offered, host.Get<MenuMgr>().GameOverMenuScript!.IsRewardsVideoButtonShownAlready);
        // Taken now because the card is refitted when the offer goes; the comparison further down
        // needs the height from before.
        float heightWithOffer = card.rect.height;

        // Stops at 9.5 seconds, just short of the expiry; the next second carries the clock past
        // 10.
        host.RunFor(VisibilityTime - 0.5f);
        Assert.True(overlay.activeSelf);
        Assert.Equal(offered, video.gameObject.activeInHierarchy);

        // The offer goes, the card stays with the points, fitted to what is left, until its close control is used.
        host.RunFor(1f);
        Assert.True(overlay.activeSelf);
        Assert.False(video.gameObject.activeSelf);
        Assert.Equal(GameOverCardFit.Height, card.rect.height);
        // Rows without an offer never had the taller fit, so only the offered ones are compared
        // with it.
        if (offered) Assert.Equal(GameOverCardFit.HeightWithOffer, heightWithOffer);
        Assert.Contains(host.Draw().Commands, c => c.Text == PointsDisplay.Describe(host.Game!.Points));
        host.Tap(overlay.GetComponentsInChildren<Button>().Single(b => b.name == "CloseButton"));
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void OpeningTheOverlayAgainAfterTheOfferClosesItAtOnce()
    {
        using var host = Boot(0, 0);
        var menus = host.Get<MenuMgr>();
        var (overlay, _) = Overlay(host);
        menus.ShowGameOverCanvas();
        host.Tap(overlay.GetComponentsInChildren<Button>().Single(b => b.name == "CloseButton"));
        Assert.False(overlay.activeSelf);

        // The first opening used up this game's offer, and closing the card does not renew it. The
        // second call leaves the overlay closed and does not bring up the main menu in its place.
        menus.ShowGameOverCanvas();
        Assert.False(overlay.activeSelf);
        Assert.False(menus.MainMenuCanvas!.activeSelf);
        // And the expired offer of the first opening reaches into no other screen.
        menus.ShowMainMenu();
        host.RunFor(VisibilityTime + 1f);
        Assert.True(menus.MainMenuPanel!.activeSelf);
    }

    [Fact]
    public void TheVideoButtonAsksFirstAndTheOffersEndLeavesTheQuestionOpen()
    {
        using var host = Boot(0, 0, new() { LoadSeconds = 0.2f, InterstitialCloseDelay = 1f });
        var (overlay, video) = Overlay(host);
        var popUp = host.Get<PopUpMgr>();
        var ads = host.Ads.Layers!.Overlay;
        // The video has to be loaded before the button is tapped; with LoadSeconds at 0.2 this
        // takes a few frames.
        host.StepUntil(() => host.Get<AdMgr>().IsRewardsVideoReady);
        // The interstitial every game asks for a few seconds in is closed first, as a player would.
        host.StepUntil(() => ads.Showing is not null, maxFrames: 60 * 6);
        // Just over the close delay of 1 second set above, so that the interstitial can be closed.
        host.RunFor(1.1f);
        ads.Close();
        host.Get<MenuMgr>().ShowGameOverCanvas();
        host.Frame();

        host.Tap(video);
        Assert.True(popUp.IsShowing);
        Assert.Contains(host.Draw().Commands, c => c.Text == PopUpLayout.QuestionText);

        // Lets the offer's whole time run out while the question is up. The button goes, but the
        // question must still be answerable.
        host.RunFor(VisibilityTime);
        Assert.False(video.gameObject.activeSelf);
        Assert.True(popUp.IsShowing);
        host.Tap(popUp.NoButton!);
        Assert.False(popUp.IsShowing);
        Assert.DoesNotContain(host.Draw().Commands, c => c.Text == PopUpLayout.QuestionText);
        Assert.Null(ads.Showing);

        // Yes plays the video and closes the question.
        host.Get<MenuMgr>().ShowGameOverCanvas();
        // Opens the question directly instead of through the video button, so only the Yes path is
        // under test.
        popUp.ShowConfirmationPanel();
        host.Tap(popUp.YesButton!);
        Assert.False(popUp.IsShowing);
        Assert.True(ads.Showing is { IsVideo: true });
    }

    [Fact]
    public void FillingTheBoardOpensTheOverlayWithTheGamesPoints()
    {
        // Neither 1 nor 2 is a multiple of 4, so there is no offer whether or not this game over
        // is counted before the check.
        using var host = Boot(4, 1);
        var (overlay, video) = Overlay(host);
        var game = host.Game!;
        var player = new Player(host);
        var cells = host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>()
            .Where(c => !c.isATilePlacedAtThisPosition).ToList();

        // Each cell in turn next to a laid one, with a tile that fits it, fills the board.
        while (cells.Count > 0)
        {
            Assert.False(overlay.activeSelf);
            // Tiles may only go beside laid ones. The start tile is already down and the grid is
            // connected, so while cells remain at least one of them has a filled neighbour.
            var cell = cells.First(c => c.IsAtLeastOneNeighbourFilled());
            player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
            cells.Remove(cell);
        }

        Assert.True(game.GameIsOver);
        Assert.True(overlay.activeSelf);
        Assert.False(video.gameObject.activeSelf);
        var points = overlay.GetComponentsInChildren<Text>().Single(t => t.name == "PointsText");
        // Only exactly 1 takes the singular; 0 reads "0 points".
        Assert.Equal(game.Points + (game.Points == 1 ? " point" : " points"), points.text);
    }

    /// <summary>
    /// A landscape window, a portrait one and a small one, since the hand's panel moves and shrinks
    /// with the window.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1000)]
    [InlineData(800, 560)]
    public void TheCardLiesOnTheHandClearOfThePictureAndTheButtonsAndGoesAtAnUndo(int width, int height)
    {
        using var host = Boot(0, 0);
        host.World.Screen.Resize(width, height);
        host.Frame();
        var (overlay, video) = Overlay(host);
        var player = new Player(host);
        // The order is fixed by ToList before the first tile is laid, so laying tiles cannot
        // disturb the walk over the cells.
        foreach (var cell in player.CellsOutwardFromTheStart().ToList())
            player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        Assert.True(host.Game!.GameIsOver);
        // The overlay waits for the game-over animation, so its layout can be measured only after
        // that time has passed.
        host.RunFor(GameModeConfig.Instance!.GameOverAnimationTime + 0.5f);
        Assert.True(overlay.activeSelf);
        Assert.True(video.gameObject.activeSelf);

        var controls = host.Get<MenuMgr>().GamePlayMenuScript!;
        var card = overlay.GetComponentsInChildren<RectTransform>().Single(r => r.name == "Rim").screenRect;
        var picture = host.Get<GameBoardMgr>().GameBoardPanel!.screenRect;
        Assert.False(card.Overlaps(picture), $"the card {card} lies on the picture {picture}");
        foreach (var button in new[] { controls.UndoButton!, controls.SwapButton!, controls.MenuButton!, controls.TilePickerButton! })
            Assert.False(card.Overlaps(button.GetComponent<RectTransform>()!.screenRect), $"the card {card} covers {button.name}");
        var hand = controls.AvailableTilesStackPanel!.GetComponent<RectTransform>()!.screenRect;
        // The card may stick out of the hand's panel by up to 4 units at the left, the right and
        // the yMax edge.
        Assert.True(card.xMin >= hand.xMin - 4f && card.xMax <= hand.xMax + 4f && card.yMax <= hand.yMax + 4f,
            $"the card {card} reaches beyond the hand's panel {hand}");

        // Play goes on after an undo: the card gives the hand back.
        player.Undo();
        host.Frame();
        Assert.False(overlay.activeSelf);
    }
}
