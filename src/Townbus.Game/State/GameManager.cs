using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;

namespace Townbus.Game.State;

/// <summary>
/// Carries the player's choices and a few flags from the menu into the gameplay scene, from
/// level to level and back. One per process, created on first use, never saved: whatever must
/// outlive the process goes through the progress keys.
/// </summary>
public sealed class GameManager
{
    static GameManager? instance;

    static GameManager() => ProcessStatics.Register(() => instance = null);

    GameManager() { }

    /// <summary>The one game state object of this process.</summary>
    public static GameManager Instance => instance ??= new GameManager();

#pragma warning disable IDE1006 // the names are the game's own, shared with the scenes
    public int totalMissions = 15;
    public int mission_reward;
    public string? mission_end_time;
    public int mission_no;
    public int bus_number;
    public string destination_scene_name = "Level1";
    public bool is_continuou;
    public string bus_name = "RCCBus1";
    public int current_bus_index;
    public int mission_minutes = 2;
    public int mission_seconds = 30;
    public bool isFirstTimeGamePlay = true;
    public int controllerType;
    public bool isToBusUnLock;
    public int unlockBusIndex;
    public bool fromFuelStation;
    public bool isHowToPlay;
    public List<SceneObject> bus_stops = new();
    public bool isForGarage;
#pragma warning restore IDE1006
}
