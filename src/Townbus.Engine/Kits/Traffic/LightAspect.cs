namespace Townbus.Engine.Kits.Traffic;

/// <summary>What a signal shows to the lane it controls.</summary>
public enum LightAspect
{
    Green,
    /// <summary>Stop if the stop line can still be reached with comfortable braking; go on otherwise.</summary>
    Amber,
    Red,
}
