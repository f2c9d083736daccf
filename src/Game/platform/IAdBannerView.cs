namespace Tessera.Game.Platform;

/// <summary>A banner place of the advertising service; the ad loaded into it shows there.</summary>
public interface IAdBannerView
{
    /// <summary>Loads a fresh banner into the view; a failed load leaves the view empty until the next load.</summary>
    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}
