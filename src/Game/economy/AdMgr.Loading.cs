using Tessera.Game.Platform;

namespace Tessera.Game.Economy;

// Loading the full-screen ads. The service answers a load, and tells of a closed ad, on any thread; every answer
// is taken to the game's thread before it touches the held ads. A failed load is tried again after a delay that
// doubles with each failure in a row, so a network that is down for a while is not asked every frame and an ad
// that failed once is not lost for the whole run.
public sealed partial class AdMgr
{
    /// <summary>The delay before the first retry of a failed load, and the longest one, in seconds of game time.</summary>
    public const float FirstRetryDelay = 2f, LongestRetryDelay = 120f;

    private bool _interstitialLoading, _rewardedLoading;
    private int _interstitialFailures, _rewardedFailures;

    /// <summary>The delay before retrying after this many failed loads in a row.</summary>
    public static float RetryDelay(int failures) =>
        MathF.Min(LongestRetryDelay, FirstRetryDelay * MathF.Pow(2f, Math.Max(0, failures - 1)));

    // A retry falling due after another load has brought an ad in leaves that ad alone.
    private void RetryInterstitial()
    {
        if (_interstitial is null) LoadInterstitialAd();
    }

    private void RetryRewarded()
    {
        if (_rewardedAd is null) LoadRewardsVideoAd();
    }

    public void LoadInterstitialAd()
    {
        if (_service is null) return;
        _interstitial?.Destroy();
        _interstitial = null;
        // One load at a time: a retry falling due while a close-triggered load is out would load twice.
        if (_interstitialLoading) return;
        _interstitialLoading = true;
        _service.LoadInterstitialAd(_interstitialAdUnitId, new AdRequest(),
            (ad, error) => OnMainThread(() => OnInterstitialLoaded(ad, error)));
    }

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        _interstitialLoading = false;
        if (IsDestroyed) return;
        if (ad is null || error is not null)
        {
            world.Log.Error("interstitial ad failed to load an ad with error : " + (error?.Message ?? "no ad came back"));
            float delay = RetryDelay(++_interstitialFailures);
            world.Log.Info($"The interstitial ad is loaded again in {delay:0.#} s");
            Invoke(RetryInterstitial, delay);
            return;
        }
        _interstitialFailures = 0;
        world.Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
        _interstitial = ad;
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            IsFullScreenAdShowing = false;
            LoadInterstitialAd();
        });
    }

    public void LoadRewardsVideoAd()
    {
        if (_service is null || _rewardedLoading) return;
        _rewardedLoading = true;
        _service.LoadRewardedAd(_rewardsVideoAdUnitId, new AdRequest(),
            (ad, error) => OnMainThread(() => OnRewardedLoaded(ad, error)));
    }

    private void OnRewardedLoaded(IRewardedAd? ad, AdError? error)
    {
        _rewardedLoading = false;
        if (IsDestroyed) return;
        if (ad is null || error is not null)
        {
            world.Log.Error("Rewarded ad failed to load an ad with error : " + (error?.Message ?? "no ad came back"));
            float delay = RetryDelay(++_rewardedFailures);
            world.Log.Info($"The rewarded ad is loaded again in {delay:0.#} s");
            Invoke(RetryRewarded, delay);
            return;
        }
        _rewardedFailures = 0;
        world.Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
        _rewardedAd = ad;
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            IsFullScreenAdShowing = false;
            // A shown video is spent; the next one is loaded in its place.
            if (ReferenceEquals(_rewardedAd, ad)) _rewardedAd = null;
            ad.Destroy();
            LoadRewardsVideoAd();
        });
    }
}
