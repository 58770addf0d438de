namespace Townbus.Engine.Kits.Ads;

/// <summary>A full-screen ad between moments of play; it can be closed once its countdown has run.</summary>
public sealed class InterstitialAd(AdNetwork network, string adUnitId) : FullScreenAd(network, adUnitId)
{
    readonly AdNetwork network = network;

    internal override float RunSeconds => network.Settings.InterstitialSeconds;
    internal override bool IsRewarded => false;

    protected override void ClearHandlers() { }
}
