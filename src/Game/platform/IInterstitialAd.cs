namespace Tessera.Game.Platform;

/// <summary>A loaded full-screen advertisement, shown once.</summary>
public interface IInterstitialAd
{
    /// <summary>The network's description of the response that served this ad; empty when it gave none.</summary>
    string ResponseInfo { get; }

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    bool CanShowAd();

    void Show();

    void Destroy();

    /// <summary>Raised once the player has closed the ad; it may arrive on any thread.</summary>
    event Action? OnAdFullScreenContentClosed;
}
