namespace Townbus.Engine.Kits.Vehicles;

/// <summary>One moment of a driver's commands: steer −1 (left) … 1 (right), pedals 0 … 1.</summary>
public readonly record struct DriveInput(float Steer, float Throttle, float Brake, bool Handbrake = false, bool Horn = false)
{
    public static DriveInput None => default;

    /// <summary>The same commands with every value kept in its range; NaN counts as released.</summary>
    public DriveInput Clamped() => new(Clamp(Steer, -1f), Clamp(Throttle, 0f), Clamp(Brake, 0f), Handbrake, Horn);

    static float Clamp(float v, float min) => float.IsNaN(v) ? 0f : Math.Clamp(v, min, 1f);
}
