using System.Globalization;

namespace Townbus.Desktop.Headless;

/// <summary>
/// Samples of one quantity over a run, judged for a steady climb: the lowest sample of the run's
/// last quarter must not stand more than <see cref="Allowance"/> above the highest of its first
/// quarter. A one-off peak is not a climb; a leak lifts even the lowest late samples.
/// </summary>
public sealed class GrowthSeries(string name, double allowance, string unit)
{
    /// <summary>Too few samples say nothing about a trend.</summary>
    public const int MinSamples = 8;

    // The first samples are the warm-up: code compiled, caches filled, the first scene built.
    const int WarmUpSamples = 2;

    readonly List<(int Event, double Value)> samples = new();

    public string Name => name;
    public double Allowance => allowance;
    public IReadOnlyList<(int Event, double Value)> Samples => samples;

    public void Add(int eventNumber, double value) => samples.Add((eventNumber, value));

    /// <summary>What climbed and by how much, or null while the series stays within its allowance.</summary>
    public string? Climb()
    {
        int judged = samples.Count - WarmUpSamples;
        if (judged < MinSamples - WarmUpSamples) return null;
        int quarter = Math.Max(2, judged / 4);
        var early = samples.Skip(WarmUpSamples).Take(quarter).ToList();
        var late = samples.Skip(samples.Count - quarter).ToList();
        var highEarly = early.MaxBy(s => s.Value);
        var lowLate = late.MinBy(s => s.Value);
        if (lowLate.Value - highEarly.Value <= allowance) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"{name} kept climbing: at most {highEarly.Value:0.#} {unit} by event {early[^1].Event}, at least {lowLate.Value:0.#} {unit} from event {late[0].Event} on (allowed rise {allowance:0.#} {unit})");
    }
}
