using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>Turns a bus model into a drivable bus.</summary>
public static class VehicleKit
{
    const float chassisCornerShare = 0.3f;

    /// <summary>
    /// Gives <paramref name="busRoot"/> a 12-tonne-class body that cannot roll over, a chassis box
    /// over the road and a <see cref="CarController"/> on the wheel models named "WheelFL",
    /// "WheelFR", "WheelRL", "WheelRR" (and "WheelRL2", "WheelRR2" for a third axle). The root's
    /// origin is the road under the middle of the bus, its forward axis the bus's nose.
    /// Equipping again retunes the same components.
    /// </summary>
    public static CarController Equip(SceneObject busRoot, VehicleTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(busRoot);
        ArgumentNullException.ThrowIfNull(tuning);
        tuning.Validate();

        Rigidbody body = busRoot.GetComponent<Rigidbody>() ?? busRoot.AddComponent<Rigidbody>();
        body.Mass = tuning.MassKg;
        body.KeepUpright = true;
        body.CenterOfMass = new Vector3(0f, tuning.CenterOfMassHeightM, 0f);
        float m = tuning.MassKg, w = tuning.WidthM, h = tuning.HeightM, l = tuning.LengthM;
        body.InertiaTensor = new Vector3(m / 12f * (h * h + l * l), m / 12f * (w * w + l * l), m / 12f * (w * w + h * h));
        body.LinearDamping = 0f;      // the controller works out rolling resistance and air drag itself
        body.AngularDamping = 0.5f;
        body.Friction = 0.05f;        // a bus scraping a wall or a post slides along it

        BoxCollider chassis = busRoot.GetComponents<BoxCollider>().FirstOrDefault(c => !c.IsTrigger) ?? busRoot.AddComponent<BoxCollider>();
        float bodyHeight = tuning.HeightM - tuning.GroundClearanceM;
        chassis.Center = new Vector3(0f, tuning.GroundClearanceM + bodyHeight / 2f, 0f);
        chassis.Size = new Vector3(tuning.WidthM, bodyHeight, tuning.LengthM);
        // Rounded corners make a post or a building's edge met with the nose's corner turn the bus aside.
        chassis.CornerRadius = tuning.WidthM * chassisCornerShare;

        CarController car = busRoot.GetComponent<CarController>() ?? busRoot.AddComponent<CarController>();
        car.Setup(tuning);
        return car;
    }
}
