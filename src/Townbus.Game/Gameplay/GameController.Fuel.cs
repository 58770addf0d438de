using Townbus.Engine;
using Townbus.Engine.Storage;
using Townbus.Game.Ads;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Keeping a level going: fuel bought at a station, a full tank or a repaired bus for watching a
/// video, and the check at the end of every frame step that grants what a finished video earned.
/// Refill and repair are granted when asked for, so nothing depends on a video being available.
/// </summary>
public sealed partial class GameController
{
    static readonly Color fullBar = Color.White;

    public void FillTank(float tfuel)
    {
        fuel += tfuel;
        if (fuel_bar is not null)
        {
            fuel_bar.Color = fullBar.WithAlpha(fuel_bar.Color.A);
            fuel_bar.FillAmount = fuel / 100f;
        }
        is_allow = true;
        if (fuel > 0f) isFuelEmpty = true;
        else if (Runtime.Platform.NetworkReachable) Invoke(nameof(fuelAds), NetworkFailDelaySeconds);
        else fuelAds();
    }

    void fuelAds()
    {
        Runtime.Log.Write("level failed");
        isMissionFailed = true;
        missionFailedDialog?.SetActive(true);
    }

    public void WatchAdToRefillFuelTank()
    {
        Runtime.Prefs.SetInt(ProgressKeys.FillFuel, 1);
        odullu.instance?.ShowRewardedAd();
        Method(true);
    }

    public void Method(bool success)
    {
        if (success)
        {
            fuel = 100f;
            if (fuel_bar is not null)
            {
                fuel_bar.Color = fullBar;
                fuel_bar.FillAmount = 1f;
            }
            isFuelEmpty = true;
            is_allow = true;
            if (fuel_bar is not null) Runtime.Tweens.CancelAll(fuel_bar.SceneObject);
            ClearEmptyTankFailure();
        }
        watchAdToRefillTankDialog?.SetActive(false);
    }

    /// <summary>
    /// The empty tank marked the level failed; a full tank lifts that mark, so the countdown can
    /// end the level again and a completed level stops its frame steps. A level that really
    /// failed (its failed dialog is up) stays failed.
    /// </summary>
    void ClearEmptyTankFailure()
    {
        if (missionFailedDialog is { ActiveSelf: true }) return;
        isMissionFailed = false;
    }

    public void RepairBus()
    {
        Runtime.Prefs.SetInt(ProgressKeys.RepairBus, 1);
        odullu.instance?.ShowRewardedAd();
        RepairBusSuccess(true);
    }

    public void RepairBusSuccess(bool success)
    {
        if (success)
        {
            health = 100f;
            if (healthBar is not null)
            {
                healthBar.FillAmount = 1f;
                Runtime.Tweens.CancelAll(healthBar.SceneObject);
                Runtime.Tweens.Alpha(healthBar.SceneObject, 1f, 0f);
            }
        }
        repairBusDialog?.SetActive(false);
    }

    /// <summary>Grants what a finished video was asked for; a video that could not be shown takes nothing back.</summary>
    void CheckReward()
    {
        PreferenceStore prefs = Runtime.Prefs;
        int outcome = prefs.GetInt(ProgressKeys.RewardVideo);
        if (outcome == ProgressKeys.RewardWatched)
        {
            prefs.SetInt(ProgressKeys.RewardVideo, ProgressKeys.RewardNone);
            if (prefs.GetInt(ProgressKeys.FillFuel) == 1)
            {
                Method(true);
                prefs.SetInt(ProgressKeys.FillFuel, 0);
            }
            if (prefs.GetInt(ProgressKeys.RepairBus) == 1)
            {
                RepairBusSuccess(true);
                prefs.SetInt(ProgressKeys.RepairBus, 0);
            }
        }
        else if (outcome == ProgressKeys.RewardUnavailable)
        {
            prefs.SetInt(ProgressKeys.RewardVideo, ProgressKeys.RewardNone);
        }
    }
}
