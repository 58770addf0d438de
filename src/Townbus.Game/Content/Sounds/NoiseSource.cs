using System.Runtime.CompilerServices;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// A cheap, repeatable white noise (xorshift): the long hisses and the breath of the voices
/// want hundreds of thousands of samples, and the same seed must give the same sound.
/// </summary>
internal struct NoiseSource
{
    uint state;

    public NoiseSource(int seed) => state = (uint)seed * 2654435761u | 1u;

    /// <summary>The next sample, evenly spread from −1 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)state * (1f / int.MaxValue);
    }
}
