using System.Globalization;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Ads;

/// <summary>
/// The free-cash dialog of the second video network. While it is open it watches for the outcome
/// of a video: a finished one pays 200, none available says so. Whichever poll of the scene reads
/// the outcome first handles it, and sets it back so no other pays it again.
/// </summary>
public sealed class RewardedAdDialog : Component
{
    public const string ObjectName = "RewardedAdDialog";
    public const int PollReward = 200, CompletedReward = 2000;

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public SceneObject? addNotAvailableDialog;
    public SceneObject? rewardDoneDialog;
    public Label? userEarningText;
#pragma warning restore IDE1006

    protected override void Update()
    {
        var prefs = Runtime.Prefs;
        int outcome = prefs.GetInt(ProgressKeys.RewardVideo);
        if (outcome == ProgressKeys.RewardWatched)
        {
            prefs.SetInt(ProgressKeys.RewardVideo, ProgressKeys.RewardNone);
            ProgressRules.AddCash(prefs, PollReward);
            if (SceneObject.Scene.Find("UserEarningText")?.GetComponent<Label>() is Label cash) cash.Text = CashText;
            rewardDoneDialog?.SetActive(true);
        }
        else if (outcome == ProgressKeys.RewardUnavailable)
        {
            prefs.SetInt(ProgressKeys.RewardVideo, ProgressKeys.RewardNone);
            addNotAvailableDialog?.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        if (userEarningText is not null) userEarningText.Text = CashText;
    }

    // A closed dialog opens again on its offer, not on the message it was left showing.
    protected override void OnDisable() => HideMessages();

    public void ShowRewardedAd() => Runtime.Log.Write("rewarded btn click");

    public void Close()
    {
        HideMessages();
        SceneObject.SetActive(false);
    }

    public void OnAdCompleted()
    {
        ProgressRules.AddCash(Runtime.Prefs, CompletedReward);
        if (userEarningText is not null) userEarningText.Text = CashText;
        rewardDoneDialog?.SetActive(true);
    }

    public void OnAdFailed() => SceneObject.SetActive(false);

    void HideMessages()
    {
        addNotAvailableDialog?.SetActive(false);
        rewardDoneDialog?.SetActive(false);
    }

    string CashText => ProgressRules.Cash(Runtime.Prefs).ToString(CultureInfo.InvariantCulture);
}
