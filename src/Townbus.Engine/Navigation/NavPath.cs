using System.Numerics;

namespace Townbus.Engine.Navigation;

/// <summary>
/// The result of one search: the corners to walk through, from the start to the end point, in
/// world space at walking height. An agent keeps one and has each search refill it, so that
/// planning again and again allocates nothing once its lists have grown.
/// </summary>
public sealed class NavPath
{
    internal readonly List<Vector3> CornerList = new();
    internal readonly List<int> CellList = new();

    public NavPathStatus Status { get; internal set; }

    /// <summary>The start, the turning points and the end point.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>The grid cells the search went through, start cell first (index z * width + x).</summary>
    public IReadOnlyList<int> Cells => CellList;

    /// <summary>Where the path ends: the goal, or the reachable point nearest to it.</summary>
    public Vector3 End => CornerList.Count > 0 ? CornerList[^1] : Vector3.Zero;

    /// <summary>Length of the corner-to-corner walk over the ground, in metres.</summary>
    public float Length { get; internal set; }

    /// <summary>Cost of the cell-by-cell route the search found (a side step is one cell size, a
    /// diagonal step √2 cell sizes), before the corners were straightened.</summary>
    public float GridCost { get; internal set; }

    /// <summary>The search's work: the cells it expanded, plus those it ran over while jumping
    /// along straight runs. <see cref="NavPathfinder.MaxNodes"/> bounds it.</summary>
    public int Work { get; internal set; }

    /// <summary>True when there are corners to walk.</summary>
    public bool IsWalkable => Status is NavPathStatus.Complete or NavPathStatus.Partial or NavPathStatus.NodeLimitReached;

    /// <summary>Moves the end point (the caller has checked it can be walked to straight) and keeps the length right.</summary>
    internal void MoveEnd(Vector3 end)
    {
        int last = CornerList.Count - 1;
        Vector3 before = CornerList[last];
        CornerList[last] = end;
        if (last == 0) return;
        Vector3 previous = CornerList[last - 1];
        Length += Flat(previous, end) - Flat(previous, before);
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    internal void Clear()
    {
        CornerList.Clear();
        CellList.Clear();
        Status = NavPathStatus.None;
        Length = 0;
        GridCost = 0;
        Work = 0;
    }
}
