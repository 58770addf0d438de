using Townbus.Engine.Scenes;

namespace Townbus.Game.Ads;

/// <summary>
/// Shows a full-screen ad when a level has ended, finished or failed, and never while the bus is
/// being driven: only an ad that is already loaded, so it appears over the result at once, and
/// only after a few minutes of play since the last one.
/// </summary>
public sealed class InterstitialMoments : Component
{
    public const double MinutesBetween = 3;

    public AdsManager? Ads { get; set; }
    public SceneObject? CompleteDialog { get; set; }
    public SceneObject? FailedDialog { get; set; }

    bool resultShown;

    protected override void Update()
    {
        bool shown = CompleteDialog is { ActiveInHierarchy: true } || FailedDialog is { ActiveInHierarchy: true };
        if (shown && !resultShown) OfferAd();
        resultShown = shown;
    }

    void OfferAd()
    {
        if (Ads is not { InterstitialReady: true }) return;
        double playedSince = Runtime.Clock.UnscaledTime - (Runtime.Ads.LastShownAt ?? 0);
        if (playedSince < MinutesBetween * 60) return;
        Ads.InterstitialOpen(true);
    }
}
