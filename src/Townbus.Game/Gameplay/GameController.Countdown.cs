using Townbus.Engine;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The countdown. It follows the game clock in whole seconds; a minute rolls over from 0 straight to
/// 59, so the display never shows 00 seconds and every minute lasts 59 s. When the clock jumps by more
/// than a second between two frames (a stall, a paused process), every second it passed is counted
/// in order, so neither a roll-over nor the low-time warning is skipped.
/// </summary>
public sealed partial class GameController
{
    const int WarningAtSeconds = 10;
    const float NetworkFailDelaySeconds = 2f;
    static readonly Color warningRed = Color.FromHex("#ff3b3b");

    /// <summary>What putting the bus back on the road costs in a level, in seconds of the countdown.</summary>
    public const int ResetPenaltySeconds = 10;

    /// <summary>The last whole second of game clock the countdown has counted.</summary>
    int countedUpTo;
    int resetsCharged;

    /// <summary>Takes the reset's seconds off the countdown, keeping its 59-second minutes.</summary>
    void ChargeForResets()
    {
        int resets = busRecovery?.ResetCount ?? 0;
        if (resets <= resetsCharged) return;
        int penalty = (resets - resetsCharged) * ResetPenaltySeconds;
        resetsCharged = resets;
        if (pick_current_time) return;
        int now = countedUpTo;
        int left = Math.Max(0, minutes * 59 + seconds - (now - current_time) - penalty);
        minutes = left > 0 ? (left - 1) / 59 : 0;
        seconds = left - 59 * minutes;
        current_time = now;
        Runtime.Log.Write($"bus put back on the road: {penalty} s off the countdown");
    }

    void Timer()
    {
        ChargeForResets();
        int now = (int)Math.Floor(Runtime.Clock.Time);
        if (pick_current_time)
        {
            current_time = now;
            countedUpTo = now;
            pick_current_time = false;
        }
        // Count each second the clock passed, one by one; a frame inside the same second counts it again (no change).
        int from = Math.Min(countedUpTo + 1, now);
        for (int second = from; second <= now; second++)
        {
            countedUpTo = second;
            if (!CountdownStep(second)) break;
        }
    }

    /// <summary>One step of the countdown at the whole second <paramref name="now"/>; false once the time is up.</summary>
    bool CountdownStep(int now)
    {
        int left = seconds - (now - current_time);
        if (minutes <= 0 && left < 1)
        {
            TimeUp();
            return false;
        }
        if (left == 0)
        {
            minutes--;
            seconds = 59;
            current_time = now;
            left = 59;
        }
        CalculatePrefix(left);
        if (mission_time_text is not null)
            mission_time_text.Text = minutes_prefix + minutes + ":" + seconds_prefix + left;
        if (minutes == 0 && left == WarningAtSeconds) StartLowTimeWarning();
        return true;
    }

    void TimeUp()
    {
        if (isMissionFailed) return;
        // One pending failure is enough: the frames until it runs would only repeat its log line.
        if (Runtime.Platform.NetworkReachable)
        {
            if (!IsInvoking(nameof(missionads))) Invoke(nameof(missionads), NetworkFailDelaySeconds);
        }
        else missionads();
    }

    void CalculatePrefix(int temp_seconds)
    {
        seconds_prefix = temp_seconds <= 9 ? "0" : "";
        minutes_prefix = minutes <= 9 ? "0" : "";
    }

    void StartLowTimeWarning()
    {
        if (mission_time_text is null) return;
        mission_time_text.Color = warningRed.WithAlpha(mission_time_text.Color.A);
        Blink(mission_time_text.SceneObject, TimeBlinkSeconds);
    }

    void missionads()
    {
        Runtime.Log.Write("level failed");
        isMissionFailed = true;
        missionFailedDialog?.SetActive(true);
    }

    /// <summary>The countdown as the player reads it, such as "02:30"; empty once the level is complete.</summary>
    public string CountdownText => mission_time_text?.Text ?? "";
}
