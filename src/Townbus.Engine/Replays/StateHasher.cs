using System.Numerics;
using System.Runtime.InteropServices;

namespace Townbus.Engine.Replays;

/// <summary>
/// A 32-bit FNV-1a hash over rounded values: two runs that agree to the unit given (a millimetre,
/// a ten-thousandth of a rotation) hash alike, and any larger difference changes the hash.
/// </summary>
public sealed class StateHasher
{
    const uint OffsetBasis = 2166136261, Prime = 16777619;
    const long NotANumber = long.MinValue, PlusInfinity = long.MaxValue, MinusInfinity = long.MinValue + 1;

    uint hash = OffsetBasis;

    public uint Hash => hash;

    public StateHasher Add(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) hash = (hash ^ b) * Prime;
        return this;
    }

    public StateHasher Add(long value)
    {
        Span<long> one = [value];
        return Add(MemoryMarshal.AsBytes(one));
    }

    public StateHasher Add(bool value) => Add(value ? 1L : 0L);

    public StateHasher Add(string? text)
    {
        if (text is null) return Add(-1L);
        Add(text.Length);
        return Add(MemoryMarshal.AsBytes(text.AsSpan()));
    }

    /// <summary>Adds <paramref name="value"/> rounded to a whole number of <paramref name="unit"/>s.</summary>
    public StateHasher Add(double value, double unit) => Add(Quantise(value, unit));

    public StateHasher Add(Vector3 value, float unit) => Add(value.X, unit).Add(value.Y, unit).Add(value.Z, unit);

    /// <summary>A rotation and its negation are the same turn, so both hash alike.</summary>
    public StateHasher Add(Quaternion rotation, float unit)
    {
        Quaternion q = rotation.W < 0 || (rotation.W == 0 && rotation.Y < 0) ? Quaternion.Negate(rotation) : rotation;
        return Add(q.X, unit).Add(q.Y, unit).Add(q.Z, unit).Add(q.W, unit);
    }

    static long Quantise(double value, double unit)
    {
        if (double.IsNaN(value)) return NotANumber;
        double steps = Math.Round(value / unit);
        if (steps >= long.MaxValue) return PlusInfinity;
        if (steps <= MinusInfinity) return MinusInfinity;
        return (long)steps;
    }
}
