namespace Townbus.Engine.Kits.Ads;

/// <summary>
/// An ad that covers the screen, for one ad unit: it loads once with a request, reports itself
/// loaded after the network's latency, shows at most once and tells when it was closed. Each
/// notification is raised at most once.
/// </summary>
public abstract class FullScreenAd
{
    readonly AdNetwork network;
    double loadLeft;
    bool willFill;

    protected FullScreenAd(AdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public AdState State { get; private set; } = AdState.Idle;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Seconds the ad runs before it may be closed with its purpose done.</summary>
    internal abstract float RunSeconds { get; }

    /// <summary>True for a video that earns a reward when watched to the end.</summary>
    internal abstract bool IsRewarded { get; }

    /// <summary>Starts loading; a second request for an ad already asked for is ignored.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (State != AdState.Idle) return;
        State = AdState.Loading;
        loadLeft = network.Settings.LatencySeconds;
        willFill = network.DecideFill();
        network.Track(this);
    }

    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>Covers the screen with the ad if it is loaded and nothing else is showing; otherwise nothing happens.</summary>
    public void Show()
    {
        if (State != AdState.Loaded || network.Showing is not null) return;
        State = AdState.Showing;
        network.BeginShow(this);
    }

    /// <summary>Lets the ad go: it loads, shows and notifies no more.</summary>
    public void Destroy()
    {
        if (State == AdState.Showing) network.EndShow(this, notify: false);
        State = AdState.Destroyed;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdClosed = null;
        ClearHandlers();
        network.Forget(this);
    }

    protected abstract void ClearHandlers();

    /// <summary>Counts down a load; true once the ad is settled (loaded or failed) and needs no more counting.</summary>
    internal bool AdvanceLoad(double realSeconds)
    {
        if (State != AdState.Loading) return true;
        loadLeft -= realSeconds;
        if (loadLeft > 1e-9) return false;
        if (willFill)
        {
            State = AdState.Loaded;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            State = AdState.FailedToLoad;
            var error = new AdErrorEventArgs(network.Online ? "No fill" : "Network unavailable");
            network.ReportFailure(error);
            OnAdFailedToLoad?.Invoke(this, error);
        }
        return true;
    }

    /// <summary>The video reached its end while showing.</summary>
    internal virtual void Finished() { }

    internal void Closed(bool notify)
    {
        if (State != AdState.Showing) return;
        State = AdState.Closed;
        if (notify) OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
