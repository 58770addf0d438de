namespace Townbus.Engine.Kits.Traffic;

/// <summary>The intelligent driver model: free-road acceleration towards a desired speed, less an
/// interaction term that keeps a safe, speed-dependent gap to the leader.</summary>
public static class IntelligentDriver
{
    /// <param name="speed">own speed, m/s</param>
    /// <param name="desiredSpeed">speed the driver wants here, m/s</param>
    /// <param name="gap">bumper-to-bumper distance to the leader, m (infinity: free road)</param>
    /// <param name="leaderSpeed">the leader's speed, m/s</param>
    public static float Acceleration(DriverModel model, float speed, float desiredSpeed, float gap, float leaderSpeed)
    {
        float a = model.MaxAccelerationMs2;
        float free = 1 - MathF.Pow(speed / Math.Max(desiredSpeed, 0.5f), 4);
        float interaction = 0;
        if (!float.IsPositiveInfinity(gap))
        {
            float wanted = model.MinimumGapMetres + Math.Max(0, speed * model.TimeHeadwaySeconds
                + speed * (speed - leaderSpeed) / (2 * MathF.Sqrt(a * model.ComfortableBrakingMs2)));
            float g = Math.Max(gap, 0.1f);
            interaction = wanted / g * (wanted / g);
        }
        return Math.Max(-model.EmergencyBrakingMs2, a * (free - interaction));
    }
}
