using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;

namespace Townbus.Engine.Kits.Ads;

/// <summary>
/// The simulated advertising network of a running game. Loads take the settings' latency of real
/// time and fill at the settings' rate, decided by a seeded random source so a run repeats; with
/// no network connection nothing ever loads. A shown ad covers the screen with a card of the
/// game's own adverts; while it is up the game is suspended and silent, as on a phone.
/// </summary>
public sealed class AdNetwork
{
    const int SeedSalt = 0x5AD5;

    readonly GameRuntime runtime;
    readonly GameRandom random;
    readonly List<FullScreenAd> loading = [];
    bool failureLogged;
    Action? initialized;
    AdCard? card;

    public AdNetwork(GameRuntime runtime, int seed)
    {
        this.runtime = runtime;
        random = new GameRandom(seed ^ SeedSalt);
    }

    public AdSettings Settings { get; set; } = new();

    /// <summary>The adverts a filled request shows; the game sets its own.</summary>
    public IReadOnlyList<HouseAd> HouseAds { get; set; } = [new("Townbus", "Drive the town's buses.", Color.FromHex("#ffc629"))];

    public bool Online => runtime.Platform.NetworkReachable;

    /// <summary>The ad on screen now, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Real seconds of play (the unscaled clock) when the last ad went on screen; null before the first.</summary>
    public double? LastShownAt { get; private set; }

    /// <summary>The card that shows it.</summary>
    public AdCard? Card => card;

    /// <summary>True while an ad covers the screen: the game's frame steps, physics and clock wait.</summary>
    public bool SuspendsGame => Showing is not null;

    /// <summary>The second video network, once the game has chosen the key it reports to.</summary>
    public VideoRewardNetwork? Videos { get; private set; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs at the next frame.</summary>
    public void Initialize(Action? onComplete) => initialized += onComplete ?? (() => { });

    public VideoRewardNetwork UseVideoNetwork(string outcomeKey) => Videos ??= new VideoRewardNetwork(this, runtime.Prefs, outcomeKey);

    /// <summary>Moves loads and the shown ad on by one frame of real time.</summary>
    public void Advance(double realSeconds)
    {
        if (initialized is Action done)
        {
            initialized = null;
            done();
        }
        foreach (FullScreenAd ad in loading.ToArray())
            if (ad.AdvanceLoad(realSeconds)) loading.Remove(ad);
        Videos?.Advance();
        card?.Tick((float)realSeconds);
    }

    /// <summary>A scene going away takes its card with it; the ad ends without notifications, as its listeners are gone.</summary>
    public void SceneUnloading()
    {
        if (Showing is FullScreenAd ad) EndShow(ad, notify: false);
    }

    internal bool DecideFill()
    {
        double draw = random.NextDouble();
        return Online && draw < Settings.FillRate;
    }

    internal void Track(FullScreenAd ad)
    {
        if (!loading.Contains(ad)) loading.Add(ad);
    }

    internal void Forget(FullScreenAd ad) => loading.Remove(ad);

    /// <summary>A failed load is told once, so an offline session does not fill the log.</summary>
    internal void ReportFailure(AdErrorEventArgs error)
    {
        if (failureLogged) return;
        failureLogged = true;
        runtime.Log.Write($"ads: an ad could not be loaded ({error.Message}); the game goes on without it");
    }

    /// <summary>While true nothing is put on screen: a show ends at once, as one that had no screen to go on. The demo sets it.</summary>
    public bool Suppressed { get; set; }

    internal void BeginShow(FullScreenAd ad)
    {
        Scene? scene = runtime.ActiveScene;
        if (scene is null || Suppressed) { ad.Closed(notify: true); return; }
        Showing = ad;
        LastShownAt = runtime.Clock.UnscaledTime;
        HouseAd advert = HouseAds.Count == 0 ? new HouseAd("Townbus", "", Color.White) : HouseAds[random.Range(0, HouseAds.Count)];
        card = AdCardBuilder.Build(scene, this, ad, advert);
        runtime.AudioBackend.SetMuted(true);
    }

    internal void Finish(FullScreenAd ad) => ad.Finished();

    internal void EndShow(FullScreenAd ad, bool notify)
    {
        if (Showing != ad) return;
        Showing = null;
        if (card is not null && !card.SceneObject.IsDestroyed) card.SceneObject.Scene.Destroy(card.SceneObject);
        card = null;
        runtime.AudioBackend.SetMuted(false);
        ad.Closed(notify);
    }
}
