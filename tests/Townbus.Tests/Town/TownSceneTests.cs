/*
 * Loads the gameplay scene headless in free drive and checks what was built into it: meshes,
 * signals, stops, trigger volumes and the ground that physics feels. TownSceneTests mostly
 * inspects the scene as it stands, stepping the host only where time matters. StopTemplateTests
 * adds stations from templates to the running scene, and DrivingIntoVolumesTests drives the bus
 * and reads what a probe on it recorded. Expected values come from the scene's own TownData where
 * they can, so the tests follow changes to the town file. Each test loads and disposes a host of
 * its own.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Physics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;
using Xunit.Abstractions;

namespace Townbus.Tests.Town;

[Collection(HostCollection.Name)]
public sealed class TownSceneTests(ITestOutputHelper output)
{
    /// <summary>
    /// No step is run here, so a test sees the scene as built until it steps the host itself.
    /// </summary>
    static GameHost LoadGamePlay()
    {
        GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        return host;
    }

    static Scene SceneOf(GameHost host) => host.Runtime.ActiveScene!;

    [Fact]
    public void The_gameplay_scene_holds_the_town_the_controller_and_a_main_camera_with_under_water_at_the_river_surface()
    {
        using GameHost host = LoadGamePlay();
        host.Step(1);
        Assert.NotNull(host.Find("GameController"));
        TownMap town = host.FindComponent<TownMap>()!;
        Assert.Equal(TownBuilder.RootName, town.SceneObject.Name);

        Camera camera = host.Find(GameplaySceneBuilder.CameraName)!.GetComponent<Camera>()!;
        UnderWater underWater = camera.SceneObject.GetComponent<UnderWater>()!;
        // The level is a whole number, so the surface height is rounded before comparing: -1.4 has
        // to give -1.
        Assert.Equal((int)MathF.Round(town.Data.Water.SurfaceHeight), underWater.underwaterLevel);
        Assert.True(camera.Transform.Position.Y > town.Data.Water.SurfaceHeight);
        Assert.True(camera.ClearWithSky);
        Assert.True(host.Find("SkyDome")!.ActiveSelf);
        Assert.NotNull(host.Find("SkyDome")!.GetComponent<DomeTextureMovement>());
        // The window draws the clouds with the sky from the environment's dome, not as a mesh of their own.
        Assert.Same(host.Find("SkyDome")!.GetComponent<MeshRenderer>(), SceneOf(host).Environment.CloudDome);
    }

    [Fact]
    public void Static_geometry_is_merged_into_static_meshes_each_under_the_sixteen_bit_index_limit()
    {
        using GameHost host = LoadGamePlay();
        var renderers = SceneOf(host).FindComponents<MeshRenderer>().ToList();
        var statics = renderers.Where(r => r.IsStatic).ToList();
        // Indices of sixteen bits cannot reach past vertex 65535. The limit is asked of moving
        // meshes too, not only of the merged ones.
        Assert.All(renderers, r => Assert.True(r.Mesh!.Vertices.Length < 65535, r.SceneObject.Name));
        Assert.All(host.Find("Static")!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.IsStatic));
        int staticVertices = statics.Sum(r => r.Mesh!.Vertices.Length);
        int movingVertices = renderers.Where(r => !r.IsStatic).Sum(r => r.Mesh!.Vertices.Length);
        output.WriteLine($"{statics.Count} static meshes, {staticVertices} vertices; {renderers.Count - statics.Count} moving or switching meshes, {movingVertices} vertices");
        // One mesh per material, draw range and region (quarter block, stretch of street, junction), each
        // drawn only where it can be seen; the renderer merges them once when the scene loads.
        Assert.True(statics.Count < 1500, $"{statics.Count} static meshes");
    }

    [Fact]
    public void Every_signalled_junction_has_eight_phases_with_only_the_first_shown_and_answers_which_stream_may_go()
    {
        using GameHost host = LoadGamePlay();
        TownMap town = host.FindComponent<TownMap>()!;
        Assert.True(town.Signals.Count >= 12);
        foreach (TrafficSignal signal in town.Signals)
        {
            SceneObject?[] phases = signal.Lights!.trafficLights;
            Assert.Equal(TrafficLightSystem.PhaseCount, phases.Length);
            // Only phase 0 may be active before the first step; a second active phase would show
            // two sets of lamps at once.
            Assert.Equal([true, false, false, false, false, false, false, false], phases.Select(p => p!.ActiveSelf));
            Assert.All(phases, p => Assert.True(p!.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Length > 0));
        }
        TrafficSignal first = town.Signals[0];
        // Picks one direction on the axis that starts green and one on the axis across it:
        // northbound against westbound, or eastbound against southbound.
        TravelDirection greenWay = first.FirstGreen == SignalAxis.NorthSouth ? TravelDirection.Northbound : TravelDirection.Eastbound;
        TravelDirection redWay = first.FirstGreen == SignalAxis.NorthSouth ? TravelDirection.Westbound : TravelDirection.Southbound;
        Assert.True(town.CanGo(first.Centre + new Vector3(3, 0, -4), greenWay));
        // CanGo also answers true where there is no junction, so this refusal is what proves that
        // the signal was asked.
        Assert.False(town.CanGo(first.Centre, redWay));

        host.Step(1);
        // Timing of the signal's cycle: ten seconds in, the first green is over, and two seconds
        // later the stream across it may go. Changing the phase lengths means changing these
        // waits.
        host.RunSeconds(10);
        Assert.False(town.CanGo(first.Centre, greenWay));
        host.RunSeconds(2);
        Assert.True(town.CanGo(first.Centre, redWay));
        Assert.True(town.CanGo(new Vector3(5000, 0, 5000), redWay));   // no junction there: nothing holds traffic back
    }

    [Fact]
    public void Each_stop_position_faces_along_its_street_with_five_alighting_spots_first_on_the_pavement()
    {
        using GameHost host = LoadGamePlay();
        TownMap town = host.FindComponent<TownMap>()!;
        RoadProfile road = town.Data.Road;
        Assert.True(town.StopPositions.Count >= 16);
        foreach (BusStopSite site in town.Data.Stops)
        {
            SceneObject stop = town.StopPosition(site.Name)!;
            Assert.Equal(site.ObjectName, stop.Name);
            Vector3 forward = stop.Transform.Forward;
            // A dot product above 0.99 between unit vectors allows about 8 degrees of deviation.
            Assert.True(Vector3.Dot(forward, site.Direction.Forward()) > 0.99f, site.Name);
            for (int i = 0; i < BusStopBuilder.SpotCount; i++)
            {
                // Spots are fetched by child index, so they have to come before any other child of
                // the stop, in order from Spot0.
                Transform spot = stop.Transform.GetChild(i);
                Assert.Equal("Spot" + i, spot.SceneObject.Name);
                Vector2 p = new(spot.Position.X, spot.Position.Z);
                // The sign only tells the side of the street, so it is dropped. The spot must then
                // lie at least 0.3 beyond the carriageway's edge and no further out than the
                // road's reserve.
                float across = MathF.Abs(site.Street.Across(p));
                Assert.InRange(across, road.HalfWidth + 0.3f, road.Reserve);
                Assert.Equal(road.KerbHeight, spot.Position.Y, 3);
            }
        }
    }

    [Fact]
    public void Fuel_stations_and_the_river_carry_tagged_trigger_volumes_and_buildings_are_solid()
    {
        using GameHost host = LoadGamePlay();
        Scene scene = SceneOf(host);
        TownMap town = host.FindComponent<TownMap>()!;
        var colliders = scene.FindComponents<BoxCollider>().ToList();

        var fuel = colliders.Where(c => c.Tag == FuelStationBuilder.VolumeTag).ToList();
        Assert.True(fuel.Count >= 2);
        Assert.All(fuel, c => Assert.True(c.IsTrigger));
        Assert.Equal(fuel.Count, town.FuelStations.Count);
        Assert.All(town.FuelStations, s => Assert.Equal(MapMarkerKind.FuelStation, s.GetComponent<MapMarker>()!.Kind));

        var water = colliders.Where(c => c.Tag == WaterfrontBuilder.VolumeTag).ToList();
        Assert.NotEmpty(water);
        Assert.All(water, c => Assert.True(c.IsTrigger));
        // The open river is caught below its surface; only the water over a slipway's ramp reaches up to a bus resting there.
        Assert.All(water.Where(c => c.SceneObject.Name != "Slipway water"), c => Assert.True(c.Transform.Position.Y + c.Size.Y / 2 < town.Data.Water.SurfaceHeight));
        // One ramp volume for each slipway; the count also keeps the name filter above from
        // matching nothing.
        Assert.Equal(town.Data.Water.Slipways.Count, water.Count(c => c.SceneObject.Name == "Slipway water"));

        // Triggers do not block anything, and colliders under a CarController belong to vehicles;
        // what remains is the town's own solid geometry.
        var solids = colliders.Where(c => !c.IsTrigger && c.SceneObject.GetComponentInParent<Townbus.Engine.Kits.Vehicles.CarController>() is null).ToList();
        Assert.Contains(solids, c => c.SceneObject.Name.Contains("building") && c.Size.Y >= 6f);
        Assert.Contains(solids, c => c.SceneObject.Name == "Quay wall");
        // A solid with a fuel or water tag could be taken for one of the volumes above, which are
        // found by tag.
        Assert.All(solids, c => Assert.Equal("Untagged", c.Tag));
    }

    [Fact]
    public void A_rounded_corner_is_road_out_to_its_curve_and_raised_pavement_behind_it()
    {
        using GameHost host = LoadGamePlay();
        host.Step(1);
        TownData town = host.FindComponent<TownMap>()!.Data;
        var corners = town.Intersections.SelectMany(j => RoundedCorner.Of(j, town.Road)).ToList();
        Assert.NotEmpty(corners);
        float kerb = town.Road.KerbHeight;
        foreach (RoundedCorner corner in corners.Take(12))
        {
            // Where a square corner's pavement was, a bus's rear wheels now run on the road.
            Assert.Equal(0f, GroundAt(host, corner.SquareCorner + corner.Sign * 1.2f), 0.05f);
            // The first argument of Kerb runs along the curve, the second across it: negative is
            // on the road side, positive on the pavement side. So each of the three places is
            // probed just before the kerb, just behind it and well behind it.
            foreach (float t in new[] { 0.1f, 0.5f, 0.9f })
            {
                Assert.Equal(0f, GroundAt(host, corner.Kerb(t, -0.15f)), 0.05f);
                Assert.Equal(kerb, GroundAt(host, corner.Kerb(t, 0.2f)), 0.03f);
                Assert.Equal(kerb, GroundAt(host, corner.Kerb(t, 1.0f)), 0.03f);
            }
        }
    }

    /// <summary>
    /// Casts a ray straight down from height 3 to -3 and returns the height it hits; the point's Y
    /// is the world's Z. Triggers and colliders with a rigidbody are passed over, so a vehicle or a
    /// stop's volume is not taken for ground. Finding nothing fails the test instead of returning a
    /// height.
    /// </summary>
    static float GroundAt(GameHost host, Vector2 p)
    {
        Assert.True(SceneOf(host).Physics.Raycast(new Vector3(p.X, 3f, p.Y), -Vector3.UnitY, 6f, out RaycastHit hit, c => c.AttachedRigidbody is null && !c.IsTrigger),
            $"nothing under {p}");
        return hit.Point.Y;
    }

    [Fact]
    public void Wave_tiles_are_eleven_by_eleven_grids()
    {
        using GameHost host = LoadGamePlay();
        var tiles = SceneOf(host).FindComponents<WC15PRO>().ToList();
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.Equal(121, t.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Length));
    }
}

/// <summary>
/// Instantiates the stop templates one after another at the first stop's position and looks up
/// their parts by child name, so renaming a child in a template breaks this test.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class StopTemplateTests
{
    [Fact]
    public void Each_stop_template_builds_a_station_with_its_volume_parking_points_camera_point_marker_and_map_marker()
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        Scene scene = host.Runtime.ActiveScene!;
        TownMap town = host.FindComponent<TownMap>()!;
        Transform stopPosition = town.StopPositions[0].Transform;
        // Taken before the loop, so that the last check counts only the stations added here.
        int already = scene.FindAllWithTag(StopTemplates.StationTag).Count();   // free drive's own next stop
        foreach (string name in StopTemplates.Names)
        {
            Template template = host.Runtime.Templates.Load(StopTemplates.Folder + name)!;
            SceneObject station = scene.Instantiate(template, stopPosition.Position, stopPosition.Rotation);
            Assert.Equal(name + "(Clone)", station.Name);
            Assert.Equal(StopTemplates.StationTag, station.Tag);
            BoxCollider volume = station.GetComponent<BoxCollider>()!;
            Assert.True(volume.IsTrigger);
            for (int model = 1; model <= StopTemplates.BusModels; model++)
                Assert.NotNull(station.Transform.Find("BusPos" + model));
            Transform camera = station.Transform.Find("CameraPosition")!;
            Assert.True(camera.Position.Y > 2f, "the camera point is above a person's head");
            // A positive dot product puts the station in front of the camera point, not behind it;
            // it does not ask that the bay be centred in view.
            Assert.True(Vector3.Dot(camera.Forward, station.Transform.Position - camera.Position) > 0f, "the camera point looks at the bay");
            Assert.NotNull(station.Transform.Find("ParkingMarker")!.SceneObject.GetComponent<ParkingPoint>());
            Assert.Equal(MapMarkerKind.Station, station.Transform.Find("MapMarker")!.SceneObject.GetComponent<MapMarker>()!.Kind);
        }
        host.Step(1);
        // Five is the number of templates expected in StopTemplates.Names, so adding or removing
        // one means changing it here.
        Assert.Equal(already + 5, scene.FindAllWithTag(StopTemplates.StationTag).Count());
    }
}

/// <summary>
/// Places the free-drive bus at a chosen spot with the throttle held and lets physics run, so the
/// volumes and walls are tested by a bus and not by their data. The Probe on the bus keeps its
/// trigger events as text, \"enter \" followed by the tag, which the tests search after the drive.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class DrivingIntoVolumesTests
{
    /// <summary>
    /// Only x varies: z = 316 puts the bus short of the quay, and x decides whether a slipway or
    /// the wall lies ahead.
    /// </summary>
    static (GameHost Host, SceneObject Bus, Townbus.Tests.Engine.Probe Probe) BusFacingTheRiver(float x) => BusHeadingNorth(new Vector3(x, 1f, 316f));

    /// <summary>The free-drive bus, put down facing north, with its throttle held.</summary>
    static (GameHost Host, SceneObject Bus, Townbus.Tests.Engine.Probe Probe) BusHeadingNorth(Vector3 at)
    {
        GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        host.Step(2);
        SceneObject bus = host.Runtime.ActiveScene!.FindAllWithTag("Bus").First();
        // Added before the bus is moved, so an entry at the new place is recorded too.
        var probe = bus.AddComponent<Townbus.Tests.Engine.Probe>();
        // Set directly, not driven there. With no rotation the bus faces along positive Z, the way
        // to the river.
        bus.Transform.Position = at;
        bus.Transform.Rotation = Quaternion.Identity;
        host.Input.HoldKey("W");
        // Neither the host nor the key is released here: the caller runs the time and disposes the
        // host.
        return (host, bus, probe);
    }

    [Fact]
    public void A_bus_driven_down_a_slipway_ends_up_in_a_water_volume()
    {
        var (host, bus, probe) = BusFacingTheRiver(x: 0f);
        using (host)
        {
            host.RunSeconds(8);
            Assert.Contains("enter " + WaterfrontBuilder.VolumeTag, probe.Events);
            Assert.True(bus.Transform.Position.Z > host.FindComponent<TownMap>()!.Data.Water.QuayZ);
        }
    }

    [Fact]
    public void Away_from_the_slipways_the_quay_wall_keeps_a_bus_out_of_the_river()
    {
        // x = 60 has to be clear of the slipways and x = 0 in the test above on one, so moving
        // them in the town file affects both.
        var (host, bus, probe) = BusFacingTheRiver(x: 60f);
        using (host)
        {
            host.RunSeconds(8);
            Assert.DoesNotContain("enter " + WaterfrontBuilder.VolumeTag, probe.Events);
            Assert.True(bus.Transform.Position.Z < host.FindComponent<TownMap>()!.Data.Water.QuayZ);
            // Stopping short of the quay is not enough; the height shows that the bus has not sunk
            // through the ground either.
            Assert.True(bus.Transform.Position.Y > -0.2f);
        }
    }

    [Fact]
    public void A_bus_turning_into_a_fuel_forecourt_enters_the_fuel_station_volume()
    {
        // The town is loaded separately because the starting point must be known before the host
        // is started. First throws if no station fronts south.
        TownData data = TownData.LoadDefault();
        FuelStationSite site = data.FuelStations.First(f => f.Frontage == CompassSide.South);
        // Middle of the block in x, and in z half a road plus 3 south of its edge: with the edge
        // at 100 and a half width of 6 that gives 91. Heading north, the bus then leaves the
        // street over the block's southern front.
        float x = (site.Block.MinX + site.Block.MaxX) / 2, z = site.Block.MinZ - data.Road.HalfWidth - 3f;
        var (host, _, probe) = BusHeadingNorth(new Vector3(x, 1f, z));
        using (host)
        {
            host.RunSeconds(6);
            Assert.Contains("enter " + FuelStationBuilder.VolumeTag, probe.Events);
        }
    }
}
