using Townbus.Engine.Timing;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>Picks items at random with chances in proportion to a weight (lanes by length, so that
/// every metre of street is as likely as any other).</summary>
internal sealed class WeightedPicker<T>
{
    readonly T[] items;
    readonly double[] cumulative;

    public WeightedPicker(IEnumerable<T> source, Func<T, float> weight)
    {
        items = source.ToArray();
        cumulative = new double[items.Length];
        double total = 0;
        for (int i = 0; i < items.Length; i++) cumulative[i] = total += Math.Max(0, weight(items[i]));
    }

    public bool IsEmpty => items.Length == 0 || cumulative[^1] <= 0;

    public T Pick(GameRandom random)
    {
        double target = random.NextDouble() * cumulative[^1];
        int i = Array.BinarySearch(cumulative, target);
        if (i < 0) i = ~i;
        return items[Math.Min(i, items.Length - 1)];
    }
}
