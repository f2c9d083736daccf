using Tessera.Engine.Core;

namespace Tessera.Game.Platform.HouseAds;

/// <summary>
/// The desktop's advertising service: house advertisements for the game's own features, drawn by the game in
/// its own layers (a banner at the foot of the window, full-screen interstitials and rewarded videos). It behaves
/// as a network does: it starts and loads after a delay of game time, and answers loads, rewards and closed
/// notifications from a worker thread.
/// </summary>
public sealed class HouseAdService : IAdService
{
    private readonly World _world;
    private HouseAdLayers? _layers;
    private int _nextCreative;

    public HouseAdService(World world, HouseAdOptions? options = null)
    {
        _world = world;
        Options = options ?? new HouseAdOptions();
    }

    public HouseAdOptions Options { get; }

    /// <summary>True once test devices were named: every ad is then marked as a test ad.</summary>
    public bool ServesTestAds { get; private set; }

    /// <summary>The drawn layers, once the service has started.</summary>
    public HouseAdLayers? Layers => _layers;

    public void Initialize(Action<AdInitializationStatus> onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        _layers ??= HouseAdLayers.Build(_world, this);
        After(Options.InitializeSeconds, () => OffThread(() => onInitialized(new AdInitializationStatus("house advertisements ready"))));
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) =>
        ServesTestAds = configuration.TestDeviceIds.Count > 0;

    public void ExecuteInUpdate(Action action) => _world.Dispatcher.Post(action);

    public IAdBannerView CreateBannerView(string adUnitId, AdPosition position) =>
        new HouseBannerView(this, Started.Banner);

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(() => new HouseInterstitial(this, Started.Overlay, NextCreative()), onLoaded);

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(() => new HouseRewardedAd(this, Started.Overlay, NextCreative()), onLoaded);

    public void SetVisibleInCaptures(bool visible) => _layers?.SetVisible(visible);

    /// <summary>Answers a load after the network's delay: the ad, or the error a test asked for.</summary>
    internal void Load<T>(Func<T> make, Action<T?, AdError?> onLoaded) where T : class
    {
        After(Options.LoadSeconds, () =>
        {
            if (Options.FailLoadsWith is { } failure) OffThread(() => onLoaded(null, new AdError(failure)));
            else
            {
                var ad = make();
                OffThread(() => onLoaded(ad, null));
            }
        });
    }

    internal HouseAdCreative NextCreative() => HouseAdCreative.All[_nextCreative++ % HouseAdCreative.All.Count];

    internal string Label => ServesTestAds ? "Test advertisement" : "Advertisement";

    /// <summary>Game time drives the network's delays, so a paused or stepped game sees them as a player would.</summary>
    internal void After(float seconds, Action action) => Started.Clock.Invoke(action, seconds);

    private int _answersInFlight;

    /// <summary>A network answers on a thread of its own.</summary>
    internal void OffThread(Action action)
    {
        Interlocked.Increment(ref _answersInFlight);
        Task.Run(() =>
        {
            try { action(); }
            finally { Interlocked.Decrement(ref _answersInFlight); }
        });
    }

    /// <summary>
    /// Waits until every answer already on its way from the network's threads has been handed over. A host that
    /// steps frames far faster than a window does calls it before each frame, so an answer takes the frames it
    /// would take at the window's pace rather than however many the host ran meanwhile.
    /// </summary>
    public bool WaitForAnswers(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref _answersInFlight) == 0, timeout);

    private HouseAdLayers Started => _layers ?? throw new InvalidOperationException("The advertising service has not been started.");
}
