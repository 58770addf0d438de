using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Navigation;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>
/// A passenger of a level: waits at its stop, walks to the bus and takes a seat when the doors
/// open at its pick-up stop, rides as the bus's child, and at its drop-off stop gets off and walks
/// to an alighting spot. The stop's name decides which, so the bus simply tells every passenger
/// of the level where it has opened its doors.
/// <para>
/// A seat lies inside the bus, off the pavement, so the walk to it ends on the kerb outside the
/// front door, and the arrival puts the passenger on the seat; getting off starts outside the
/// rear door. A bus without doors (a bare transform) is walked to straight.
/// </para>
/// </summary>
public sealed class BusPassanger : Component
{
    public const string WalkParameter = "Walk";
    public const string SitParameter = "Sit";
    public const string IdleParameter = "Idle";

#pragma warning disable IDE1006
    /// <summary>Where the current walk ends: a seat of the bus, or an alighting spot of a stop.</summary>
    public Transform? target;

    /// <summary>The bus this passenger rides in; its parent while aboard.</summary>
    public Transform? bus;

    public NavAgent agent = null!;
    public Animator anim = null!;

    /// <summary>The station where this passenger gets on, such as "StopA(Clone)".</summary>
    public string pickStop = "";

    /// <summary>The station where this passenger gets off, such as "StopB(Clone)".</summary>
    public string dropStop = "";

    /// <summary>True while walking to <see cref="target"/>.</summary>
    public bool isToWalk;
#pragma warning restore IDE1006

    bool isGoingToSeat;

    /// <summary>Where the walk to a seat really ends, in the bus's frame, so it moves with the bus; null to walk to the seat itself.</summary>
    Vector3? boardingPoint;

    protected override void Start() => isToWalk = false;

    /// <summary>Told by the bus at every stop: boards here, gets off here, or stays as it is.</summary>
    public void MovePassanger(Transform target, Transform bus, string busStopName, Transform busStopPosition)
    {
        if (busStopName == pickStop) MoveToSeat(target, bus);
        else if (busStopName == dropStop) MoveToStop(busStopPosition);
    }

    void MoveToSeat(Transform tempSeat, Transform tempBus)
    {
        target = tempSeat;
        bus = tempBus;
        isGoingToSeat = true;
        agent.Enabled = true;
        Transform.SetParent(bus, keepWorldPosition: true);
        boardingPoint = BusDoorway.Outside(bus, BusDoorway.BoardingDoor) is Vector3 door ? bus.InverseTransformPoint(door) : null;
        isToWalk = true;
    }

    void MoveToStop(Transform tempTarget)
    {
        target = tempTarget;
        anim.SetBool(SitParameter, false);
        isGoingToSeat = false;
        bool aboard = bus is not null && (Transform.Parent == bus || Transform.Parent == RearSection());
        Transform.SetParent(null, keepWorldPosition: true);
        agent.Enabled = true;
        if (aboard && BusDoorway.Outside(bus!, BusDoorway.AlightingDoor) is Vector3 door)
        {
            agent.Warp(door);
            Transform.Rotation = BusDoorway.FacingOut(bus!);
        }
        isToWalk = true;
    }

    protected override void Update()
    {
        if (!isToWalk || target is null) return;
        agent.SetDestination(WalkingGoal());
        if (!anim.GetBool(WalkParameter)) anim.SetBool(WalkParameter, true);
        if (agent.PathPending) return;
        if (agent.RemainingDistance > agent.StoppingDistance) return;
        if (agent.HasPath && agent.Velocity.LengthSquared() != 0f) return;
        Arrive();
    }

    /// <summary>The target itself, except that a seat is walked to by the kerb outside the door.</summary>
    Vector3 WalkingGoal()
    {
        if (isGoingToSeat && bus is not null && boardingPoint is Vector3 local) return bus.TransformPoint(local);
        return target!.Position;
    }

    void Arrive()
    {
        isToWalk = false;
        anim.SetBool(WalkParameter, false);
        anim.SetBool(isGoingToSeat ? SitParameter : IdleParameter, true);
        Transform.Position = target!.Position;
        Transform.Rotation = target.Rotation;
        agent.Enabled = false;
        // A seat behind the joint of an articulated bus swings with the rear section: so does its rider.
        if (isGoingToSeat && bus?.SceneObject.GetComponent<BusModel>() is { IsArticulated: true } model)
            Transform.SetParent(model.SectionOf(target), keepWorldPosition: true);
    }

    Transform? RearSection() => bus?.SceneObject.GetComponent<BusModel>()?.RearSection;
}
