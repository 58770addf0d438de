namespace Townbus.Engine.Physics;

/// <summary>Two bodies in touch: how many shape pairs touch, and when the last one let go.</summary>
internal sealed class ContactPair
{
    public int Touching;
    public long EndedStep;

    /// <summary>Key of an unordered pair of ids.</summary>
    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
