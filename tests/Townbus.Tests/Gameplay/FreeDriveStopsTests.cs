/*
 * Follows one free drive stop from start to finish: a station is chosen, the map and the display
 * point to it, the bus stands in it, and a new station takes its place. The bus is put in the bay
 * directly, so the test depends on the standing time and not on driving there.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Content.Town;
using Townbus.Game.Gameplay;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class FreeDriveStopsTests
{
    [Fact]
    public void A_station_a_few_blocks_away_is_the_maps_target_and_standing_in_it_sends_the_bus_on()
    {
        using var host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        FreeDriveStops stops = host.FindComponent<FreeDriveStops>()!;
        CarController bus = host.FindComponent<CarController>()!;
        var first = stops.Station!;
        Assert.Equal(StopTemplates.StationTag, first.Tag);
        // Far enough to be a drive, near enough to be a few blocks.
        Assert.InRange(Vector3.Distance(first.Transform.Position, bus.Transform.Position), 150f, 600f);

        MiniMapController map = host.FindComponent<MiniMapController>()!;
        Assert.Same(first.Transform.Find("MapMarker")!.SceneObject.GetComponent<MapMarker>(), map.RouteTarget);
        Assert.Equal(stops.StationName, map.RouteTarget!.Label);
        Assert.True(map.Route.Count >= 2);
        Assert.Contains(stops.StationName, host.Find("NextStopText")!.GetComponent<Townbus.Engine.UI.Label>()!.Text);

        // Passing through does not count: the bus has to stand in the bay.
        bus.Transform.Position = first.Transform.Position + new Vector3(0, 0.3f, 0);
        bus.Transform.Rotation = first.Transform.Rotation;
        // Space is the brake; it keeps the bus standing in the bay while the time runs.
        host.Input.HoldKey("Space");
        host.RunSeconds(1);
        // One second is too short to count and four in all are enough, so the required time lies
        // between them.
        Assert.Equal(0, stops.StopsMade);
        host.RunSeconds(3);
        Assert.Equal(1, stops.StopsMade);
        Assert.True(first.IsDestroyed);
        Assert.NotNull(stops.Station);
        Assert.True(Vector3.Distance(stops.Station!.Transform.Position, first.Transform.Position) >= 150f);
        // The map's target is read one frame after the new station has appeared.
        host.Step(1);
        Assert.Same(stops.Station.Transform.Find("MapMarker")!.SceneObject.GetComponent<MapMarker>(), map.RouteTarget);
    }
}
