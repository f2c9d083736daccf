namespace Tessera.Game.Platform.HouseAds;

/// <summary>How the house advertisements behave: the network's delays, the ads' lengths, and a load failure a test can ask for.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Seconds of game time the service takes to start, and to answer each load.</summary>
    public float InitializeSeconds { get; init; } = 0.5f;
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Seconds an interstitial shows before it can be closed.</summary>
    public float InterstitialCloseDelay { get; init; } = 3f;

    /// <summary>The length of a rewarded video.</summary>
    public float VideoSeconds { get; init; } = 10f;

    /// <summary>While set, every load answers with this error text instead of an ad (read when the load is answered).</summary>
    public volatile string? FailLoadsWith;
}
