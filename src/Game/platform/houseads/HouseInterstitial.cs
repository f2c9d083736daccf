namespace Tessera.Game.Platform.HouseAds;

/// <summary>A house interstitial: the full-screen ad that can be closed after a short delay.</summary>
public sealed class HouseInterstitial : HouseFullScreenAd, IInterstitialAd
{
    internal HouseInterstitial(HouseAdService service, HouseAdOverlay overlay, HouseAdCreative creative) : base(service, overlay, creative) { }

    public override bool IsVideo => false;

    public void Show() => ShowOnOverlay();
}
