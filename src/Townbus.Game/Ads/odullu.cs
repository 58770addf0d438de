using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Ads;

#pragma warning disable CS8981, IDE1006 // the game's own name for its rewarded-video component
/// <summary>The gameplay scene's rewarded video: the refill and repair buttons show it through <see cref="instance"/>.</summary>
public sealed class odullu : Component
#pragma warning restore CS8981, IDE1006
{
#pragma warning disable IDE1006
    public static odullu? instance;
#pragma warning restore IDE1006

    static odullu() => ProcessStatics.Register(() => instance = null);

    protected override void Start() => instance = this;

    public void ShowRewardedAd() { }
}
