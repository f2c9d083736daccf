namespace Tessera.Game.Platform;

/// <summary>
/// The advertising service: a bottom banner, interstitials and rewarded videos, each loaded before it can be shown.
/// Its callbacks (initialisation, loads, rewards, closed notifications) may arrive on any thread; the service's
/// main-thread executor brings work back onto the game's thread.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service once; <paramref name="onInitialized"/> is told when it is ready.</summary>
    void Initialize(Action<AdInitializationStatus> onInitialized);

    /// <summary>Settings that apply to every later request, such as the devices that are served test ads.</summary>
    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Runs the action on the game's thread during the next frame update.</summary>
    void ExecuteInUpdate(Action action);

    /// <summary>A banner view across the full width of the window; it shows nothing until an ad is loaded into it.</summary>
    IAdBannerView CreateBannerView(string adUnitId, AdPosition position);

    /// <summary>Loads an interstitial; the callback gets the ad, or null and the error.</summary>
    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded video; the callback gets the ad, or null and the error.</summary>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    /// <summary>
    /// Takes the banner and any full-screen advertisement out of what is drawn, or puts them back: a capture of the
    /// board is taken without them, so an advertisement never appears in a saved or shared picture.
    /// </summary>
    void SetVisibleInCaptures(bool visible);
}
