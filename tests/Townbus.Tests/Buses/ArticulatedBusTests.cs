using System.Numerics;
using Townbus.Game.Bus;
using Xunit.Abstractions;

namespace Townbus.Tests.Buses;

[Collection(HostCollection.Name)]
public sealed class ArticulatedBusTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("RCCBus2")]
    [InlineData("RCCBus3")]
    public void Measure_circle(string name)
    {
        using var drive = new ArticulatedDrive(name);
        drive.Cruise(5f, -1f);
        drive.Seconds(20);
        var front = new List<Vector3>(); var rear = new List<Vector3>(); var corner = new List<Vector3>();
        float maxBend = 0;
        drive.Seconds(40, () => { front.Add(drive.FrontAxle); rear.Add(drive.RearAxle); corner.Add(drive.OuterFrontCorner); maxBend = MathF.Max(maxBend, MathF.Abs(drive.Bend)); });
        float D(List<Vector3> p) => p.Max(v => v.X) - p.Min(v => v.X);
        var jd = drive.JointEnds;
        output.WriteLine($"{name}: front axle {D(front):0.00} m, rear axle {D(rear):0.00} m, corner {D(corner):0.00} m, bend {maxBend:0.0}, speed {drive.SpeedKmh:0.0}, joint gap {(jd.Front - jd.Rear).Length():0.000}");
    }
}
