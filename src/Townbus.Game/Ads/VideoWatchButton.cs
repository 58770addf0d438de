using Townbus.Engine.Scenes;
using Townbus.Game.Menu;

namespace Townbus.Game.Ads;

/// <summary>
/// The free-cash dialog's watch control: in the menu it first marks the free-cash request, then it
/// tells the dialog and asks the second video network for a video. The network reports the outcome.
/// </summary>
public sealed class VideoWatchButton : Component
{
    public RewardedAdDialog? Dialog { get; set; }

    /// <summary>Set in the menu, whose own poll pays a free-cash request.</summary>
    public MainMenu? Menu { get; set; }

    public void Watch()
    {
        Menu?.FreeCash();
        Dialog?.ShowRewardedAd();
        if (Runtime.Ads.Videos is { } videos) videos.Show();
        else Runtime.Prefs.SetInt(State.ProgressKeys.RewardVideo, State.ProgressKeys.RewardUnavailable);
    }
}
