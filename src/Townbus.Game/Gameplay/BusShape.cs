using System.Numerics;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Game.Bus;

namespace Townbus.Game.Gameplay;

/// <summary>
/// A bus as a turn sees it, in metres along its length from the middle of its wheelbase: the point it turns about
/// (the rear axle, or halfway between two rear axles, whose tyres share the grip), the front axle, nose and tail, its
/// half width, and the tightest circle that pivot can follow at turning pace with some lock left over for corrections.
/// An articulated bus is its front section here, ending at the joint, with the rear section trailing from the joint on
/// its own axle, <see cref="TrailerAxleBehindJoint"/> behind it.
/// </summary>
public readonly record struct BusShape(float PivotZ, float FrontAxleZ, float NoseZ, float TailZ, float HalfWidth, float TightestRadius,
    float? JointZ = null, float TrailerAxleBehindJoint = 0f, float TrailerTailBehindJoint = 0f)
{
    /// <summary>The share of the full lock a turn is planned with: the rest is for the driver's corrections.</summary>
    const float PlannedLockShare = 0.95f;

    public float Wheelbase => FrontAxleZ - PivotZ;

    public bool IsArticulated => JointZ is not null;

    public static BusShape Of(BusModel model, VehicleTuning tuning, float turningMetresPerSecond)
    {
        float pivot = model.ExtraAxleZ is float extra && model.JointZ is null ? (model.RearAxleZ + extra) / 2f : model.RearAxleZ;
        float wheelbase = model.FrontAxleZ - pivot;
        float steer = tuning.MaxSteerDegAt(turningMetresPerSecond * 3.6f) * PlannedLockShare * MathF.PI / 180f;
        float tightest = wheelbase / MathF.Tan(steer);
        return model.JointZ is float joint
            ? new BusShape(pivot, model.FrontAxleZ, model.FrontZ, joint, model.WidthM / 2f, tightest, joint, -model.RearSectionAxleZ, -model.RearSectionRearZ)
            : new BusShape(pivot, model.FrontAxleZ, model.FrontZ, model.RearZ, model.WidthM / 2f, tightest);
    }

    /// <summary>Where the joint is with the pivot at <paramref name="pivot"/> heading along <paramref name="heading"/>.</summary>
    public Vector2 Joint(Vector2 pivot, Vector2 heading) => pivot + heading * ((JointZ ?? TailZ) - PivotZ);

    /// <summary>Where the rear section's axle goes when the joint moves to <paramref name="joint"/>: it is dragged along
    /// behind, so it cuts inside a corner as a trailer does.</summary>
    public Vector2 TrailerAxleAfter(Vector2 joint, Vector2 axleBefore)
    {
        Vector2 back = axleBefore - joint;
        return back.LengthSquared() < 1e-8f ? axleBefore : joint + Vector2.Normalize(back) * TrailerAxleBehindJoint;
    }

    /// <summary>The steering lock, in radians, that keeps the pivot on a circle of <paramref name="radius"/>.</summary>
    public float LockFor(float radius) => MathF.Atan(Wheelbase / radius);
}
