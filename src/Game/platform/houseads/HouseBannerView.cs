namespace Tessera.Game.Platform.HouseAds;

/// <summary>The banner view handed to the game: a load fills the banner with the next house ad after the network's delay.</summary>
internal sealed class HouseBannerView(HouseAdService service, HouseBanner banner) : IAdBannerView
{
    private bool _destroyed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        // A banner view shows its ad itself; the answer only has to reach the game's thread to be drawn.
        service.Load(() => service.NextCreative(), (creative, error) => service.ExecuteInUpdate(() =>
        {
            if (_destroyed) return;
            if (creative is not null) banner.ShowCreative(creative);
            else banner.LoadFailed(error!);
        }));
    }

    public void Show() => banner.SetShown(true);

    public void Hide() => banner.SetShown(false);

    public void Destroy()
    {
        _destroyed = true;
        banner.SetShown(false);
    }
}
