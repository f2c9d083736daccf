namespace Tessera.Game.Platform;

/// <summary>A loaded rewarded video, shown once; the reward is reported only when it has been watched to its end.</summary>
public interface IRewardedAd
{
    /// <summary>The network's description of the response that served this ad; empty when it gave none.</summary>
    string ResponseInfo { get; }

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    bool CanShowAd();

    /// <summary>Shows the video; <paramref name="onUserEarnedReward"/> is called, on any thread, if the player earns the reward.</summary>
    void Show(Action<AdReward> onUserEarnedReward);

    void Destroy();

    /// <summary>Raised once the player has closed the video, watched or not; it may arrive on any thread.</summary>
    event Action? OnAdFullScreenContentClosed;
}
