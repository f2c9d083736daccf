using Tessera.Game.Platform;

namespace Tessera.Game.Economy;

/// <summary>
/// Advertising: the bottom banner, interstitials and rewarded videos through the advertising service. Lives for
/// the whole run, so the service is started once and loaded ads carry over from game to game; keeps one
/// interstitial and one rewarded video loaded, and passes the reward of a watched video to its one listener,
/// always on the game's thread.
/// </summary>
public sealed partial class AdMgr : PersistentController<AdMgr>
{
    /// <summary>Where a banner may stand; the banner stays at the bottom, where it was made.</summary>
    public enum BannerAdPostion
    {
        Top = 0,
        Bottom = 1,
    }

    /// <summary>The watched-to-the-end listener.</summary>
    public delegate void RewardsVideoWatched();

    public const string UnexpectedPlatform = "unexpected_platform";

    // Settings, from the game data.
    public string __bannerAdUnitId_Android = "";
    public string __interstitialAdUnitId_Android = "";
    public string __rewardsVideoAdUnitId_Android = "";
    public string __bannerAdUnitId_iOS = "";
    public string __interstitialAdUnitId_iOS = "";
    public string __rewardsVideoAdUnitId_iOS = "";
    public bool __displayTestAds;

    /// <summary>The one device told to the service as a test device when <see cref="__displayTestAds"/> is set.</summary>
    public string TestDeviceId = "";

    // The identifiers in use.
    public string _bannerAdUnitId = UnexpectedPlatform;
    public string _interstitialAdUnitId = UnexpectedPlatform;
    public string _rewardsVideoAdUnitId = UnexpectedPlatform;

    public IAdBannerView? _bannerView;
    public IInterstitialAd? _interstitial;
    public IRewardedAd? _rewardedAd;

    /// <summary>The one listener told when a rewarded video has earned its reward.</summary>
    public RewardsVideoWatched? OnRewardsVideoCompletelyWatched;

    private IAdService? _service;

    /// <summary>True from a full-screen advertisement's showing until the player has closed it.</summary>
    public bool IsFullScreenAdShowing { get; private set; }

    /// <summary>Whether a rewarded video is loaded and can be shown now: the game offers one only then.</summary>
    public bool IsRewardsVideoReady => _rewardedAd?.CanShowAd() == true;

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        Initilaize();
    }

    public void Initilaize()
    {
        SetAdUnitIds();
        _service = world.Services.TryGet<IAdService>();
        if (_service is null)
        {
            world.Log.Error("No advertising service is registered: no advertisements in this run.");
            return;
        }
        if (__displayTestAds) _service.SetRequestConfiguration(new AdRequestConfiguration(new[] { TestDeviceId }));
        _service.Initialize(OnAdServiceInitialized);
    }

    /// <summary>The desktop build serves the Android identifiers; an iOS build would take the iOS ones.</summary>
    public void SetAdUnitIds()
    {
        _bannerAdUnitId = __bannerAdUnitId_Android;
        _interstitialAdUnitId = __interstitialAdUnitId_Android;
        _rewardsVideoAdUnitId = __rewardsVideoAdUnitId_Android;
    }

    /// <summary>The service's completion callback, on whatever thread it chose: the work goes to the game's thread.</summary>
    public void OnAdServiceInitialized(AdInitializationStatus status) =>
        OnMainThread(() => OnAdServiceReady(status));

    private void OnAdServiceReady(AdInitializationStatus status)
    {
        world.Log.Info("Advertising service initialised: " + status.Description);
        _bannerView = _service!.CreateBannerView(_bannerAdUnitId, AdPosition.Bottom);
        ShowBannerAd(BannerAdPostion.Bottom);
        LoadInterstitialAd();
        _rewardedAd = null;
        LoadRewardsVideoAd();
    }

    /// <summary>Loads a fresh banner into the bottom view; before the service is ready nothing happens.</summary>
    public void ShowBannerAd(BannerAdPostion position = BannerAdPostion.Bottom) => _bannerView?.LoadAd(new AdRequest());

    public void ShowInterstitialAds()
    {
        world.Log.Info("requesting interstatial ad");
        if (_interstitial is not { } ad || !ad.CanShowAd()) return;
        world.Log.Info("Loading ad");
        IsFullScreenAdShowing = true;
        ad.Show();
    }

    /// <summary>Shows a ready rewarded video; the reward, if the player earns it, is paid once, on the game's thread.</summary>
    public void ShowRewardsVideo()
    {
        if (_rewardedAd is not { } ad || !ad.CanShowAd()) return;
        IsFullScreenAdShowing = true;
        int paid = 0;
        // A network that reports one reward twice must not pay it twice.
        ad.Show(_ =>
        {
            if (Interlocked.Exchange(ref paid, 1) == 0) HandleUserEarnedReward();
        });
    }

    /// <summary>Hides the banner and any full-screen advertisement for a capture of the board, or shows them again.</summary>
    public void SetVisibleInCaptures(bool visible) => _service?.SetVisibleInCaptures(visible);

    private void OnMainThread(Action action)
    {
        if (_service is not null) _service.ExecuteInUpdate(action);
        else world.Dispatcher.Post(action);
    }
}
