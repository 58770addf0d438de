using System.Globalization;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Engine.Kits.Ads;

/// <summary>
/// The full-screen card of a shown ad. It runs on real time while the game waits behind it: the
/// countdown, the video's progress, and the close control once closing is allowed.
/// </summary>
public sealed class AdCard : Component
{
    internal AdNetwork? Network { get; set; }
    internal FullScreenAd? Ad { get; set; }

    public Label? CountdownText { get; set; }
    public Label? StatusText { get; set; }
    public Image? Progress { get; set; }
    public SceneObject? CloseControl { get; set; }

    /// <summary>Real seconds the card has been up.</summary>
    public float Elapsed { get; private set; }

    bool IsRewarded => Ad?.IsRewarded == true;
    float RunSeconds => Ad?.RunSeconds ?? 0f;

    /// <summary>A rewarded video may be left at any time (for nothing); other ads once their countdown has run.</summary>
    public bool CanClose => IsRewarded || Elapsed >= RunSeconds;

    /// <summary>True once a rewarded video has been watched to its end.</summary>
    public bool Watched => IsRewarded && Elapsed >= RunSeconds;

    internal void Tick(float realSeconds)
    {
        Elapsed += realSeconds;
        if (Watched && Ad is not null) Network?.Finish(Ad);
        Show();
    }

    internal void Show()
    {
        float left = MathF.Max(0f, RunSeconds - Elapsed);
        string seconds = MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture);
        if (Progress is not null) Progress.FillAmount = RunSeconds <= 0f ? 1f : Elapsed / RunSeconds;
        CloseControl?.SetActive(CanClose);
        if (CountdownText is not null)
            CountdownText.Text = left > 0f ? (IsRewarded ? "Reward in " : "Close in ") + seconds : "";
        if (StatusText is not null)
            StatusText.Text = !IsRewarded ? "Advertisement" : Watched ? "Reward earned! Close to go on." : "Watch to the end for your reward";
    }

    /// <summary>The close control: the ad ends and its listeners hear it was closed.</summary>
    public void Close()
    {
        if (!CanClose || Ad is null || Network is null) return;
        Network.EndShow(Ad, notify: true);
    }
}
