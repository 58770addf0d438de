using Townbus.Engine.Animation;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// One level's layout: its passengers with their start points, its stop templates and stop positions
/// in serving order, the dwell time at each stop, the last station's name, the fare and the time limit.
/// The first time the level object is shown it puts the passengers on their start points, gives each
/// the stations where it boards and alights, and places the level's stations, only the first visible.
/// </summary>
public sealed class MissionHandler : Component
{
#pragma warning disable IDE1006 // the names are the game's own, shared with the bus and the controller
    public SceneObject?[] passanger = [null];
    public Template?[] busstops = [null];
    public SceneObject?[] passanger_pos = [null];
    public SceneObject?[] busstops_pos = [null];
    public float[] stopTimer = [];
    public string last_stop = "";
    public int fair;
    public int missionMinutes;
    public int missionSeconds;
#pragma warning restore IDE1006

    /// <summary>The town's names of the level's stops in serving order, as the player reads them ("Central Station" …).</summary>
    public IReadOnlyList<string> StopNames { get; set; } = [];

    static GameManager Game => GameManager.Instance;

    protected override void Start()
    {
        PlacePassengers();
        ApplyBoardingRule();
        Game.bus_stops.Clear();
        CreateStations();
    }

    void PlacePassengers()
    {
        for (int k = 0; k < passanger_pos.Length; k++)
        {
            Transform? at = passanger_pos[k]?.Transform;
            Transform? who = passanger[k]?.Transform;
            if (at is null || who is null) continue;
            who.Position = at.Position;
            who.Rotation = at.Rotation;
        }
    }

    void ApplyBoardingRule()
    {
        int level = Game.mission_no;
        for (int k = 0; k < passanger.Length; k++)
        {
            SceneObject? person = passanger[k];
            if (person is null) continue;
            person.SetActive(true);
            BusPassanger? rider = person.GetComponent<BusPassanger>();
            if (rider is not null) rider.isToWalk = false;
            person.GetComponent<Animator>()?.SetBool("Walk", false);
            if (level == 8) Runtime.Log.Write(passanger.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (rider is null || BoardingRule.For(level, k) is not var (pick, drop)) continue;
            if (level is >= 10 and <= 14 && k == 2) Runtime.Log.Write("Called");
            rider.pickStop = pick;
            rider.dropStop = drop;
        }
    }

    /// <summary>The maps label a station with the town's name for the stop, not the template's.</summary>
    void NameOnTheMaps(SceneObject station, int k)
    {
        if (k < StopNames.Count && station.Transform.Find("MapMarker")?.SceneObject.GetComponent<MapMarker>() is MapMarker marker)
            marker.Label = StopNames[k];
    }

    void CreateStations()
    {
        for (int k = 0; k < busstops_pos.Length; k++)
        {
            Transform? at = busstops_pos[k]?.Transform;
            Template? template = k < busstops.Length ? busstops[k] : null;
            if (at is null || template is null) continue;
            if (Game.mission_no == 3) Runtime.Log.Write("Mission 1");
            SceneObject station = SceneObject.Scene.Instantiate(template, at.Position, at.Rotation);
            if (Game.mission_no == 3) Runtime.Log.Write(station.Name);
            Game.bus_stops.Add(station);
            NameOnTheMaps(station, k);
            if (k != 0) station.SetActive(false);
        }
    }
}
