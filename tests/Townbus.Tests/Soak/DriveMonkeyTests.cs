/*
 * Plays the free drive headless with random keys and checks once per simulated second that the bus
 * stays finite and within the town's bounds and that traffic stays near its limits. The seed feeds
 * both the host and the key choices, and failure messages carry it with the second and the
 * position.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Timing;
using Townbus.Game;

namespace Townbus.Tests.Soak;

/// <summary>A seeded monkey at the wheel: random throttle, brake, steering and camera keys for two minutes of play.</summary>
[Collection(HostCollection.Name)]
public sealed class DriveMonkeyTests
{
    static readonly string[] keys = ["W", "S", "A", "D", "Space", "H", "C", "L", "Q", "E"];

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Random_driving_never_breaks_the_bus_or_floods_the_town(int seed)
    {
        using var host = GameApp.StartHeadless(new HostOptions { Seed = seed });
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene("GamePlay");
        CarController car = host.FindComponent<CarController>()!;
        TrafficSpawner traffic = host.FindComponent<TrafficSpawner>()!;
        var monkey = new GameRandom(seed);
        for (int second = 0; second < 120; second++)
        {
            // Each key is drawn anew every second and held with a chance of one in four, so
            // opposing keys can be down together.
            foreach (string key in keys)
                host.Input.SetKeyHeld(key, monkey.Range(0, 4) == 0);
            host.RunSeconds(1);

            Vector3 p = car.Transform.Position;
            string where = $"seed {seed}, second {second}: bus at {p}";
            // One NaN or infinite coordinate makes the whole sum non-finite, so a single test
            // covers all three.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(car.Speed), where);
            Assert.InRange(p.Y, -12f, 5f);                       // on the road, or at worst in the river
            Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 2000f);
            // Five above the setting is tolerated before the count is taken for a leak.
            Assert.True(traffic.Cars.Count <= traffic.Settings.Cars + 5, $"{where}: {traffic.Cars.Count} cars");
            Assert.True(traffic.Pedestrians.Count <= traffic.Settings.Pedestrians + 5, $"{where}: {traffic.Pedestrians.Count} people");
        }
        Assert.True(host.Runtime.ActiveScene!.Objects.Count < 20_000, "objects keep piling up");
    }
}
