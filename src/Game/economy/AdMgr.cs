namespace Tessera.Game.Economy;

/// <summary>
/// Advertising: the banner, interstitials and rewarded videos. Lives for the whole run and passes the reward of
/// a watched video to its one listener, always on the game's thread.
/// </summary>
public sealed class AdMgr : PersistentController<AdMgr>
{
    /// <summary>Where a banner may stand.</summary>
    public enum BannerAdPostion
    {
        Top = 0,
        Bottom = 1,
    }

    /// <summary>The watched-to-the-end listener.</summary>
    public delegate void RewardsVideoWatched();

    private RewardsVideoWatched? _rewardsVideoWatched;

    /// <summary>Makes the callback the one listener; a later listener replaces the earlier one.</summary>
    public void SetListeners(RewardsVideoWatched callbackForRewardsVideoWatched) =>
        _rewardsVideoWatched = callbackForRewardsVideoWatched;

    public void ShowBannerAd(BannerAdPostion position = BannerAdPostion.Bottom) { }

    /// <summary>Interstitials the game asked for in this run.</summary>
    public int InterstitialAdsRequested { get; private set; }

    /// <summary>Asks for an interstitial; the house advertisement that answers is drawn by the advertising screens.</summary>
    public void ShowInterstitialAds() => InterstitialAdsRequested++;

    /// <summary>How many rewarded videos were asked for; the advertising network plays them once it is wired in.</summary>
    public int RewardsVideosRequested { get; private set; }

    public void ShowRewardsVideo() => RewardsVideosRequested++;

    /// <summary>The advertising service's reward notice; it may arrive on any thread.</summary>
    public void HandleUserEarnedReward() => world.Dispatcher.Post(() => _rewardsVideoWatched?.Invoke());
}
