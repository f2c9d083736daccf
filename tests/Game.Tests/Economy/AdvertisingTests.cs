/*
 * Drives AdMgr against the house advertisement service inside a booted game, stepping frames until
 * loads, shows and rewards have taken effect. Most tests start from BootWithAds, which returns
 * once an interstitial and a rewarded video are ready; those about start-up or failing loads boot
 * the host themselves. Results are read from the overlay's state, the log lines, the listener
 * calls and the game's count of watched videos. Rewards may be reported from another thread, so
 * several tests step extra frames to catch a late or repeated payment.
 */
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Platform.HouseAds;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Economy;

/// <summary>The advertising controller over the real house advertisements: loads, shows, rewards and their threads.</summary>
public class AdvertisingTests
{
    /// <summary>
    /// Builds a new object per call, so a test may change its options without touching another's.
    /// The tests lean on these numbers: running 1 s reaches the interstitial's close delay, and is
    /// halfway through a video.
    /// </summary>
    private static HouseAdOptions Quick() => new() { InitializeSeconds = 0.1f, LoadSeconds = 0.2f, InterstitialCloseDelay = 1f, VideoSeconds = 2f };

    /// <summary>
    /// Waits for both full-screen ads but not for the banner, so tests that need its creative wait
    /// for that separately. With loads set to fail this wait could not be met. The caller owns the
    /// host and disposes it.
    /// </summary>
    private static GameHost BootWithAds(HouseAdOptions? options = null)
    {
        var host = GameHost.BootToGameOnBoard(3, 3, ads: options ?? Quick());
        var ads = host.Get<AdMgr>();
        host.StepUntil(() => ads.IsRewardsVideoReady && ads._interstitial is not null);
        return host;
    }

    /// <summary>
    /// Counts over the whole log since boot, so a second load or show is expected as 2, not 1. The
    /// match is an ordinal prefix, which lets callers leave out the variable end of a line.
    /// </summary>
    private static int Count(GameHost host, string start) => host.Log.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// Press and release go into separate frames, so the game sees the key down for one frame
    /// before it comes up. A call therefore costs two frames of any running delay.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Frame();
    }

    [Fact]
    public void StartingSetsTheIdsShowsTheBannerAndLoadsOneAdOfEachKind()
    {
        using var host = BootWithAds();
        var ads = host.Get<AdMgr>();
        Assert.Equal(ads.__interstitialAdUnitId_Android, ads._interstitialAdUnitId);
        Assert.NotEqual(AdMgr.UnexpectedPlatform, ads._bannerAdUnitId);
        Assert.Equal(1, Count(host, "Advertising service initialised"));
        Assert.Equal(1, Count(host, "Interstitial ad loaded with response : house advertisement '"));
        Assert.Equal(1, Count(host, "Rewarded ad loaded with response : house advertisement '"));
        host.StepUntil(() => host.Ads.Layers!.Banner.Creative is not null);
        host.Frame();
        // Reads the texts of the drawn commands, which proves that the chip and headline reach the
        // screen and are not merely set on the components.
        var texts = host.Draw().Commands.Select(c => c.Text).ToList();
        Assert.Contains(HouseBanner.ChipText, texts);
        Assert.Contains(host.Ads.Layers!.Banner.Creative!.Headline, texts);
        // The test-device setting is off in the shipped data: no request configuration reached the service.
        Assert.False(host.Ads.ServesTestAds);
    }

    [Fact]
    public void TheTestDeviceSettingMarksEveryAdAsATestAd()
    {
        // Plain Boot is used because the setting has to be in place before the ads load;
        // BootWithAds returns only after that.
        using var host = GameHost.Boot(ads: Quick());
        host.Get<AdMgr>().__displayTestAds = true;
        host.StepUntil(() => host.Get<AdMgr>().IsRewardsVideoReady, maxFrames: 200);
        Assert.True(host.Ads.ServesTestAds);
        host.StepUntil(() => host.Ads.Layers!.Banner.Creative is not null);
        Assert.Equal(HouseBanner.TestChipText, host.Ads.Layers!.Banner.Chip!.text);
        host.Get<AdMgr>().ShowRewardsVideo();
        Assert.Equal("Test advertisement", host.Ads.Layers.Overlay.Chip!.text);
    }

    [Fact]
    public void AnInterstitialAskedForBeforeTheServiceIsReadyOnlyLogsTheRequest()
    {
        using var host = GameHost.Boot(ads: Quick());
        // A single frame keeps the test inside the 0.1 s the service takes to initialise, so both
        // requests below come too early.
        host.Frame();
        host.Get<AdMgr>().ShowInterstitialAds();
        host.Get<AdMgr>().ShowBannerAd();
        // The request line is logged even when nothing can be shown. "Loading ad" goes with an
        // actual showing: the interstitial test below counts one for each ad it opens.
        Assert.Equal(1, Count(host, "requesting interstatial ad"));
        Assert.Equal(0, Count(host, "Loading ad"));
        Assert.Null(host.Ads.Layers!.Overlay.Showing);
        // The banner comes once the service is ready.
        host.StepUntil(() => host.Ads.Layers!.Banner.Creative is not null);
    }

    [Fact]
    public void AnInterstitialCoversEverythingTakesEveryClickAndClosesAfterItsDelay()
    {
        using var host = BootWithAds();
        var ads = host.Get<AdMgr>();
        var overlay = host.Ads.Layers!.Overlay;
        var menu = host.Get<MenuMgr>();
        ads.ShowInterstitialAds();
        Assert.Equal(1, Count(host, "Loading ad"));
        Assert.True(overlay.Showing is { IsVideo: false });

        // A click on the menu button, under the ad, reaches nothing; Esc and the close control wait for the delay.
        host.Tap(menu.GamePlayMenuScript!.MenuButton!);
        Assert.False(menu.IsAnyMenuShowing);
        // Both attempts fall within a few frames of the opening, well inside the 1 s delay, so the
        // ad must still be there afterwards.
        Press(host, Key.Escape);
        host.Tap(overlay.CloseButton!);
        Assert.NotNull(overlay.Showing);
        Assert.False(menu.IsAnyMenuShowing);
        Assert.StartsWith("Close in", overlay.CloseLabel!.text);

        // A full second on top of the frames already spent takes the ad past its delay, and the
        // label changes from the countdown to the close text.
        host.RunFor(1f);
        Assert.Equal(HouseAdOverlay.CloseText, overlay.CloseLabel.text);
        Press(host, Key.Escape);
        Assert.Null(overlay.Showing);
        // Esc closed the ad only: the main menu did not open behind it.
        Assert.False(menu.IsAnyMenuShowing);

        // The next interstitial loads, and a later request shows it.
        host.StepUntil(() => Count(host, "Interstitial ad loaded with response : ") == 2 && !ads.IsFullScreenAdShowing);
        ads.ShowInterstitialAds();
        Assert.Equal(2, Count(host, "Loading ad"));
        // The second ad has a delay of its own, so it is waited out again; this one is closed by a
        // tap, where the first was closed by Esc.
        host.RunFor(1.1f);
        host.Tap(overlay.CloseButton!);
        Assert.Null(overlay.Showing);
    }

    [Fact]
    public void AVideoWatchedToItsEndCallsTheListenerOnceOnTheMainThread()
    {
        using var host = BootWithAds();
        var ads = host.Get<AdMgr>();
        var overlay = host.Ads.Layers!.Overlay;
        int mainThread = Environment.CurrentManagedThreadId;
        // Storing the thread id of each call lets one comparison at the end check both the number
        // of calls and the thread they ran on.
        var calls = new List<int>();
        ads.SetListeners(() => calls.Add(Environment.CurrentManagedThreadId));

        ads.ShowRewardsVideo();
        Assert.True(overlay.Showing is { IsVideo: true });
        host.RunFor(1f);
        Assert.StartsWith("Reward in ", overlay.Countdown!.text);
        Assert.Equal(HouseAdOverlay.CloseEarlyText, overlay.CloseLabel!.text);
        // 1 s of a 2 s video fills half the bar, 0.5; the range leaves room for frame steps.
        Assert.InRange(overlay.ProgressFill!.anchorMax.X, 0.4f, 0.6f);
        Assert.Empty(calls);

        // The reward arrives at the video's end while the overlay is still open, so Enter is
        // pressed only after the listener has been called.
        host.StepUntil(() => calls.Count > 0);
        Assert.Equal(HouseAdOverlay.RewardEarnedText, overlay.Countdown.text);
        Press(host, Key.Enter);
        Assert.Null(overlay.Showing);
        host.StepUntil(() => ads.IsRewardsVideoReady);
        // Extra frames give a repeated call time to appear before the list is compared.
        host.Frames(30);
        Assert.Equal(new[] { mainThread }, calls);
        // One load from the boot and one after the video was closed.
        Assert.Equal(2, Count(host, "Rewarded ad loaded with response : "));
    }

    [Fact]
    public void AVideoWatchedToItsEndCountsForTheGame()
    {
        using var host = BootWithAds();
        var game = host.Game!;
        host.Get<AdMgr>().ShowRewardsVideo();
        host.StepUntil(() => game.RewardsVidoesWatched == 1);
        // Closing after the reward must not count the video again, hence the frames and the second
        // look at the same number.
        host.Tap(host.Ads.Layers!.Overlay.CloseButton!);
        host.Frames(30);
        Assert.Equal(1, game.RewardsVidoesWatched);
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothingAndTheNextOneLoads()
    {
        using var host = BootWithAds();
        var ads = host.Get<AdMgr>();
        var overlay = host.Ads.Layers!.Overlay;
        int calls = 0;
        ads.SetListeners(() => calls++);
        ads.ShowRewardsVideo();
        host.RunFor(1f);
        // Enter does not end a video that is still playing; Esc does, for no reward.
        Press(host, Key.Enter);
        Assert.NotNull(overlay.Showing);
        Press(host, Key.Escape);
        Assert.Null(overlay.Showing);
        Assert.Equal(1, Count(host, "The rewarded video was closed before its end: no reward."));
        host.StepUntil(() => ads.IsRewardsVideoReady);
        // 3 s is longer than the whole 2 s video, so a reward still running on behind the closed
        // overlay would show up here.
        host.RunFor(3f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void FailedLoadsAreRetriedAfterAGrowingDelayAndTheOfferWaitsForAVideo()
    {
        var options = Quick();
        options.FailLoadsWith = "the network is down";
        // The options object is kept in a local because the test clears the failure on it later,
        // while the host is running.
        using var host = GameHost.BootToGameOnBoard(3, 3, ads: options);
        var ads = host.Get<AdMgr>();
        host.RunFor(1f);
        Assert.Equal(1, Count(host, "interstitial ad failed to load an ad with error : the network is down"));
        Assert.Equal(1, Count(host, "Rewarded ad failed to load an ad with error : the network is down"));
        // By now the first retry, due 2 s after the first failure, has failed too. The next waits
        // 4 s, so the further 3 s below still leave the count at 2.
        host.RunFor(2.5f);
        Assert.Equal(2, Count(host, "Rewarded ad failed to load an ad with error : "));
        // The second retry waits twice as long as the first.
        host.RunFor(3f);
        Assert.Equal(2, Count(host, "Rewarded ad failed to load an ad with error : "));
        // The delay doubles per attempt, 2, 4, 8, up to a ceiling: attempt 20 would come to over a
        // million seconds but gives 120.
        Assert.Equal(new[] { 2f, 4f, 8f, 120f }, new[] { 1, 2, 3, 20 }.Select(AdMgr.RetryDelay));

        // At game over the offer says there is no video, and yes cannot be pressed.
        var menus = host.Get<MenuMgr>();
        // Both settings go in before the canvas is shown, so that the offer is made at this first
        // game over and is still up after the long wait for a video below.
        host.Get<Tessera.Game.Core.ConfigMgr>().GameOversUntilRewardsVideo = 0;
        host.Get<Tessera.Game.Core.ConfigMgr>().RewardsVideoButtonVisibilityTime = 60;
        menus.ShowGameOverCanvas();
        host.Frame();
        var button = menus.GameOverMenuScript!.RewardsVideoButton!;
        Assert.False(button.interactable);
        Assert.Equal(GameOverMenu.NoVideoText, button.GetComponentInChildren<Text>()!.text);
        var popUp = host.Get<PopUpMgr>();
        popUp.ShowConfirmationPanel();
        host.Frame();
        Assert.Equal(PopUpMgr.NoVideoText, popUp.ConfirmationTextComp!.text);
        // The tap on yes must do nothing, so the panel stays open and is then dismissed through
        // its cancel handler.
        host.Tap(popUp.YesButton!);
        Assert.True(popUp.IsShowing);
        popUp.HandleCancelButtonClick();

        // The network comes back: the next retry loads a video, and the offer comes to life.
        options.FailLoadsWith = null;
        // No new request is made: the retry already pending has to find the cleared option, and
        // 600 frames leave it time to come due.
        host.StepUntil(() => ads.IsRewardsVideoReady, maxFrames: 60 * 10);
        host.Frame();
        Assert.True(button.interactable);
        Assert.Equal(Tessera.Game.Scenes.GameOverLayout.RewardsVideoLabel, button.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void ARewardArrivingWhileTheGameIsReplacedGoesToTheNextGameOnce()
    {
        using var host = BootWithAds();
        var ads = host.Get<AdMgr>();
        var first = host.Game!;
        // This asks for the replacement, which is carried out in a later frame; the first game is
        // still the current one when the reward is reported below.
        host.Get<AppMgr>().LoadGameScene();
        // The network reports the reward, from its own thread, in the frame the scene is replaced.
        var callback = new Thread(ads.HandleUserEarnedReward);
        callback.Start();
        // Joining before the next frame fixes the order: the reward is already handed in when that
        // frame runs.
        callback.Join();
        host.Frame();
        Assert.Equal(0, first.RewardsVidoesWatched);
        // The reward is held by AdMgr, which outlives the scene, and not paid to the game being
        // replaced.
        Assert.Equal(1, ads.RewardsKeptForNextGame);

        // Looks for a different game object that has already been credited, since the old one may
        // still be returned for some frames.
        host.StepUntil(() => host.Game is { } g && !ReferenceEquals(g, first) && g.RewardsVidoesWatched == 1);
        host.Frames(30);
        Assert.Equal(1, host.Game!.RewardsVidoesWatched);
        Assert.Equal(0, ads.RewardsKeptForNextGame);
        Assert.Equal(0, first.RewardsVidoesWatched);
    }

    [Fact]
    public void ANetworkReportingOneRewardTwicePaysOnce()
    {
        using var host = BootWithAds();
        var ads = host.Get<AdMgr>();
        int calls = 0;
        ads.SetListeners(() => calls++);
        // Wraps the ad that was really loaded, so showing and closing stay genuine and only the
        // reward report is doubled.
        var twice = new TwiceReportedReward(ads._rewardedAd!);
        ads._rewardedAd = twice;
        ads.ShowRewardsVideo();
        host.StepUntil(() => calls > 0);
        host.Frames(30);
        // Proves that the second report was made; without it, a single listener call would say
        // nothing about duplicates.
        Assert.Equal(2, twice.Reports);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheBannerAndTheAdsLeaveTheBoardsCapture()
    {
        using var host = BootWithAds();
        host.StepUntil(() => host.Ads.Layers!.Banner.Creative is not null);
        host.Get<AdMgr>().ShowInterstitialAds();
        host.Frame();
        // Draws afresh at each call, so the same check serves before, during and after the hiding.
        bool AdsDrawn(string chip) => host.Draw().Commands.Any(c => c.Text == chip);
        // Both texts must be seen first, or their absence in the capture would prove nothing.
        Assert.True(AdsDrawn("Advertisement") && AdsDrawn(HouseBanner.ChipText));
        var play = host.Get<MenuMgr>().GamePlayMenuScript!;
        play.HideAllExceptBorad();
        Assert.False(AdsDrawn("Advertisement") || AdsDrawn(HouseBanner.ChipText), "an advertisement is in the board's capture");
        play.ShowAllUI();
        Assert.True(AdsDrawn("Advertisement") && AdsDrawn(HouseBanner.ChipText));
    }

    /// <summary>A network fault: the reward of one showing reported twice.</summary>
    private sealed class TwiceReportedReward(Tessera.Game.Platform.IRewardedAd inner) : Tessera.Game.Platform.IRewardedAd
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it. It is
        /// raised before each forwarded report, so it counts reports sent, whether or not they pay.
        /// </summary>
        public int Reports;
        public string ResponseInfo => inner.ResponseInfo;
        public bool CanShowAd() => inner.CanShowAd();
        public void Destroy() => inner.Destroy();
        public void Show(Action<Tessera.Game.Platform.AdReward> onUserEarnedReward) => inner.Show(reward =>
        {
            Interlocked.Increment(ref Reports);
            onUserEarnedReward(reward);
            Interlocked.Increment(ref Reports);
            onUserEarnedReward(reward);
        });
        /// <summary>
        /// Handlers are attached to the inner ad, which raises the event itself when its content
        /// closes.
        /// </summary>
        public event Action? OnAdFullScreenContentClosed
        {
            add => inner.OnAdFullScreenContentClosed += value;
            remove => inner.OnAdFullScreenContentClosed -= value;
        }
    }
}
