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

    /// <summary>
    /// Makes an equipped bus bend at <paramref name="jointZ"/>: <paramref name="rearSection"/>, a
    /// child of the bus standing at the joint and facing the same way, becomes a body of its own
    /// hinged there about the vertical, free to swing <paramref name="maxBendDegrees"/> either way.
    /// The mass is shared by length, each section gets its own chassis box (the bus's from its nose
    /// back to the joint), and wheel models under the section roll on it. Z values are in the
    /// bus's frame.
    /// </summary>
    public static Rigidbody Articulate(SceneObject busRoot, SceneObject rearSection, VehicleTuning tuning, float frontZ, float jointZ, float rearZ, float maxBendDegrees = 45f)
    {
        ArgumentNullException.ThrowIfNull(busRoot);
        ArgumentNullException.ThrowIfNull(rearSection);
        if (!(frontZ > jointZ && jointZ > rearZ)) throw new ArgumentException($"The joint ({jointZ} m) must lie between the nose ({frontZ} m) and the tail ({rearZ} m).");
        if (rearSection.Transform.Parent != busRoot.Transform) throw new ArgumentException($"\"{rearSection.Name}\" must be a child of \"{busRoot.Name}\".");
        rearSection.Transform.LocalPosition = new Vector3(0f, 0f, jointZ);
        rearSection.Transform.LocalRotation = Quaternion.Identity;

        float frontShare = (frontZ - jointZ) / (frontZ - rearZ);
        Rigidbody front = busRoot.GetComponent<Rigidbody>()!;
        Section(front, busRoot.GetComponents<BoxCollider>().First(c => !c.IsTrigger), tuning, tuning.MassKg * frontShare, jointZ, frontZ);

        Rigidbody rear = rearSection.GetComponent<Rigidbody>() ?? rearSection.AddComponent<Rigidbody>();
        rear.KeepUpright = true;
        rear.LinearDamping = 0f;
        rear.AngularDamping = front.AngularDamping;
        rear.Friction = front.Friction;
        BoxCollider rearChassis = rearSection.GetComponents<BoxCollider>().FirstOrDefault(c => !c.IsTrigger) ?? rearSection.AddComponent<BoxCollider>();
        Section(rear, rearChassis, tuning, tuning.MassKg * (1f - frontShare), rearZ - jointZ, 0f);

        HingeJoint joint = rearSection.GetComponent<HingeJoint>() ?? rearSection.AddComponent<HingeJoint>();
        joint.Anchor = new Vector3(0f, tuning.CenterOfMassHeightM, 0f);
        joint.Axis = Vector3.UnitY;
        joint.MinAngleDegrees = -maxBendDegrees;
        joint.MaxAngleDegrees = maxBendDegrees;
        joint.ConnectedBody = front;
        busRoot.GetComponent<CarController>()?.Setup(tuning);
        return rear;
    }

    /// <summary>One section's body and chassis box, from <paramref name="backZ"/> to <paramref name="noseZ"/> in its own frame.</summary>
    static void Section(Rigidbody body, BoxCollider chassis, VehicleTuning tuning, float massKg, float backZ, float noseZ)
    {
        float m = massKg, w = tuning.WidthM, h = tuning.HeightM, l = noseZ - backZ;
        body.Mass = m;
        body.CenterOfMass = new Vector3(0f, tuning.CenterOfMassHeightM, (noseZ + backZ) / 2f);
        body.InertiaTensor = new Vector3(m / 12f * (h * h + l * l), m / 12f * (w * w + l * l), m / 12f * (w * w + h * h));
        float bodyHeight = tuning.HeightM - tuning.GroundClearanceM;
        chassis.Center = new Vector3(0f, tuning.GroundClearanceM + bodyHeight / 2f, (noseZ + backZ) / 2f);
        chassis.Size = new Vector3(tuning.WidthM, bodyHeight, l);
        chassis.CornerRadius = tuning.WidthM * chassisCornerShare;
    }
}
