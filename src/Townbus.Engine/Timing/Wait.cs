namespace Townbus.Engine.Timing;

/// <summary>
/// What a timed sequence waits for before its next step. A sequence yields a <see cref="Wait"/>;
/// yielding null waits for the next frame.
/// </summary>
public sealed class Wait
{
    Wait(double seconds, bool unscaled) { Seconds = seconds; Unscaled = unscaled; }

    public double Seconds { get; }
    public bool Unscaled { get; }

    /// <summary>Waits this many seconds of game time.</summary>
    public static Wait ForSeconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait cannot be negative.");
        return new Wait(seconds, unscaled: false);
    }

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait ForRealSeconds(double seconds) => new(Math.Max(0, seconds), unscaled: true);

    /// <summary>Waits for the next frame.</summary>
    public static Wait? NextFrame => null;
}
