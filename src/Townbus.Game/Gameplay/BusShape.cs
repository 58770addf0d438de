using Townbus.Engine.Kits.Vehicles;
using Townbus.Game.Bus;

namespace Townbus.Game.Gameplay;

/// <summary>
/// A bus as a turn sees it, in metres along its length from the middle of its wheelbase: the point it turns about
/// (the rear axle, or halfway between two rear axles, whose tyres share the grip), the front axle, nose and tail, its
/// half width, and the tightest circle that pivot can follow at turning pace with some lock left over for corrections.
/// </summary>
public readonly record struct BusShape(float PivotZ, float FrontAxleZ, float NoseZ, float TailZ, float HalfWidth, float TightestRadius)
{
    /// <summary>The share of the full lock a turn is planned with: the rest is for the driver's corrections.</summary>
    const float PlannedLockShare = 0.95f;

    public float Wheelbase => FrontAxleZ - PivotZ;

    public static BusShape Of(BusModel model, VehicleTuning tuning, float turningMetresPerSecond)
    {
        float pivot = model.ExtraAxleZ is float extra ? (model.RearAxleZ + extra) / 2f : model.RearAxleZ;
        float wheelbase = model.FrontAxleZ - pivot;
        float steer = tuning.MaxSteerDegAt(turningMetresPerSecond * 3.6f) * PlannedLockShare * MathF.PI / 180f;
        return new BusShape(pivot, model.FrontAxleZ, model.FrontZ, model.RearZ, model.WidthM / 2f, wheelbase / MathF.Tan(steer));
    }

    /// <summary>The steering lock, in radians, that keeps the pivot on a circle of <paramref name="radius"/>.</summary>
    public float LockFor(float radius) => MathF.Atan(Wheelbase / radius);
}
