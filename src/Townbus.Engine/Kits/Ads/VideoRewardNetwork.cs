using Townbus.Engine.Storage;

namespace Townbus.Engine.Kits.Ads;

/// <summary>
/// The second video network: it keeps one video ready and reports each request's outcome under a
/// key of the store the game chose: 1 when the video was watched to its end, 2 when none could be
/// shown. A video closed early reports nothing. Another video is fetched after each one.
/// </summary>
public sealed class VideoRewardNetwork
{
    public const string AdUnit = "video-network";
    public const int Watched = 1, Unavailable = 2;

    readonly AdNetwork network;
    readonly PreferenceStore store;
    RewardedAd? video;

    internal VideoRewardNetwork(AdNetwork network, PreferenceStore store, string outcomeKey)
    {
        this.network = network;
        this.store = store;
        OutcomeKey = outcomeKey;
    }

    public string OutcomeKey { get; }

    public bool IsReady => video?.IsLoaded() == true;

    /// <summary>Shows the ready video, or reports at once that there is none.</summary>
    public void Show()
    {
        if (!IsReady || network.Showing is not null)
        {
            store.SetInt(OutcomeKey, Unavailable);
            Fetch();
            return;
        }
        video!.Show();
    }

    internal void Advance()
    {
        if (video is null || video.State is AdState.FailedToLoad or AdState.Closed) Fetch();
    }

    /// <summary>A fresh video replaces one that was shown or failed; one still loading or ready is kept.</summary>
    void Fetch()
    {
        if (video is { State: AdState.Loading or AdState.Loaded or AdState.Showing }) return;
        video?.Destroy();
        video = new RewardedAd(network, AdUnit);
        video.OnUserEarnedReward += (_, _) => store.SetInt(OutcomeKey, Watched);
        video.LoadAd(new AdRequest.Builder().Build());
    }
}
