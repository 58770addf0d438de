/*
 * Checks passenger places and a whole bus trip against the town built from its default data, where
 * the walkways come from the map and not from hand-placed rectangles. Town builds the map first
 * and then the walkway grid from it, and Park sets a bus on a stop's position. One test examines
 * the ground at each stop; the other sends six passengers from the first named stop to the second
 * and checks where they end up.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Navigation;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content.Buses;
using Townbus.Game.Content.Passengers;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Bus;

/// <summary>Passengers in the real town: its walkways, its stops, a real bus parked in the bays.</summary>
[Collection(HostCollection.Name)]
public sealed class PassengerTownTests
{
    const string From = "Central Station", To = "Town Hall";

    static GameHost Town(out TownMap town, out NavGrid grid)
    {
        // Filled inside the scene callback, because a lambda cannot assign an out parameter.
        TownMap? built = null;
        GameHost host = TestScenes.HostWith(scene =>
        {
            built = TownBuilder.Build(scene, TownData.LoadDefault());
            PassengerWalkways.Build(scene, built);
        });
        town = built!;
        grid = host.FindComponent<NavSurface>()!.Grid!;
        return host;
    }

    static void Park(SceneObject bus, SceneObject stopPosition)
    {
        bus.Transform.Position = stopPosition.Transform.Position;
        bus.Transform.Rotation = stopPosition.Transform.Rotation;
    }

    [Fact]
    public void Waiting_and_alighting_spots_of_every_stop_are_on_the_walkways_and_the_road_and_shelter_are_not()
    {
        using GameHost host = Town(out TownMap town, out NavGrid grid);
        var finder = new NavPathfinder(grid);
        foreach (SceneObject stop in town.StopPositions)
        {
            var waiting = PassengerWalkways.WaitingSpots(stop, 8);
            Assert.Equal(8, waiting.Count);
            // A stop's local right points from the road across the pavement, so its negative is
            // the direction in which waiting passengers should look.
            Vector3 towardsRoad = -stop.Transform.Right;
            foreach ((Vector3 at, Quaternion facing) in waiting)
            {
                Assert.True(grid.TryGetCell(at, out int x, out int z) && grid.IsWalkable(x, z), $"{stop.Name}: waiting at {at}");
                // Compares to three decimals, so a spot must sit on the surface of its cell and
                // neither float above it nor sink into it.
                Assert.Equal(grid.HeightAt(x, z), at.Y, 3);
                Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, facing), towardsRoad) > 0.999f);
            }
            for (int i = 0; i < 5; i++)
            {
                Vector3 spot = stop.Transform.Find("Spot" + i)!.Position;
                Assert.True(grid.IsWalkable(spot), $"{stop.Name}: Spot{i} at {spot}");
                // Being walkable is not enough: a complete path from the first waiting spot shows
                // that no gap or obstacle cuts the alighting spot off.
                Assert.Equal(NavPathStatus.Complete, finder.FindPath(waiting[0].Position, spot).Status);
            }
            Assert.False(grid.IsWalkable(stop.Transform.Position), $"{stop.Name}: the bay on the road");
            float kerb = BusStopLayout.Kerb(town.Data.Stops.Single(s => s.ObjectName == stop.Name), town.Data.Road);
            // The stop's local x runs away from the road. The bench lies BenchFromBackM in front
            // of the shelter's back wall, whose offset follows from the kerb and the pavement
            // width.
            Vector3 bench = stop.Transform.TransformPoint(new Vector3(BusStopLayout.ShelterBack(kerb, town.Data.Road.PavementWidth) - BusStopLayout.BenchFromBackM, 0, 0));
            Assert.False(grid.IsWalkable(bench), $"{stop.Name}: the shelter's bench");
        }
    }

    [Fact]
    public void Six_passengers_board_at_one_stop_ride_and_get_off_at_the_next_standing_apart()
    {
        using GameHost host = Town(out TownMap town, out NavGrid grid);
        Scene scene = host.Runtime.ActiveScene!;
        SceneObject from = town.StopPosition(From)!, to = town.StopPosition(To)!;
        SceneObject bus = scene.Instantiate(host.Runtime.Templates.Load(BusTemplates.Folder + "RCCBus2")!, Vector3.Zero, Quaternion.Identity);
        // Freezing the body keeps physics from shifting the bus while passengers walk to its
        // doors.
        bus.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
        Park(bus, from);
        BusModel model = bus.GetComponent<BusModel>()!;

        SceneObject level = scene.CreateObject("Level");
        var spots = PassengerWalkways.WaitingSpots(from, 6);
        var passengers = new List<BusPassanger>();
        for (int k = 0; k < 6; k++)
        {
            SceneObject p = PassengerBuilder.Create(level, "Passenger" + k, female: k % 2 == 0, lookSeed: k);
            p.Transform.Position = spots[k].Position;
            p.Transform.Rotation = spots[k].Rotation;
            BusPassanger bp = p.GetComponent<BusPassanger>()!;
            (bp.pickStop, bp.dropStop) = ("StopA(Clone)", "StopB(Clone)");
            passengers.Add(bp);
        }
        host.Step(1);

        // Each passenger gets a seat of its own. The alighting spot is the same for all six, which
        // does no harm because boarding ends on the seat.
        for (int k = 0; k < 6; k++) passengers[k].MovePassanger(model.Seats[k], bus.Transform, "StopA(Clone)", from.Transform.GetChild(0));
        host.RunSeconds(20);
        for (int k = 0; k < 6; k++)
        {
            Assert.False(passengers[k].isToWalk, $"passenger {k} still walking at {passengers[k].Transform.Position}");
            Assert.True(Vector3.Distance(model.Seats[k].Position, passengers[k].Transform.Position) < 1e-4f);
        }

        // The passengers are children of the bus by now, so moving it carries them along to the
        // next stop.
        Park(bus, to);
        host.Step(1);
        // Six passengers share five spots, so k % 5 sends passengers 0 and 5 both to child 0. This
        // forces the spacing to act when they arrive.
        for (int k = 0; k < 6; k++) passengers[k].MovePassanger(model.Seats[0], bus.Transform, "StopB(Clone)", to.Transform.GetChild(k % 5));
        host.RunSeconds(20);
        for (int k = 0; k < 6; k++)
        {
            BusPassanger p = passengers[k];
            Assert.False(p.isToWalk, $"passenger {k} still walking at {p.Transform.Position}");
            Assert.True(p.anim.GetBool("Idle"));
            Assert.Null(p.Transform.Parent);
            Assert.True(grid.IsWalkable(p.Transform.Position));
            // Spacing may push a passenger off its exact spot, so any distance up to one gap is
            // accepted.
            Assert.InRange(Vector3.Distance(to.Transform.GetChild(k % 5).Position, p.Transform.Position), 0f, PassengerSpacing.GapM);
            // Taking only j below k checks each pair once, 15 pairs for six passengers. The 0.1 m
            // is slack on the gap.
            for (int j = 0; j < k; j++)
                Assert.True(Vector3.Distance(passengers[j].Transform.Position, p.Transform.Position) > PassengerSpacing.GapM - 0.1f, $"passengers {j} and {k} stand in each other");
        }
    }
}
