/*
 * Equips bus templates with the driving kit, holds keys as a player would and checks that the
 * template's own wheels, body and brake lamps respond.
 */
using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content.Buses;
using Townbus.Tests.Physics;

namespace Townbus.Tests.Buses;

/// <summary>The templates as the driving kit finds them: their own wheels roll and steer, the body leans, the brake lamps light.</summary>
[Collection(HostCollection.Name)]
public sealed class BusDrivingKitTests
{
    [Theory]
    [InlineData("RCCBus1")]
    [InlineData("RCCBus3")] // articulated, third axle on twins
    [InlineData("RCCBus5")] // tag axle
    public void The_driving_kit_drives_a_template_through_its_own_parts(string name)
    {
        SceneObject bus = null!;
        using var world = new PhysicsScene(scene =>
        {
            bus = scene.Instantiate(scene.Runtime.Templates.Load(BusTemplates.Folder + name)!, Vector3.Zero, Quaternion.Identity);
            BusModel m = bus.GetComponent<BusModel>()!;
            // The kit gets its measurements from the bus's own model, so the tuning fits whichever
            // template is under test.
            VehicleKit.Equip(bus, new VehicleTuning { LengthM = m.LengthM, WidthM = m.WidthM, HeightM = m.HeightM, WheelbaseM = m.WheelbaseM, TrackM = m.TrackM, WheelRadiusM = m.WheelRadiusM, FrontAxleOffsetM = 0f });
        });
        BusModel model = bus.GetComponent<BusModel>()!;
        world.Seconds(1.5);
        // Taken after 1.5 s of settling, so only movement caused by driving counts.
        Quaternion[] rest = model.Wheels.Select(w => w.LocalRotation).ToArray();

        world.Host.Input.HoldKey("W");
        world.Host.Input.HoldKey("A");
        world.Seconds(3);
        Assert.True(bus.Transform.Position.Z > 2f, $"{name} did not drive forward: {bus.Transform.Position}");
        // The absolute value is needed because q and -q are the same rotation. A dot product below
        // 0.9999 means a turn of more than about 1.6° from rest.
        for (int i = 0; i < model.Wheels.Length; i++)
            Assert.True(MathF.Abs(Quaternion.Dot(rest[i], model.Wheels[i].LocalRotation)) < 0.9999f, $"{model.Wheels[i].SceneObject.Name} did not turn");
        Assert.NotEqual(Quaternion.Identity, model.Body!.LocalRotation);

        // W is let go before S is held, so the lamps are tested with the brake key alone.
        world.Host.Input.ReleaseKey("W");
        world.Host.Input.HoldKey("S");
        world.Seconds(0.2);
        Assert.True(model.BrakeLights!.ActiveInHierarchy, "the brake lamps light while braking");
    }
}
