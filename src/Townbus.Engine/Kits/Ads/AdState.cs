namespace Townbus.Engine.Kits.Ads;

/// <summary>Where an ad object is in its life: it loads once, shows at most once, and is then closed or destroyed.</summary>
public enum AdState
{
    Idle,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    Closed,
    Destroyed,
}
