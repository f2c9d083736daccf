namespace Tessera.Game.Platform.HouseAds;

/// <summary>A house rewarded video: the reward is reported, from a worker thread, when the video reaches its end.</summary>
public sealed class HouseRewardedAd : HouseFullScreenAd, IRewardedAd
{
    private Action<AdReward>? _onReward;

    internal HouseRewardedAd(HouseAdService service, HouseAdOverlay overlay, HouseAdCreative creative) : base(service, overlay, creative) { }

    public override bool IsVideo => true;

    public void Show(Action<AdReward> onUserEarnedReward)
    {
        _onReward = onUserEarnedReward;
        ShowOnOverlay();
    }

    internal override void Finished()
    {
        var reward = _onReward;
        _onReward = null;
        if (reward is not null) Service.OffThread(() => reward(new AdReward("coins", 1)));
    }
}
