/*
 * Runs a bus into the signal pole nearest its start and writes a trace of the crash: its path, the
 * colliders around it, and its path again while steering left. It asserts nothing about the
 * outcome, so it fails only if something throws, and its value lies in the output.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Townbus.Tests.Collisions;

[Collection(HostCollection.Name)]
public sealed class ExploreTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void Pole(float kmh)
    {
        using var rig = new CrashRig();
        var pole = rig.Colliders("Signal pole").OrderBy(c => Vector3.Distance(c.Transform.Position, rig.Bus.Position)).First();
        Vector3 p = pole.Transform.Position with { Y = 0 };
        output.WriteLine($"pole at {p}, bus at {rig.Bus.Position}");
        // Along the street the pole stands beside, nose centred on it.
        Vector3 from = new(-57.25f, 0, -95f);
        Vector3 dir = Vector3.Normalize(p - from);
        // Starts the bus's origin, not its nose, 16 m back from the pole along the approach line.
        rig.Launch(p - dir * 16f, dir, kmh);
        output.WriteLine($"start {rig.Bus.Position} dir {dir}");
        rig.Drive(0, 1);
        // Steps 0.1 s at a time but writes only every third step, to keep the trace short.
        for (int i = 0; i < 20; i++) { rig.Seconds(0.1); if (i % 3 != 0) continue; output.WriteLine($"{i} pos {rig.Bus.Position} v {rig.Car.SpeedKmh:F1}"); }
        foreach (var c in rig.Scene.Physics.OverlapBox(rig.Bus.Position + rig.Bus.Up * 1.8f + rig.Bus.Forward * 0.5f, new Vector3(2.8f, 3.2f, 13.5f), rig.Bus.Rotation))
            output.WriteLine($"touching {c.SceneObject.Name} at {c.Transform.Position} size {((Townbus.Engine.Physics.BoxCollider)c).Size}");
        // Full left steering with the throttle still held shows whether the bus can work itself
        // free.
        rig.Drive(-1, 1);
        for (int i = 0; i < 30; i++) { rig.Seconds(0.1); if (i % 3 != 0) continue; output.WriteLine($"steer {i} pos {rig.Bus.Position} v {rig.Car.SpeedKmh:F1}"); }
    }
}
