/*
 * Starts the game without a window for each named viewpoint and checks that the bus stays where it
 * was put and the camera faces it. The order matters: the free drive option is set before the
 * scene loads, and one step runs before Apply so that components have started.
 */
using System.Numerics;
using Townbus.Desktop.Window;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Game;
using Townbus.Game.Content;
using Xunit.Abstractions;

namespace Townbus.Tests.Desktop;

[Collection(HostCollection.Name)]
public sealed class ViewpointTests(ITestOutputHelper output)
{
    public static TheoryData<string> Names => new(Viewpoint.Names);

    // A viewpoint inside a block or off the road would see the bus put back elsewhere, or a wall.
    [Theory]
    [MemberData(nameof(Names))]
    public void A_viewpoint_keeps_the_bus_standing_where_it_was_put_with_the_camera_on_it(string name)
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[Townbus.Game.Gameplay.FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        host.Step(1);
        Viewpoint view = Viewpoint.Named(name)!;
        Assert.True(view.Apply(host.Runtime.ActiveScene!));

        // Five seconds give the game time to move a badly placed bus before its position is read.
        host.RunSeconds(5);
        ChaseCamera camera = host.FindComponent<ChaseCamera>()!;
        Vector3 bus = camera.Target!.Position;
        output.WriteLine($"{name}: bus at {bus}, camera at {camera.Transform.Position}");
        // Compares X and Z only, so the bus may settle in height without failing.
        Assert.True(Vector2.Distance(new(bus.X, bus.Z), new(view.BusPosition.X, view.BusPosition.Z)) < 2f, $"the bus moved to {bus}");
        Assert.Equal(view.View, camera.View);
        Vector3 toBus = bus - camera.Transform.Position;
        // The dot product of two unit vectors is the cosine of the angle between them; above 0.7
        // means within about 45 degrees of straight ahead.
        Assert.True(toBus.Length() < 60f && Vector3.Dot(Vector3.Normalize(toBus), camera.Transform.Forward) > 0.7f, "the camera looks at the bus");
    }
}
