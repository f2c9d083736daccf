using Tessera.Engine.Ui;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Platform;
using Tessera.Game.Platform.HouseAds;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The house advertisements in the real window, clicked from outside: the banner in its band, the interstitial a
/// game asks for a few seconds in, and the rewarded video offered at game over, watched to its end for coins and
/// closed early for none.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdWindowTests
{
    private static HouseAdOptions Options() => new() { LoadSeconds = 0.3f, InterstitialCloseDelay = 1.5f, VideoSeconds = 3f };

    [SkippableTheory]
    [InlineData(1280, 800)]
    [InlineData(800, 1000)]
    public void AVideoWatchedToItsEndPaysAndOneClosedEarlyPaysNothing(int width, int height)
    {
        using var play = PlayWindow.Boot(3, 3, Options());
        var clicks = play.Clicks;
        if ((play.World.Screen.width, play.World.Screen.height) != (width, height)) clicks.Resize(width, height);
        using var _ = play.World.Enter();
        var ads = AdMgr.Instance!;
        var layers = ((HouseAdService)play.World.Services.Get<IAdService>()).Layers!;
        var overlay = layers.Overlay;
        string size = $"{width}x{height}";

        for (int i = 0; i < 120 && !(ads.IsRewardsVideoReady && layers.Banner.Creative is not null); i++) clicks.Frames(1);
        Assert.True(ads.IsRewardsVideoReady, "no rewarded video loaded");
        Assert.True(layers.Banner.Panel!.gameObject.activeInHierarchy, "the banner does not show");
        TestShots.Keep(play.Shoot(), $"ads-banner-{size}");

        // The interstitial every game asks for a few seconds in: it takes the click meant for the menu button.
        for (int i = 0; i < 60 * 6 && overlay.Showing is null; i++) clicks.Frames(1);
        Assert.True(overlay.Showing is { IsVideo: false }, "no interstitial five seconds into the game");
        TestShots.Keep(play.Shoot(), $"ads-interstitial-{size}");
        var menus = MenuMgr.Instance!;
        clicks.Tap(menus.GamePlayMenuScript!.MenuButton!.GetComponent<RectTransform>()!);
        Assert.False(menus.IsAnyMenuShowing);
        clicks.Frames(100);
        clicks.Tap(overlay.CloseButton!.GetComponent<RectTransform>()!);
        Assert.Null(overlay.Showing);
        Assert.False(menus.IsAnyMenuShowing);

        // The offer at game over: its button, yes in the question, and the video to its end.
        var game = GameMgr.Instance!;
        var coins = CoinMgr.Instance!;
        decimal before = coins.CurrentCoins;
        decimal award = CoinNumbers.ToCoins(coins.GetCoinReceivableEventById(4).coinsAwarded);
        Assert.True(award > 0m, "a watched video pays nothing in the game data");
        Tessera.Game.Core.ConfigMgr.Instance!.GameOversUntilRewardsVideo = 0;
        Tessera.Game.Core.ConfigMgr.Instance.RewardsVideoButtonVisibilityTime = 60;
        menus.ShowGameOverCanvas();
        clicks.Frames(3);
        var offer = menus.GameOverMenuScript!.RewardsVideoButton!;
        Assert.True(offer.interactable, "the offer stands while a video is ready");
        clicks.Tap(offer.GetComponent<RectTransform>()!);
        var popUp = PopUpMgr.Instance!;
        Assert.True(popUp.IsShowing);
        clicks.Tap(popUp.YesButton!.GetComponent<RectTransform>()!);
        Assert.True(overlay.Showing is { IsVideo: true }, "yes did not play the video");
        clicks.Frames(90);
        TestShots.Keep(play.Shoot(), $"ads-video-{size}");
        Assert.Equal(HouseAdOverlay.CloseEarlyText, overlay.CloseLabel!.text);
        for (int i = 0; i < 200 && game.RewardsVidoesWatched == 0; i++) clicks.Frames(1);
        Assert.Equal(1, game.RewardsVidoesWatched);
        Assert.Equal(before + award, coins.CurrentCoins);
        TestShots.Keep(play.Shoot(), $"ads-video-ended-{size}");
        clicks.Tap(overlay.CloseButton.GetComponent<RectTransform>()!);
        Assert.Null(overlay.Showing);

        // The next video, closed with Esc half-way: nothing is paid.
        for (int i = 0; i < 120 && !ads.IsRewardsVideoReady; i++) clicks.Frames(1);
        menus.ExitMenu();
        popUp.ShowConfirmationPanel();
        clicks.Frames(3);
        clicks.Tap(popUp.YesButton.GetComponent<RectTransform>()!);
        Assert.True(overlay.Showing is { IsVideo: true }, "yes did not play the second video");
        clicks.Frames(60);
        clicks.Key("Escape");
        Assert.Null(overlay.Showing);
        clicks.Frames(240);
        Assert.Equal(1, game.RewardsVidoesWatched);
        Assert.Equal(before + award, coins.CurrentCoins);
        Assert.Contains(play.Log.Lines, l => l.Text == "The rewarded video was closed before its end: no reward.");
        // Esc went to the video alone: no menu opened behind it.
        Assert.False(menus.IsAnyMenuShowing);
    }
}
