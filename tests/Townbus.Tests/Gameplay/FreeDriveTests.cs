/*
 * Drives the whole free drive from scene load to exit, through the same key input a player uses.
 * The tests cover starting and stopping, the density of traffic, leaving for the menu and
 * repeatable runs. Each one starts its own headless host and sets its options before loading the
 * scene. Expected values are mostly ranges, since the exact figures depend on the physics of each
 * bus.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Game;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Tests.Gameplay;

[Collection(HostCollection.Name)]
public sealed class FreeDriveTests
{
    [Theory]
    [InlineData("RCCBus1")]
    [InlineData("RCCBus3")]
    [InlineData("RCCBus4")]
    [InlineData("RCCBus6")]
    public void The_chosen_bus_drives_off_down_its_street_and_stops_again(string bus)
    {
        using var host = GameApp.StartHeadless(new HostOptions());
        GameManager.Instance.bus_name = bus;
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene("GamePlay");
        host.Step(30);
        CarController car = host.FindComponent<CarController>()!;
        // The name shows that the scene was built with the chosen bus and not with a default one.
        Assert.Equal(bus + "(Clone)", car.SceneObject.Name);
        Vector3 start = car.Transform.Position;
        Vector3 forward = car.Transform.Forward;

        host.Input.HoldKey("W");
        host.RunSeconds(6);
        host.Input.ReleaseKey("W");
        Assert.InRange(car.SpeedKmh, 20f, 60f);
        // Projecting the movement on the starting heading counts only progress down the street.
        // Sliding sideways adds nothing, and driving backwards would give a negative distance.
        float driven = Vector3.Dot(car.Transform.Position - start, forward);
        Assert.InRange(driven, 20f, 80f);

        // The throttle was let go above, so the brake works alone and has six seconds to bring the
        // bus below 1 km/h.
        host.Input.HoldKey("Space");
        host.RunSeconds(6);
        Assert.True(car.SpeedKmh < 1f, $"still at {car.SpeedKmh} km/h");
        Assert.InRange(car.Transform.Position.Y, -0.5f, 1f);   // on the road, not under it

        ChaseCamera camera = host.FindComponent<ChaseCamera>()!;
        Assert.InRange(Vector3.Distance(camera.Transform.Position, car.Transform.Position), 5f, 40f);
        // The map must follow this very bus, not merely one at the same place.
        Assert.Same(car.Transform, host.FindComponent<MiniMapController>()!.Player);
    }

    [Theory]
    [InlineData(null, 25, 30)]
    [InlineData("1", 25, 30)]
    [InlineData("2", 60, 60)]
    [InlineData("0", 0, 0)]
    [InlineData("lots", 25, 30)]   // not a number: the normal town
    public void The_streets_round_the_bus_fill_as_busy_as_the_density_asks(string? density, int minCars, int minPedestrians)
    {
        using var host = GameApp.StartHeadless(new HostOptions());
        // With null the option is never set, which must give the same town as "1".
        if (density is not null) host.Runtime.LaunchOptions[TownTraffic.DensityOption] = density;
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene("GamePlay");
        host.RunSeconds(5);
        TrafficSpawner spawner = host.FindComponent<TrafficSpawner>()!;
        Vector3 bus = host.FindComponent<CarController>()!.Transform.Position;
        // Only cars within the spawner's own radius of the bus count, so the minimum is about the
        // streets round the player and not the whole town.
        int cars = spawner.Cars.Count(c => Vector3.Distance(c.Transform.Position, bus) <= spawner.Settings.RadiusMetres);
        int people = spawner.Pedestrians.Count(p => Vector3.Distance(p.Transform.Position, bus) <= spawner.Settings.RadiusMetres);
        // A minimum of 0 also makes the upper limit 0, so density "0" must give no cars at all.
        // The other cases have no upper limit.
        Assert.InRange(cars, minCars, minCars == 0 ? 0 : int.MaxValue);
        Assert.InRange(people, minPedestrians, minPedestrians == 0 ? 0 : int.MaxValue);
    }

    [Fact]
    public void Escape_leaves_the_drive_for_the_menu()
    {
        using var host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene("GamePlay");
        host.Step(2);
        host.Input.PressKey("Escape");
        // The key press takes effect when the next frame runs, and that one frame must already end
        // in the menu.
        host.Step(1);
        Assert.Equal("NewMenu", host.ActiveSceneName);
    }

    [Fact]
    public void Two_runs_with_the_same_input_end_in_the_same_place()
    {
        // Each call builds its own host and disposes it on return, so the second run can't inherit
        // anything from the first host.
        Vector3 Drive()
        {
            using var host = GameApp.StartHeadless(new HostOptions { Seed = 7 });
            host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
            host.LoadScene("GamePlay");
            host.Input.HoldKey("W");
            host.RunSeconds(3);
            // W is still held, so the last two seconds steer under power, where small differences
            // between runs would grow.
            host.Input.HoldKey("D");
            host.RunSeconds(2);
            return host.FindComponent<CarController>()!.Transform.Position;
        }
        // The positions are compared with no tolerance: the runs must agree to the last bit, not
        // just closely.
        Assert.Equal(Drive(), Drive());
    }
}
