using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Navigation;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content.Buses;
using Townbus.Game.Content.Passengers;

namespace Townbus.Tests.Bus;

/// <summary>
/// A bus parked at a kerb with one passenger waiting on the pavement: the road is x &lt; 2, the
/// pavement runs from the kerb at x = 2 to x = 8, with a raised strip along the kerb; the bus
/// stands at the origin facing +z with its doors towards the pavement. The stop has one
/// alighting spot. Steps read like the stop cycle: <see cref="OpenDoors"/>, <see cref="WalkUntilArrived"/>.
/// </summary>
sealed class PassengerStop : IDisposable
{
    public const string PickUp = "StopA(Clone)";
    public const string DropOff = "StopB(Clone)";
    public const float PavementY = 0.15f, PlatformY = 0.23f;
    public static readonly Vector3 WaitingAt = new(2.6f, PlatformY, 7f);
    const int MaxWalkFrames = 60 * 30;

    public PassengerStop(string busName = "RCCBus1")
    {
        Host = TestScenes.HostWith(scene =>
        {
            var grid = new NavGrid(-10, -20, 20, 40, PassengerWalkways.CellSizeM);
            grid.AddWalkableRect(2, -15, 8, 15, PavementY);
            grid.AddWalkableRect(2, -15, 3.2f, 15, PlatformY);
            grid.AddObstacleRect(5.5f, -1, 7.5f, 1);   // a kiosk on the pavement
            scene.CreateObject("Walkways").AddComponent<NavSurface>().Grid = grid;

            Template template = scene.Runtime.Templates.Load(BusTemplates.Folder + busName)!;
            Bus = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            Bus.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;

            SceneObject stop = scene.CreateObject("StopPosition");
            Spot = stop.CreateChild("Spot0", new Vector3(6.5f, PavementY, -5f)).Transform;
            Spot.LocalRotation = Transform.Euler(0, 90f, 0);

            SceneObject passenger = PassengerBuilder.Create(scene.CreateObject("Level"), "Passenger0", female: true, lookSeed: 7);
            passenger.Transform.Position = WaitingAt;
            passenger.Transform.Rotation = Transform.Euler(0, -90f, 0);
            Passenger = passenger.GetComponent<BusPassanger>()!;
            Passenger.pickStop = PickUp;
            Passenger.dropStop = DropOff;
            Passenger.isToWalk = false;
            Passenger.anim.SetBool(BusPassanger.WalkParameter, false);
        });
        Host.Step(1);
    }

    public GameHost Host { get; }
    public SceneObject Bus { get; private set; } = null!;
    public BusPassanger Passenger { get; private set; } = null!;
    public Transform Spot { get; private set; } = null!;
    public BusModel Model => Bus.GetComponent<BusModel>()!;
    public Transform Seat => Model.Seats[3];
    public Transform Me => Passenger.Transform;

    /// <summary>What the bus does at a stop: tells the passenger the stop's name, with a seat and a spot.</summary>
    public void OpenDoors(string stopName) => Passenger.MovePassanger(Seat, Bus.Transform, stopName, Spot);

    /// <summary>Steps until the walk is over; returns where the passenger was after each frame of it.</summary>
    public List<Vector3> WalkUntilArrived()
    {
        var trail = new List<Vector3>();
        for (int i = 0; i < MaxWalkFrames && Passenger.isToWalk; i++)
        {
            trail.Add(Me.Position);
            Host.Step(1);
        }
        if (Passenger.isToWalk) throw new Xunit.Sdk.XunitException($"still walking after {MaxWalkFrames} frames, at {Me.Position}");
        return trail;
    }

    /// <summary>The kerb outside the named door of the bus.</summary>
    public Vector3 OutsideDoor(string doorName)
    {
        Transform door = Model.Doors.First(d => d.SceneObject.Name == doorName);
        return door.Position + Bus.Transform.Right * (Model.DoorSideX * 0.6f);
    }

    public void Dispose() => Host.Dispose();
}
