using Townbus.Engine.Scenes;

namespace Townbus.Engine.Navigation;

/// <summary>
/// The walkable area of a scene. The town builder puts one on a scene object and gives it the
/// grid; every <see cref="NavAgent"/> of the scene finds it when it starts and plans on it. The
/// path-finder's buffers are made at the first search, so a scene nobody walks in pays nothing.
/// </summary>
public sealed class NavSurface : Component
{
    NavGrid? grid;
    NavPathfinder? pathfinder;
    int maxSearchNodes = NavPathfinder.DefaultMaxNodes;

    /// <summary>The grid walkers plan on; replacing it makes every agent plan again.</summary>
    public NavGrid? Grid
    {
        get => grid;
        set
        {
            if (ReferenceEquals(grid, value)) return;
            grid = value;
            pathfinder = null;
            GridGeneration++;
        }
    }

    /// <summary>The most cells one search may expand; see <see cref="NavPathfinder.MaxNodes"/>.</summary>
    public int MaxSearchNodes
    {
        get => maxSearchNodes;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A search needs a node limit of at least one.");
            maxSearchNodes = value;
            if (pathfinder is not null) pathfinder.MaxNodes = value;
        }
    }

    /// <summary>Counts replacements of <see cref="Grid"/>, so that agents can tell a new grid from an edited one.</summary>
    internal int GridGeneration { get; private set; }

    /// <summary>The shared path-finder on <see cref="Grid"/>; null while there is no grid.</summary>
    public NavPathfinder? Pathfinder
    {
        get
        {
            if (grid is null) return null;
            return pathfinder ??= new NavPathfinder(grid) { MaxNodes = maxSearchNodes };
        }
    }
}
