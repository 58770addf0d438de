using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>Makes a bus model drivable: a body, a chassis box over the visible shell and a controller tuned from its ratings.</summary>
public static class BusDrivingParts
{
    /// <summary>How far the rear section of an articulated bus swings either way before the joint stops it.</summary>
    public const float MaxBendDegrees = 45f;

    /// <summary>Equips a bus root that already carries its <see cref="BusModel"/>.</summary>
    public static CarController Equip(SceneObject root, float speedRating, float handlingRating, float brakesRating)
    {
        BusModel model = root.GetComponent<BusModel>()
            ?? throw new InvalidOperationException($"\"{root.Name}\" has no bus model to take its measurements from.");
        var tuning = new VehicleTuning
        {
            SpeedRating = speedRating,
            HandlingRating = handlingRating,
            BrakesRating = brakesRating,
            LengthM = model.LengthM,
            WidthM = model.WidthM,
            HeightM = model.HeightM,
            WheelbaseM = model.WheelbaseM,
            TrackM = model.TrackM,
            WheelRadiusM = model.WheelRadiusM,
            MassKg = MassFor(model),
        };
        CarController car = VehicleKit.Equip(root, tuning);
        if (model.RearSection is Transform rear && model.JointZ is float joint)
        {
            VehicleKit.Articulate(root, rear.SceneObject, tuning, model.FrontZ, joint, model.RearZ, MaxBendDegrees);
        }
        else
        {
            // The root stands under the middle of the wheelbase, not of the body: shift the chassis over the shell.
            BoxCollider chassis = root.GetComponents<BoxCollider>().First(c => !c.IsTrigger);
            chassis.Center = chassis.Center with { Z = model.CenterZ };
        }
        if (root.GetComponent<BusImpacts>() is null) root.AddComponent<BusImpacts>();
        if (root.GetComponent<BusRecovery>() is null) root.AddComponent<BusRecovery>();
        return car;
    }

    /// <summary>About a tonne per metre of length, heavier for two decks.</summary>
    static float MassFor(BusModel model) => Math.Clamp(model.LengthM * (model.HeightM > 4f ? 1.05f : 0.95f) * 1000f, 9000f, 18000f);
}
