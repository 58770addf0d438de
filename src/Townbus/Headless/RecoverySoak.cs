using System.Globalization;
using System.Numerics;
using Townbus.Desktop.Cli;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Timing;
using Townbus.Game;
using Townbus.Game.Bus;
using Townbus.Game.Content.Town;
using Townbus.Game.Gameplay;

namespace Townbus.Desktop.Headless;

/// <summary>
/// Drives a bus at random through the town, with its traffic, for a long stretch of game time and
/// reports how it fared: how often it had to be put back on the road and why, how long it sat
/// stuck while the driver pushed, and where it ended. The run fails when the bus ends outside the
/// town or under the ground.
/// </summary>
public static class RecoverySoak
{
    public const double DefaultGameSeconds = 1800;
    static readonly string[] keys = ["W", "S", "A", "D", "Space"];

    public static int Run(LaunchOptions options, TextWriter output)
    {
        double seconds = options.Seconds ?? DefaultGameSeconds;
        int seed = options.Seed;
        using var host = GameApp.StartHeadless(new HostOptions { Seed = seed });
        host.Runtime.LaunchOptions[FreeDrive.Option] = "true";
        host.Runtime.LaunchOptions[FreeDrive.BusOption] = "RCCBus1";
        host.LoadScene("GamePlay");
        CarController car = host.FindComponent<CarController>()!;
        BusRecovery recovery = car.SceneObject.GetComponent<BusRecovery>()!;
        TownData town = recovery.Town!;
        var monkey = new GameRandom(seed);
        var reasons = new Dictionary<string, int>();
        int resetsSeen = 0;
        double stuckSeconds = 0, heldSeconds = 0;
        int standing = 0;
        for (int second = 0; second < seconds; second++)
        {
            // Mostly forward with the odd swerve, stop and reverse: the way a lost player drives.
            host.Input.SetKeyHeld("W", monkey.Range(0, 10) < 7);
            host.Input.SetKeyHeld("S", monkey.Range(0, 10) == 0);
            int steer = monkey.Range(0, 6);
            host.Input.SetKeyHeld("A", steer == 0);
            host.Input.SetKeyHeld("D", steer == 1);
            host.Input.SetKeyHeld("Space", monkey.Range(0, 20) == 0);
            for (int frame = 0; frame < 60; frame++)
            {
                host.Step(1);
                // Pushing one pedal, no handbrake, and going nowhere for more than a second counts as stuck.
                bool pushing = host.Input.GetKey("W") != host.Input.GetKey("S") && !host.Input.GetKey("Space");
                // Parked at a stop the game holds the bus itself: that is not being stuck.
                if (!car.CanControl) { heldSeconds += 1.0 / 60; pushing = false; }
                if (pushing && car.Speed < 0.5f && !recovery.IsResetting) standing++;
                else
                {
                    if (standing > 60) stuckSeconds += standing / 60.0;
                    standing = 0;
                }
            }
            if (recovery.ResetCount != resetsSeen)
            {
                resetsSeen = recovery.ResetCount;
                string reason = recovery.LastReason ?? "?";
                reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
            }
        }
        // Hands off for a few seconds: time for a recovery that was due to finish.
        foreach (string key in keys) host.Input.ReleaseKey(key);
        host.RunSeconds(6);
        Vector3 p = car.Transform.Position;
        var b = town.Bounds;
        bool inside = p.X >= b.MinX && p.X <= b.MaxX && p.Z >= b.MinZ && p.Z <= town.Water.MaxZ;
        bool onGround = p.Y > -0.5f && p.Y < 1f && car.WheelsOnGround >= 3;
        string summary = string.Join(", ", reasons.OrderBy(r => r.Key).Select(r => $"{r.Key} {r.Value}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak seed {seed}: {seconds / 60:F0} min, resets {recovery.ResetCount} ({(summary.Length == 0 ? "none" : summary)}), stuck while pushing {stuckSeconds:F1} s, held by the game {heldSeconds:F0} s, ends at ({p.X:F1}, {p.Y:F2}, {p.Z:F1}) {(inside && onGround ? "on the ground inside the town" : "OUT OF PLACE")}"));
        return inside && onGround ? 0 : 1;
    }
}
