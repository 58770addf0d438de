namespace Townbus.Engine.Kits.Ads;

/// <summary>A video that earns a reward when it is watched to its end; closed early, it earns nothing.</summary>
public sealed class RewardedAd(AdNetwork network, string adUnitId) : FullScreenAd(network, adUnitId)
{
    readonly AdNetwork network = network;
    bool earned;

    public event EventHandler<Reward>? OnUserEarnedReward;

    internal override float RunSeconds => network.Settings.RewardedVideoSeconds;
    internal override bool IsRewarded => true;

    protected override void ClearHandlers() => OnUserEarnedReward = null;

    internal override void Finished()
    {
        if (earned) return;
        earned = true;
        OnUserEarnedReward?.Invoke(this, new Reward("Reward", 1));
    }
}
