using System.Globalization;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Ads;

#pragma warning disable CS8981, IDE1006 // the game's own name for its rewarded-video component
/// <summary>
/// The gameplay scene's rewarded video: one ad loads when the scene starts and a fresh one after
/// each close. The refill and repair buttons show it through <see cref="instance"/>; what they
/// grant does not wait for it.
/// </summary>
public sealed class odullu : Component
#pragma warning restore CS8981, IDE1006
{
    public const string DefaultRewardedUnit = "ca-app-pub-0000000000000000/2000000001";
    public const int CashReward = 1000;

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public static odullu? instance;
    RewardedAd? rewardedAd;
    public Label? userEarningText;
    public SceneObject? rewardDoneDialog;
    public string RewardedvideoIDAndroid = DefaultRewardedUnit;
#pragma warning restore IDE1006

    static odullu() => ProcessStatics.Register(() => instance = null);

    /// <summary>The ad loading or loaded now, for the display and tests.</summary>
    public RewardedAd? Current => rewardedAd;

    protected override void Start()
    {
        instance = this;
        Runtime.Ads.Initialize(() => { });
        rewardedAd = CreateAndLoad();
    }

    RewardedAd CreateAndLoad()
    {
        var ad = new RewardedAd(Runtime.Ads, RewardedvideoIDAndroid);
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd(new AdRequest.Builder().Build());
        return ad;
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd?.IsLoaded() == true) rewardedAd.Show();
    }

    public void CoinShowRewardedAd()
    {
        if (rewardedAd?.IsLoaded() != true) return;
        rewardedAd.Show();
        Method(true);
    }

    public void Method(bool success)
    {
        if (!success) return;
        Runtime.Log.Write("Showed");
        ProgressRules.AddCash(Runtime.Prefs, CashReward);
        if (userEarningText is not null) userEarningText.Text = ProgressRules.Cash(Runtime.Prefs).ToString(CultureInfo.InvariantCulture);
        rewardDoneDialog?.SetActive(true);
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => rewardedAd = CreateAndLoad();

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) { }

    public void HandleUserEarnedReward(object? sender, Reward args) { }

    /// <summary>Kept for a load that fails; the network already tells the log once, so it is not attached.</summary>
    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args)
        => Runtime.Log.Write("Ödüllü reklam yüklenirken bir hata oluştu: " + args.Message);
}
