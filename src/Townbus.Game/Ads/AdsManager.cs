using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;

namespace Townbus.Game.Ads;

/// <summary>Keeps one full-screen ad loaded and shows it when asked, as soon as it is ready.</summary>
public sealed class AdsManager : Component
{
    public const string InterstitialUnit = "ca-app-pub-0000000000000000/1000000001";

#pragma warning disable IDE1006 // the game's own names
    public static AdsManager? instance;
    InterstitialAd? advertisement;
#pragma warning restore IDE1006

    static AdsManager() => ProcessStatics.Register(() => instance = null);

    /// <summary>True when a show would put the ad on screen at once.</summary>
    public bool InterstitialReady => advertisement?.IsLoaded() == true;

    /// <summary>The ad loading or loaded now, for tests.</summary>
    public InterstitialAd? Current => advertisement;

    protected override void Start()
    {
        instance = this;
        InterstitialRequest(null, EventArgs.Empty);
    }

    public void InterstitialRequest(object? sender, EventArgs args)
    {
        advertisement?.Destroy();
        advertisement = new InterstitialAd(Runtime.Ads, InterstitialUnit);
        advertisement.OnAdClosed += InterstitialRequest;
        advertisement.LoadAd(new AdRequest.Builder().Build());
    }

    public void InterstitialOpen(bool Open)
    {
        if (!Open) return;
        Runtime.Log.Write("Çalıştı");
        StartSequence(nameof(InterstitialShow));
    }

    IEnumerator<Wait?> InterstitialShow()
    {
        while (true)
        {
            if (advertisement?.IsLoaded() == true)
            {
                advertisement.Show();
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }
}
