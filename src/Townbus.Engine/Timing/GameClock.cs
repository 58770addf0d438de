namespace Townbus.Engine.Timing;

/// <summary>
/// The game's only source of time. Game time advances by each frame's real delta times the
/// time scale; unscaled time follows real time. Timers, sequences, physics and scaled tweens
/// read <see cref="Time"/>, so slowing the time scale slows all of them alike.
/// </summary>
public sealed class GameClock
{
    /// <summary>Two times closer than this count as equal when a timer asks "is it due yet?".</summary>
    public const double DueTolerance = 1e-9;

    double time;
    double timeCompensation;   // Kahan sum: a million tiny frames at scale 0.0001 must not drift
    float timeScale = 1f;
    double exactTimeScale = 1.0;   // 0.01f is 0.00999999978: scale by the decimal the caller wrote

    /// <summary>Seconds of game time since the process started.</summary>
    public double Time => time;

    /// <summary>Game seconds that passed in the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the process started, unaffected by the time scale.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds that passed in the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames started so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>How fast game time runs against real time; 1 is normal, 0.0001 almost stopped.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or more.");
            timeScale = value;
            exactTimeScale = (double)(decimal)value;
        }
    }

    /// <summary>Starts a frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void BeginFrame(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "A frame cannot last a negative time.");
        double scaled = realSeconds * exactTimeScale;
        AddToTime(scaled);
        DeltaTime = (float)scaled;
        UnscaledDeltaTime = (float)realSeconds;
        UnscaledTime += realSeconds;
        FrameCount++;
    }

    /// <summary>True once game time has reached <paramref name="dueTime"/>.</summary>
    public bool IsDue(double dueTime) => time >= dueTime - DueTolerance;

    /// <summary>True once unscaled time has reached <paramref name="dueTime"/>.</summary>
    public bool IsUnscaledDue(double dueTime) => UnscaledTime >= dueTime - DueTolerance;

    void AddToTime(double seconds)
    {
        double y = seconds - timeCompensation;
        double t = time + y;
        timeCompensation = (t - time) - y;
        time = t;
    }
}
