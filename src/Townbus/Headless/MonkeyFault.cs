namespace Townbus.Desktop.Headless;

/// <summary>
/// What the monkey found wrong, with the seed and the event at which it showed: running the same
/// seed up to that event again brings the game to the same place.
/// </summary>
public sealed class MonkeyFault : Exception
{
    public MonkeyFault(int seed, int eventNumber, string action, string problem, Exception? cause = null)
        : base($"seed {seed}, event {eventNumber} ({action}): {problem}", cause)
    {
        Seed = seed;
        EventNumber = eventNumber;
        Action = action;
        Problem = problem;
    }

    public int Seed { get; }

    /// <summary>The event, counted from 1, during which the fault showed.</summary>
    public int EventNumber { get; }

    /// <summary>What the monkey was doing at the time, in words.</summary>
    public string Action { get; }

    public string Problem { get; }
}
