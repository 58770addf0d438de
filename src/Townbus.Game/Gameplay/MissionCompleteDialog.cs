using System.Globalization;
using Townbus.Engine.Audio;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The result of a finished level: the fare earned, the next level unlocked, a notice when a bus
/// still for sale has become affordable, and the way on: the next level, a restart, the menu or the garage.
/// With a network the fill waits two seconds, the time a full-screen advert would take.
/// </summary>
public sealed class MissionCompleteDialog : Component
{
    const float FillDelaySeconds = 2f;
    const int ShowroomBuses = 6;

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene
    public GameController? gameController;
    public AudioSource? audioSource;
    public Label? earningText;
    public Label? timeText;
    public SceneObject? newBusUnlockNotification;

    /// <summary>The price of the bus with the key "RCCBus" + n at index n − 1.</summary>
    public int[] busPrice = [];
#pragma warning restore IDE1006

    static GameManager Game => GameManager.Instance;

    /// <summary>True while the fill waits for its delay; the card holds its buttons back until then.</summary>
    public bool IsWaitingToFill => IsInvoking(nameof(missioncompleteads));

    protected override void OnEnable()
    {
        if (Runtime.Platform.NetworkReachable) Invoke(nameof(missioncompleteads), FillDelaySeconds);
        else missioncompleteads();
    }

    void missioncompleteads()
    {
        Runtime.Log.Write("mission complete--");
        ProgressRules.ApplyLevelUnlock(Runtime.Prefs, Game);
        if (earningText is not null) earningText.Text = Game.mission_reward.ToString(CultureInfo.InvariantCulture);
        if (timeText is not null) timeText.Text = Game.mission_end_time ?? "";
        audioSource?.Play();
        ScanAffordableBuses();
    }

    /// <summary>The first bus still for sale decides: shown when it is affordable, hidden when not.</summary>
    void ScanAffordableBuses()
    {
        int cash = ProgressRules.Cash(Runtime.Prefs);
        for (int n = 1; n <= ShowroomBuses; n++)
        {
            if (!ProgressRules.IsLocked(Runtime.Prefs, BusKey(n))) continue;
            if (cash > busPrice[n - 1])
            {
                newBusUnlockNotification?.SetActive(true);
                return;
            }
            newBusUnlockNotification?.SetActive(false);
        }
    }

    public static string BusKey(int n) => "RCCBus" + n.ToString(CultureInfo.InvariantCulture);

    public void Buttons(string name)
    {
        switch (name)
        {
            case "Restart":
                if (gameController is not null) gameController.isMissionComplete = false;
                Runtime.LoadScene(GameContent.GameplayScene);
                break;
            case "Menu":
                Runtime.LoadScene(GameContent.MenuScene);
                break;
            case "Garage":
                Game.isForGarage = true;
                Runtime.LoadScene(GameContent.MenuScene);
                break;
            case "Next":
                NextLevel();
                break;
        }
    }

    /// <summary>The next level in this scene, with the same bus where it stands, its fuel and its health.</summary>
    void NextLevel()
    {
        foreach (SceneObject stop in Game.bus_stops) SceneObject.Scene.Destroy(stop);
        Game.bus_stops.Clear();
        SceneObject[] levels = gameController?.levels ?? [];
        if (Game.mission_no >= 0 && Game.mission_no < levels.Length) levels[Game.mission_no].SetActive(false);
        Game.mission_no++;
        if (Game.mission_no < Game.totalMissions && Game.mission_no < levels.Length) levels[Game.mission_no].SetActive(true);
        if (gameController is not null) gameController.isMissionComplete = false;
        SceneObject.SetActive(false);
        gameController?.SetMissionState();
    }
}
