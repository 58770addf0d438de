using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Game.Bus;

/// <summary>
/// What happens on and around the bus in a level: it notices stops, fuel stations and water, parks
/// at a stop after three seconds in its bay, opens and closes the doors and sends the passengers to
/// their seats or off the bus, counts the stops served, completes the level after the last one, and
/// turns collisions with pedestrians and traffic cars into damage.
/// </summary>
public sealed class BusController : Component
{
    public const string StationTag = "BusStation", WaterTag = "Water", FuelStationTag = "FuelStation";
    public const string MaleTag = "Pedestrain", FemaleTag = "FemalePedestrain", CarTag = "TrafficCar";
    public const float ParkAfterSeconds = 3f, ParkNowAfterSeconds = 1f, FuelDialogAfterSeconds = 3f;
    const float HitSpeedThreshold = 10f, PedestrianDamage = 10f;
    static readonly Vector3 outOfPlay = new(50000f, 50000f, 50000f);

#pragma warning disable IDE1006 // the names are the game's own, shared with the controller and the passengers
    public Transform[] seats = [];
    public Animator? anim;
    GameController? gameController;
    MissionHandler? missionHandler;
    Transform? parkingPos;
    readonly List<Transform> tempSeats = new();
    int countBusStop;
    Rigidbody? rigid;
    public SceneObject? headsLight;
#pragma warning restore IDE1006

    double parkingSince = double.NaN;

    /// <summary>Seconds of the bay's three that are still to wait, while the bus waits in a station's volume; else null.</summary>
    public float? ParkingSecondsLeft => double.IsNaN(parkingSince)
        ? null
        : MathF.Max(0f, ParkAfterSeconds - (float)(Runtime.Clock.Time - parkingSince));

    /// <summary>True from the snap into the bay until the doors close again.</summary>
    public bool IsParked { get; private set; }

    /// <summary>Index of the stop being served in the current level, from 0.</summary>
    public int CurrentStop => countBusStop;

    public int FreeSeatCount => tempSeats.Count;

    static GameManager Game => GameManager.Instance;

    protected override void Start()
    {
        rigid = SceneObject.GetComponent<Rigidbody>();
        tempSeats.AddRange(seats);
        gameController = SceneObject.Scene.Find(GameController.ObjectName)?.GetComponent<GameController>();
        missionHandler = LevelAt(Game.mission_no);
    }

    MissionHandler? LevelAt(int missionNo)
    {
        SceneObject[] levels = gameController?.levels ?? [];
        if (levels.Length == 0) return null;
        return levels[Math.Clamp(missionNo, 0, levels.Length - 1)].GetComponent<MissionHandler>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (gameController is null) return;   // free drive has stops to visit but no doors to work
        switch (other.Tag)
        {
            case StationTag:
                parkingPos = other.SceneObject.Transform;
                StopSequence(nameof(ParkBus));
                StartSequence(nameof(ParkBus));
                break;
            case WaterTag:
                gameController?.missionFailedDialog?.SetActive(true);
                break;
            case FuelStationTag:
                StopSequence(nameof(EnableFuelStationDialog));
                StartSequence(nameof(EnableFuelStationDialog));
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        switch (other.Tag)
        {
            case StationTag:
                StopSequence(nameof(ParkBus));
                parkingSince = double.NaN;
                break;
            case FuelStationTag:
                StopSequence(nameof(EnableFuelStationDialog));
                break;
        }
    }

    /// <summary>The stop counts as reached only when the bus stays in the bay for the whole wait.</summary>
    IEnumerator<Wait?> ParkBus()
    {
        parkingSince = Runtime.Clock.Time;
        yield return Wait.ForSeconds(ParkAfterSeconds);
        parkingSince = double.NaN;
        parkingPos?.Find("MapMarker")?.SceneObject.SetActive(false);
        gameController?.SetScreenBlack();
        Invoke(nameof(ParkNow), ParkNowAfterSeconds);
    }

    /// <summary>Runs behind the black cover: the bus stands in its bay and the camera looks at the door.</summary>
    void ParkNow()
    {
        if (rigid is not null) rigid.Constraints = RigidbodyConstraints.FreezeAll;
        CarController? car = SceneObject.GetComponent<CarController>();
        if (car is not null) car.CanControl = false;
        IsParked = true;
        if (parkingPos is null) return;

        string model = Game.bus_name.Length > 0 ? Game.bus_name[^1..] : "";
        if (parkingPos.Find("BusPos" + model) is Transform bay)
        {
            Transform.Position = new Vector3(bay.Position.X, Transform.Position.Y, bay.Position.Z);
            Transform.Rotation = bay.Rotation;
            car?.StraightenTrailingBodies();
        }
        if (parkingPos.Find("CameraPosition") is Transform view && gameController?.carCamera is Transform camera)
        {
            if (camera.SceneObject.GetComponent<ChaseCamera>() is ChaseCamera chase) chase.Enabled = false;
            camera.Position = view.Position;
            camera.Rotation = view.Rotation;
        }
        parkingPos.SceneObject.SetActive(false);
        gameController?.openDoorButton?.SetActive(true);
        AdvanceTutorial();
    }

    public void OpenDoor()
    {
        anim?.SetBool(DoorAnimation.DoorOpenParameter, true);
        string stopName = parkingPos?.SceneObject.Name ?? "";
        SceneObject?[] riders = missionHandler?.passanger ?? [];
        foreach (SceneObject? person in riders)
        {
            BusPassanger? rider = person?.GetComponent<BusPassanger>();
            int seatIndex = tempSeats.Count > 0 ? Runtime.Random.Range(0, tempSeats.Count) : -1;
            Transform? spot = AlightingSpot(Runtime.Random.Range(0, 5));
            if (rider is null || seatIndex < 0 || spot is null) continue;
            Transform seat = tempSeats[seatIndex];
            rider.MovePassanger(seat, Transform, stopName, spot);
            if (rider.pickStop == stopName) tempSeats.RemoveAt(seatIndex);
        }
        Invoke(nameof(ActivateOpenDoorButton), DwellSeconds());
    }

    Transform? AlightingSpot(int index)
    {
        SceneObject?[] positions = missionHandler?.busstops_pos ?? [];
        if (countBusStop >= positions.Length || positions[countBusStop] is not SceneObject stop) return null;
        return index < stop.Transform.ChildCount ? stop.Transform.GetChild(index) : null;
    }

    float DwellSeconds()
    {
        float[] dwell = missionHandler?.stopTimer ?? [];
        return countBusStop < dwell.Length ? dwell[countBusStop] : 0f;
    }

    void ActivateOpenDoorButton()
    {
        gameController?.openDoorButton?.SetActive(true);
        AdvanceTutorial();
    }

    void AdvanceTutorial()
    {
        if (!Game.isHowToPlay) return;
        Runtime.Log.Write("Door Open Enable");
        gameController?.howToPlay?.Next();
    }

    public void CloseDoor()
    {
        anim?.SetBool(DoorAnimation.DoorOpenParameter, false);
        if (rigid is not null) rigid.Constraints = RigidbodyConstraints.None;
        CarController? car = SceneObject.GetComponent<CarController>();
        if (car is not null) car.CanControl = true;
        if (gameController?.carCamera?.SceneObject.GetComponent<ChaseCamera>() is ChaseCamera chase) chase.Enabled = true;
        IsParked = false;
        countBusStop++;

        if (missionHandler is null || parkingPos is null) return;
        if (missionHandler.last_stop != parkingPos.SceneObject.Name)
        {
            if (countBusStop < Game.bus_stops.Count) Game.bus_stops[countBusStop].SetActive(true);
            return;
        }
        Game.mission_reward = missionHandler.fair;
        gameController?.MissionComplete();
        tempSeats.Clear();
        tempSeats.AddRange(seats);
        SceneObject[] levels = gameController?.levels ?? [];
        if (Game.mission_no + 1 < levels.Length) missionHandler = levels[Game.mission_no + 1].GetComponent<MissionHandler>();
        countBusStop = 0;
    }

    IEnumerator<Wait?> EnableFuelStationDialog()
    {
        yield return Wait.ForSeconds(FuelDialogAfterSeconds);
        gameController?.fuelDialog?.SetActive(true);
    }

    public void HeadLights(bool isOn) => headsLight?.SetActive(isOn);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (gameController is null) return;   // free drive keeps no score
        float speed = collision.OwnVelocity.Length();
        switch (collision.OtherTag)
        {
            case MaleTag:
                PedestriansHit++;
                gameController.PlayPedestrainVoices("Male");
                if (speed > HitSpeedThreshold) gameController.ReduceBusHealth(PedestrianDamage);
                collision.OtherObject.Transform.Position = outOfPlay;
                break;
            case FemaleTag:
                PedestriansHit++;
                gameController.PlayPedestrainVoices("Female");
                gameController.ReduceBusHealth(PedestrianDamage);
                collision.OtherObject.Transform.Position = outOfPlay;
                break;
            case CarTag:
                if (speed > HitSpeedThreshold) gameController.ReduceBusHealth(speed);
                break;
        }
    }

    /// <summary>People the bus has run into since the scene started, however slowly.</summary>
    public int PedestriansHit { get; private set; }

    /// <summary>The free seats, for tests and the display.</summary>
    internal IReadOnlyList<Transform> FreeSeats => tempSeats;
}
