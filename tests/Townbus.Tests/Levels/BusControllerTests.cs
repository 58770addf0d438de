/*
 * Drives the bus controller through its stops: parking in the bay, doors, passengers, seats and
 * collisions. The LevelSession helpers move the bus and let time pass, and the tests then read the
 * bus, the station and the level controller. A stop runs in a fixed order: wait in the bay, black
 * cover, parked and frozen, door open, dwell, door closed, free again. Each test enters that order
 * at the point it needs, so helpers such as Park come before PressDoor.
 */
using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class BusControllerTests
{
    [Fact]
    public void Leaving_the_bay_before_three_seconds_parks_nothing_but_three_seconds_commit_the_stop()
    {
        using var level = new LevelSession(2);
        SceneObject station = level.CurrentStation;
        level.DriveIntoBay();
        // Just short of three seconds: the parking countdown is still running, and leaving has to
        // cancel it with the map marker still lit.
        level.Advance(2.9f);
        Assert.NotNull(level.Bus.ParkingSecondsLeft);
        level.DriveOut();
        level.Advance(2f);
        Assert.False(level.Bus.IsParked);
        Assert.False(level.Controller.openDoorButton!.ActiveSelf);
        Assert.True(station.Transform.Find("MapMarker")!.SceneObject.ActiveSelf);
        Assert.Null(level.Bus.ParkingSecondsLeft);

        level.DriveIntoBay();
        level.Advance(3.05f);
        // The marker going out is the first sign that the stop is committed; the bus counts as
        // parked only about a second later, after the cover.
        Assert.False(station.Transform.Find("MapMarker")!.SceneObject.ActiveSelf);
        level.DriveOut();   // during the black cover: the stop is already committed
        level.Advance(1.1f);
        Assert.True(level.Bus.IsParked);
        // The bus had been driven out, so standing on the mark proves that it was put there. X and
        // Z are compared to two decimals.
        Vector3 bay = station.Transform.Find("BusPos1")!.Position;
        Assert.Equal(bay.X, level.BusTransform.Position.X, 2);
        Assert.Equal(bay.Z, level.BusTransform.Position.Z, 2);
        Assert.True(level.Controller.openDoorButton.ActiveSelf);
        Assert.False(station.ActiveSelf);
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.BusTransform.SceneObject.GetComponent<Rigidbody>()!.Constraints);
    }

    [Fact]
    public void A_bus_whose_name_ends_in_5_parks_at_its_own_mark_keeping_its_height()
    {
        using var level = new LevelSession(2, bus: "RCCBus5");
        Transform mark = level.CurrentStation.Transform.Find("BusPos5")!;
        // Shifted sideways, so that parking at any other mark would show, and raised by 2 m, a
        // height the bus must not take over.
        mark.Position += new Vector3(0.4f, 2f, 0.7f);
        level.DriveIntoBay();
        level.Advance(3.5f);
        // Taken after the stop is committed but before the bus is moved to its mark, which has
        // happened by 4.05 s.
        float height = level.BusTransform.Position.Y;
        level.Advance(0.55f);
        Assert.Equal(mark.Position.X, level.BusTransform.Position.X, 2);
        Assert.Equal(mark.Position.Z, level.BusTransform.Position.Z, 2);
        Assert.Equal(height, level.BusTransform.Position.Y, 1);
        Assert.Equal(level.CurrentStation.Transform.Find("CameraPosition")!.Position, level.Controller.carCamera!.Position);
    }

    /// <summary>
    /// Columns: tag, speed of impact, damage, and whether the object is moved away. A male
    /// pedestrian costs nothing at 10 and 10 points at 10.5, while a female one costs 10 even at
    /// speed 1. A car costs 12.5 at 12.5 and nothing at 9.
    /// </summary>
    public static TheoryData<string, float, float, bool> Hits => new()
    {
        { BusController.MaleTag, 10f, 0f, true },
        { BusController.MaleTag, 10.5f, 10f, true },
        { BusController.FemaleTag, 1f, 10f, true },
        { BusController.CarTag, 12.5f, 12.5f, false },
        { BusController.CarTag, 9f, 0f, false },
        { "Untagged", 30f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Collisions_turn_into_damage_by_tag_and_speed(string tag, float speed, float damage, bool movedOut)
    {
        using var level = new LevelSession(2);
        SceneObject other = level.Host.Runtime.ActiveScene!.CreateObject("Other");
        other.Tag = tag;
        other.Transform.Position = new Vector3(5, 0, 5);
        BoxCollider collider = other.AddComponent<BoxCollider>();
        // The collision is raised by hand, so the speed is exactly the row's and no physics step
        // takes part.
        level.Bus.RaiseCollisionEnter(new Collision(collider, new Vector3(speed, 0, 0), Vector3.Zero));
        Assert.Equal(100f - damage, level.Controller.Health, 3);
        // A pedestrian who is hit is sent far away to (50000, 50000, 50000); anything else stays
        // at (5, 0, 5).
        Assert.Equal(movedOut, other.Transform.Position == new Vector3(50000f));
        // The voice depends on the tag alone: it also plays for the hit at speed 10 that does no
        // damage.
        bool voiced = tag is BusController.MaleTag or BusController.FemaleTag;
        Assert.Equal(voiced ? 1 : 0, level.Controller.audioSource!.PlayCount);
    }

    [Fact]
    public void Seats_are_taken_only_by_boarders_and_all_come_back_when_the_level_is_done()
    {
        using var level = new LevelSession(3);   // stops A, D, B: everyone boards at the first stop
        int seats = level.Bus.seats.Length;
        int riders = level.Mission.passanger.Length;
        level.ServeStop();
        Assert.Equal(seats - riders, level.Bus.FreeSeatCount);
        level.ServeStop();
        // Nobody boards at the second stop, so the count must not drop again. The seats come back
        // together when the level is complete.
        Assert.Equal(seats - riders, level.Bus.FreeSeatCount);
        Assert.Equal(2, level.Bus.CurrentStop);
        Assert.True(GameManager.Instance.bus_stops[2].ActiveSelf);
        level.ServeStop();
        Assert.True(level.Controller.isMissionComplete);
        Assert.Equal(seats, level.Bus.FreeSeatCount);
        Assert.Equal(0, level.Bus.CurrentStop);
    }

    [Fact]
    public void Passengers_board_at_their_stop_and_alight_at_theirs()
    {
        using var level = new LevelSession(2);
        BusPassanger[] riders = level.Mission.passanger.Select(p => p!.GetComponent<BusPassanger>()!).ToArray();
        level.ServeStop();
        // Boarding hangs each passenger under the bus, so that they travel with it; alighting
        // leaves them with no parent.
        Assert.All(riders, r => Assert.Same(level.BusTransform, r.Transform.Parent));
        level.ServeStop();
        Assert.All(riders, r => Assert.Null(r.Transform.Parent));
    }

    [Fact]
    public void The_door_button_alternates_open_and_close_and_hides_until_the_dwell_is_over()
    {
        using var level = new LevelSession(2);
        level.Park();
        var doors = level.BusTransform.SceneObject.GetComponent<DoorAnimation>()!;
        level.PressDoor();
        level.Host.Step(1);
        Assert.True(doors.Requested);
        Assert.False(level.Controller.openDoorButton!.ActiveSelf);
        // Stops 0.2 s before the dwell ends, and the 0.3 s that follows goes past it, so the
        // button must come back in between.
        level.Advance(level.Mission.stopTimer[0] - 0.2f);
        Assert.False(level.Controller.openDoorButton.ActiveSelf);
        level.Advance(0.3f);
        level.PressDoor();
        level.Host.Step(1);
        Assert.False(doors.Requested);
        Assert.False(level.Bus.IsParked);
        // Closing the door lifts the freeze that parking put on the body; without that the bus
        // could not drive on.
        Assert.Equal(RigidbodyConstraints.None, level.BusTransform.SceneObject.GetComponent<Rigidbody>()!.Constraints);
    }
}
