using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>One approach to an intersection: the lane that ends at its stop line, the node it leads
/// to and the direction cars travel on it. The town plugs its light for this approach into
/// <see cref="Lane.Signal"/>.</summary>
public sealed record SignalApproach(int Intersection, Vector2 Heading, Lane Lane);
