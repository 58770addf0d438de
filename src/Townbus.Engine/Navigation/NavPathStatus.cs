namespace Townbus.Engine.Navigation;

/// <summary>How a path search ended.</summary>
public enum NavPathStatus
{
    /// <summary>No search has filled the path yet.</summary>
    None,

    /// <summary>The path ends at the goal.</summary>
    Complete,

    /// <summary>The goal is off the walkable area or cut off from the start: the path ends at the
    /// reachable point nearest to it.</summary>
    Partial,

    /// <summary>The search gave up after its node limit; the path leads to the explored point
    /// nearest to the goal, and a later search from there may get further.</summary>
    NodeLimitReached,

    /// <summary>Nothing on the grid is walkable, so there is no path at all.</summary>
    NoPath,
}
