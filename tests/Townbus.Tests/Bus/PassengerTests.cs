/*
 * Follows one bus passenger through boarding, riding and alighting at the kerbside scene that
 * PassengerStop builds. OpenDoors passes a stop name to the passenger, which compares it with its
 * own pick-up and drop-off names and starts a walk or ignores it; WalkUntilArrived then steps
 * frames until the walk ends. Board bundles these for tests that need a seated passenger first.
 * Results are read from the passenger's transform, its parent, its agent and the history of its
 * animator.
 */
using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Navigation;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content.Buses;

namespace Townbus.Tests.Bus;

[Collection(HostCollection.Name)]
public sealed class PassengerTests
{
    /// <summary>
    /// Serves as metres for positions and as the allowed shortfall of the quaternion dot product
    /// from 1 for rotations.
    /// </summary>
    const float Exact = 1e-4f;

    /// <summary>
    /// Leaves out height, since pavement, raised strip and door lie at different levels and only
    /// the distance over the ground matters here.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    static void AssertAt(Transform expected, Transform actual)
    {
        Assert.True(Vector3.Distance(expected.Position, actual.Position) < Exact, $"at {actual.Position}, not {expected.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 means less than about 1.6 degrees between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Rotation, actual.Rotation)) > 1 - Exact, $"turned {actual.Rotation}, not {expected.Rotation}");
    }

    static void Board(PassengerStop stop)
    {
        stop.OpenDoors(PassengerStop.PickUp);
        stop.WalkUntilArrived();
        // The walk ends with the passenger already on its seat; the extra frame lets whatever runs
        // per frame see it seated before the caller goes on.
        stop.Host.Step(1);
    }

    [Fact]
    public void At_its_pick_up_stop_it_walks_to_the_front_door_and_ends_seated_exactly_on_its_seat()
    {
        using var stop = new PassengerStop();
        BusPassanger p = stop.Passenger;
        stop.OpenDoors(PassengerStop.PickUp);
        Assert.Same(stop.Bus.Transform, p.Transform.Parent);
        Assert.True(p.isToWalk && p.agent.Enabled);
        Assert.Equal(PassengerStop.WaitingAt, p.Transform.Position);   // joins the bus where it stands

        List<Vector3> trail = stop.WalkUntilArrived();
        NavGrid grid = stop.Host.FindComponent<NavSurface>()!.Grid!;
        Assert.True(trail.Count > 60, "it walked rather than jumped");
        // The trail holds positions from before each step, so the final jump onto the seat is not
        // in it and every point must lie on walkable ground.
        Assert.All(trail, at => Assert.True(grid.IsWalkable(at), $"off the pavement at {at}"));
        // The last trail point is where the passenger stood just before it was seated, which shows
        // which door it used.
        Assert.True(Flat(trail[^1], stop.OutsideDoor("FrontDoor")) < 0.6f, $"got in at {trail[^1]}");

        AssertAt(stop.Seat, p.Transform);
        Assert.Same(stop.Bus.Transform, p.Transform.Parent);
        Assert.True(p.anim.GetBool("Sit"));
        Assert.False(p.anim.GetBool("Walk"));
        Assert.False(p.agent.Enabled);

        stop.Host.RunSeconds(3);   // riding: it stays on its seat, in its seated pose
        AssertAt(stop.Seat, p.Transform);
        Assert.True(p.anim.GetBool("Sit"));
        Assert.Equal(PassengerPose.Mode.Sitting, p.SceneObject.GetComponent<PassengerPose>()!.Shown);
    }

    [Fact]
    public void At_its_drop_off_stop_it_gets_off_by_the_rear_door_and_ends_standing_on_the_spot()
    {
        using var stop = new PassengerStop();
        BusPassanger p = stop.Passenger;
        Board(stop);
        // Marks the end of the boarding entries, so that only changes made while getting off are
        // examined below.
        int before = p.anim.History.Count;

        stop.OpenDoors(PassengerStop.DropOff);
        // No frame has run since the call, so standing up, leaving the bus as parent and moving to
        // the rear door all happen inside MovePassanger.
        Assert.False(p.anim.GetBool("Sit"));
        Assert.Null(p.Transform.Parent);
        Assert.True(p.isToWalk && p.agent.Enabled);
        Assert.True(Flat(p.Transform.Position, stop.OutsideDoor("RearDoor")) < 0.6f, $"stepped out at {p.Transform.Position}");

        stop.WalkUntilArrived();
        AssertAt(stop.Spot, p.Transform);
        Assert.True(p.anim.GetBool("Idle"));
        Assert.False(p.anim.GetBool("Walk"));
        Assert.False(p.agent.Enabled);
        // "Sit" goes before the walk starts, and comes back no more.
        var changes = p.anim.History.Skip(before).ToList();
        Assert.True(changes.IndexOf("Sit=false") < changes.IndexOf("Walk=true"), string.Join(", ", changes));
        Assert.DoesNotContain("Sit=true", changes);

        stop.Host.RunSeconds(2);
        AssertAt(stop.Spot, p.Transform);
        Assert.Equal(PassengerPose.Mode.Standing, p.SceneObject.GetComponent<PassengerPose>()!.Shown);
    }

    /// <summary>
    /// Covers a waiting and a seated passenger. The second case differs from the pick-up name only
    /// in letter case, and the last passes an empty name; neither may count as a match.
    /// </summary>
    [Theory]
    [InlineData(false, "NewStopD(Clone)")]
    [InlineData(false, "stopa(clone)")]   // names compare exactly
    [InlineData(true, "NewStopD(Clone)")]
    [InlineData(true, "")]
    public void At_a_stop_that_is_neither_its_pick_up_nor_its_drop_off_nothing_changes(bool seated, string stopName)
    {
        using var stop = new PassengerStop();
        BusPassanger p = stop.Passenger;
        if (seated) Board(stop);
        (Vector3 at, Transform? parent, int changes) = (p.Transform.Position, p.Transform.Parent, p.anim.History.Count);

        stop.OpenDoors(stopName);
        stop.Host.RunSeconds(2);
        Assert.Equal(at, p.Transform.Position);
        Assert.Same(parent, p.Transform.Parent);
        // An unchanged count shows that no animator entry was added, even one that was undone
        // again within the two seconds.
        Assert.Equal(changes, p.anim.History.Count);
        Assert.False(p.isToWalk || p.agent.Enabled);
        Assert.Equal(seated, p.anim.GetBool("Sit"));
    }

    [Fact]
    public void With_the_same_stop_to_get_on_and_off_it_boards_there_and_never_gets_off()
    {
        using var stop = new PassengerStop();
        BusPassanger p = stop.Passenger;
        // Both names are now StopA. The first call boards the passenger, and the later call with
        // StopB matches neither name, so it keeps its seat.
        p.dropStop = PassengerStop.PickUp;
        Board(stop);
        stop.OpenDoors(PassengerStop.DropOff);
        stop.Host.RunSeconds(2);
        AssertAt(stop.Seat, p.Transform);
        Assert.Same(stop.Bus.Transform, p.Transform.Parent);
        Assert.True(p.anim.GetBool("Sit"));
    }

    [Fact]
    public void A_seated_passenger_rides_along_with_the_bus()
    {
        using var stop = new PassengerStop();
        Board(stop);
        // PassengerStop freezes the bus body so that it stays parked; the freeze is lifted here
        // before the bus is moved and turned.
        stop.Bus.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.None;
        stop.Bus.Transform.Position = new Vector3(-30, 0, 40);
        stop.Bus.Transform.Rotation = Transform.Euler(0, 90, 0);
        stop.Host.Step(2);
        // Seat is read afresh from the moved bus, so this compares two new world poses and not the
        // old parking place.
        AssertAt(stop.Seat, stop.Passenger.Transform);
    }

    [Fact]
    public void The_figure_swings_its_legs_while_walking_sits_on_the_cushion_with_thighs_level_and_stands_straight_at_the_spot()
    {
        using var stop = new PassengerStop();
        Transform legL = stop.Me.Find("LegL")!, shinL = stop.Me.Find("LegL/ShinL")!;
        stop.OpenDoors(PassengerStop.PickUp);
        // Collects distinct leg rotations: a stiff leg would leave a single entry, a swinging one
        // gives more than 20 within 60 frames.
        var leans = new HashSet<Quaternion>();
        for (int i = 0; i < 60; i++)
        {
            stop.Host.Step(1);
            leans.Add(legL.LocalRotation);
        }
        Assert.True(leans.Count > 20, "the legs swing");

        stop.WalkUntilArrived();
        stop.Host.Step(1);
        float hipAboveSeat = legL.Position.Y - stop.Seat.Position.Y;
        Assert.InRange(hipAboveSeat, BusGeometry.SeatCushionM, BusGeometry.SeatCushionM + 0.12f);
        // A limb hangs along its local -Y when its rotation is identity, so turning that axis into
        // world space gives the direction it points. Seated, the thigh must follow the seat's
        // forward and the shin must point straight down.
        Vector3 thigh = legL.TransformDirection(-Vector3.UnitY), shin = shinL.TransformDirection(-Vector3.UnitY);
        Assert.True(Vector3.Dot(thigh, stop.Seat.Forward) > 0.99f, $"thigh along {thigh}");
        Assert.True(Vector3.Dot(shin, -Vector3.UnitY) > 0.99f, $"shin along {shin}");
        Vector3 head = stop.Me.Find("Body")!.TransformPoint(new Vector3(0, 1.6f, 0));
        Assert.InRange(head.Y - stop.Seat.Position.Y, 1.1f, 1.4f);   // a seated head, at the windows

        stop.OpenDoors(PassengerStop.DropOff);
        stop.WalkUntilArrived();
        stop.Host.Step(1);
        Assert.Equal(Quaternion.Identity, legL.LocalRotation);
        Assert.Equal(Quaternion.Identity, shinL.LocalRotation);
        Assert.InRange(legL.Position.Y - stop.Me.Position.Y, 0.75f, 0.9f);   // on its feet again
    }

    [Fact]
    public void A_passenger_is_neither_a_pedestrian_nor_a_body_the_bus_can_hit()
    {
        using var stop = new PassengerStop();
        SceneObject p = stop.Passenger.SceneObject;
        Assert.DoesNotContain("Pedestrain", p.Tag);
        // Inactive children are searched too, so a collider that is merely switched off would also
        // fail the test.
        Assert.Empty(p.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(p.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.NotNull(p.GetComponent<Animator>());
    }

    [Fact]
    public void Two_passengers_put_on_one_spot_step_apart_on_the_pavement()
    {
        using var stop = new PassengerStop();
        SceneObject other = Townbus.Game.Content.Passengers.PassengerBuilder.Create(stop.Passenger.SceneObject.Transform.Parent!.SceneObject, "Passenger1", false, 8);
        // Same point as the first passenger, so their distance is zero and the spacing has to
        // choose a direction for itself.
        other.Transform.Position = PassengerStop.WaitingAt;
        stop.Host.RunSeconds(2);
        float apart = Flat(other.Transform.Position, stop.Passenger.Transform.Position);
        // They must part to the set gap and then stop: both too little and too much separation
        // fail, with 5 cm allowed either way.
        Assert.InRange(apart, PassengerSpacing.GapM - 0.05f, PassengerSpacing.GapM + 0.05f);
        NavGrid grid = stop.Host.FindComponent<NavSurface>()!.Grid!;
        Assert.True(grid.IsWalkable(other.Transform.Position) && grid.IsWalkable(stop.Passenger.Transform.Position));
    }
}
