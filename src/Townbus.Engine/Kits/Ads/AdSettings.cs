namespace Townbus.Engine.Kits.Ads;

/// <summary>How the simulated ad network behaves on this machine: how long a load takes, how often one fills, how long ads run.</summary>
public sealed record AdSettings
{
    /// <summary>Real seconds from a load request to "is loaded" (or to the failure).</summary>
    public float LatencySeconds { get; init; } = 1.5f;

    /// <summary>The share of loads that find an ad, 0 to 1; 0 never fills.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Real seconds before a full-screen ad can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Real seconds a rewarded video runs before it earns its reward.</summary>
    public float RewardedVideoSeconds { get; init; } = 12f;
}
