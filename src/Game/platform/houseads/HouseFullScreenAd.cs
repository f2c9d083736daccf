namespace Tessera.Game.Platform.HouseAds;

/// <summary>What the interstitial and the rewarded video share: loaded once, shown once on the overlay, closed once.</summary>
public abstract class HouseFullScreenAd
{
    private readonly HouseAdOverlay _overlay;
    private bool _shown, _destroyed;

    private protected HouseFullScreenAd(HouseAdService service, HouseAdOverlay overlay, HouseAdCreative creative)
    {
        Service = service;
        _overlay = overlay;
        Creative = creative;
    }

    public HouseAdCreative Creative { get; }

    private protected HouseAdService Service { get; }

    public abstract bool IsVideo { get; }

    public string ResponseInfo => "house advertisement '" + Creative.Feature + "'";

    public event Action? OnAdFullScreenContentClosed;

    public bool CanShowAd() => !_shown && !_destroyed;

    public void Destroy() => _destroyed = true;

    private protected void ShowOnOverlay()
    {
        if (!CanShowAd()) return;
        _shown = true;
        // Another ad on screen: this one is spent unseen and says so, as a network's failed show does.
        if (!_overlay.Show(this)) Closed();
    }

    /// <summary>The video reached its end.</summary>
    internal virtual void Finished() { }

    internal void Closed()
    {
        var closed = OnAdFullScreenContentClosed;
        Service.OffThread(() => closed?.Invoke());
    }
}
