using System.Numerics;

namespace Townbus.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>: eight neighbours, no cutting past the corner of a cell that
/// cannot be walked, the octile distance as the estimate, and the cell route straightened into
/// corners by line of sight. On a grid where every height is within a step of every other (the
/// usual town: pavements and low platforms) the search jumps along straight runs and expands only
/// the cells where a route may turn, which finds the same cheapest routes with far less work.
/// One path-finder serves every walker of a scene; its per-cell buffers are made once and reused
/// by each search, so searching again allocates nothing.
/// </summary>
public sealed partial class NavPathfinder
{
    /// <summary>Enough for a walk across a 700 m town around its blocks (about 570,000), with room to spare.</summary>
    public const int DefaultMaxNodes = 1_000_000;

    static readonly float Sqrt2 = MathF.Sqrt(2f);
    // East, west, north (+z), south, then the diagonals.
    static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    readonly int[] stamp;       // generation when the cell was reached; + 1 once it is closed
    readonly float[] cost;      // metres from the start cell
    readonly int[] parent;      // the cell the best way so far came from; -1 at the start
    readonly NavOpenSet open = new();
    int generation;
    int maxNodes = DefaultMaxNodes;

    public NavPathfinder(NavGrid grid)
    {
        Grid = grid;
        stamp = new int[grid.CellCount];
        cost = new float[grid.CellCount];
        parent = new int[grid.CellCount];
    }

    public NavGrid Grid { get; }

    /// <summary>The most cells one search expands or jumps over before it gives up with
    /// <see cref="NavPathStatus.NodeLimitReached"/>.</summary>
    public int MaxNodes
    {
        get => maxNodes;
        set => maxNodes = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A search needs a node limit of at least one.");
    }

    /// <summary>A new path from <paramref name="start"/> towards <paramref name="goal"/>.</summary>
    public NavPath FindPath(Vector3 start, Vector3 goal) => FindPath(start, goal, new NavPath());

    /// <summary>
    /// Refills <paramref name="path"/> with the way from <paramref name="start"/> to
    /// <paramref name="goal"/>. A start off the walkable area first goes straight to the nearest
    /// walkable point. A goal off the walkable area, or cut off from the start, gives a
    /// <see cref="NavPathStatus.Partial"/> path to the reachable point nearest to it.
    /// </summary>
    public NavPath FindPath(Vector3 start, Vector3 goal, NavPath path)
    {
        path.Clear();
        if (!LocateStart(start, out int startCell, out Vector3 startPoint))
        {
            path.Status = NavPathStatus.NoPath;
            return path;
        }
        int region = Grid.Regions.RegionOf(startCell);
        bool goalReachable = Grid.TryGetCell(goal, out int gx, out int gz)
            && Grid.IsWalkable(gx, gz) && Grid.Regions.RegionOf(gz * Grid.Width + gx) == region;
        int targetCell;
        if (goalReachable) targetCell = gz * Grid.Width + gx;
        else Grid.NearestCell(goal, region, out targetCell);

        bool found = Grid.EveryStepAllowed
            ? SearchByJumps(startCell, targetCell, out int endCell, out int expanded)
            : Search(startCell, targetCell, out endCell, out expanded);
        path.Work = expanded;
        path.GridCost = cost[endCell];
        path.Status = !found ? NavPathStatus.NodeLimitReached : goalReachable ? NavPathStatus.Complete : NavPathStatus.Partial;
        Vector3 endPoint = found && goalReachable
            ? new Vector3(goal.X, Grid.HeightOfIndex(endCell), goal.Z)
            : Grid.ClosestPointInCell(endCell, goal);

        CollectCells(endCell, path.CellList);
        if (!Grid.IsWalkable(start)) path.CornerList.Add(start);
        Straighten(path.CellList, startPoint, endPoint, path.CornerList);
        path.Length = HorizontalLength(path.CornerList);
        return path;
    }

    bool LocateStart(Vector3 start, out int cell, out Vector3 point)
    {
        if (Grid.TryGetCell(start, out int x, out int z) && Grid.IsWalkable(x, z))
        {
            cell = z * Grid.Width + x;
            point = new Vector3(start.X, Grid.HeightOfIndex(cell), start.Z);
            return true;
        }
        point = start;
        if (!Grid.NearestCell(start, NavRegions.None, out cell)) return false;
        point = Grid.ClosestPointInCell(cell, start);
        return true;
    }

    /// <summary>The A* search proper. On success <paramref name="endCell"/> is the target; when
    /// the node limit stops it, the expanded cell nearest to the target.</summary>
    bool Search(int startCell, int targetCell, out int endCell, out int expanded)
    {
        NextGeneration();
        int width = Grid.Width, depth = Grid.Depth;
        int tx = targetCell % width, tz = targetCell / width;
        open.Clear();
        Reach(startCell, 0f, -1, Estimate(startCell % width, startCell / width, tx, tz));
        endCell = startCell;
        float bestToGo = float.PositiveInfinity;
        expanded = 0;
        while (open.Count > 0)
        {
            int c = open.Pop();
            if (stamp[c] == generation + 1) continue;   // a stale, costlier entry
            stamp[c] = generation + 1;
            expanded++;
            int x = c % width, z = c / width;
            float toGo = Estimate(x, z, tx, tz);
            if (toGo < bestToGo) { bestToGo = toGo; endCell = c; }
            if (c == targetCell) return true;
            if (expanded >= maxNodes) return false;

            for (int dir = 0; dir < 8; dir++)
            {
                int nx = x + StepX[dir], nz = z + StepZ[dir];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                int n = nz * width + nx;
                if (stamp[n] == generation + 1) continue;
                if (!CanMove(c, n, dir, width)) continue;
                float reached = cost[c] + (dir < 4 ? Grid.CellSize : Grid.CellSize * Sqrt2);
                if (stamp[n] == generation && reached >= cost[n]) continue;
                Reach(n, reached, c, Estimate(nx, nz, tx, tz));
            }
        }
        return false;   // the target lies in the start's region, so this is not reached
    }

    bool CanMove(int from, int to, int dir, int width)
    {
        if (dir < 4) return Grid.Passable(from, to);
        // A diagonal step needs both cells beside it, so nobody brushes past a blocked corner.
        int sideX = from + StepX[dir], sideZ = from + StepZ[dir] * width;
        return Grid.Passable(from, sideX) && Grid.Passable(from, sideZ)
            && Grid.Passable(sideX, to) && Grid.Passable(sideZ, to);
    }

    void Reach(int cell, float reached, int from, float toGo)
    {
        stamp[cell] = generation;
        cost[cell] = reached;
        parent[cell] = from;
        open.Push(cell, reached + toGo, toGo);
    }

    float Estimate(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        int straight = Math.Abs(dx - dz), diagonal = Math.Min(dx, dz);
        return (straight + diagonal * Sqrt2) * Grid.CellSize;
    }

    void NextGeneration()
    {
        generation += 2;
        if (generation < int.MaxValue - 2) return;
        Array.Clear(stamp);
        generation = 2;
    }

    /// <summary>The route's cells, start first; the cells between two jump points are filled in.</summary>
    void CollectCells(int endCell, List<int> cells)
    {
        int width = Grid.Width;
        for (int c = endCell; c >= 0; c = parent[c])
        {
            cells.Add(c);
            int p = parent[c];
            if (p < 0) break;
            int stepX = Math.Sign(p % width - c % width), stepZ = Math.Sign(p / width - c / width);
            for (int between = c + stepZ * width + stepX; between != p; between += stepZ * width + stepX)
                cells.Add(between);
        }
        cells.Reverse();
    }

    /// <summary>
    /// Turns the cell route into corners: from the last corner, each turning cell of the route
    /// that can still be seen in a straight line is skipped, and the last one that could be seen
    /// becomes the next corner.
    /// </summary>
    void Straighten(List<int> cells, Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        AddCorner(corners, startPoint);
        Vector3 anchor = startPoint, lastSeen = startPoint;
        for (int k = 1; k <= cells.Count - 1; k++)
        {
            bool isEnd = k == cells.Count - 1;
            if (!isEnd && !TurnsAt(cells, k)) continue;
            Vector3 candidate = isEnd ? endPoint : CellPoint(cells[k]);
            if (!Grid.HasLineOfSight(anchor, candidate))
            {
                AddCorner(corners, lastSeen);
                anchor = lastSeen;
            }
            lastSeen = candidate;
        }
        AddCorner(corners, endPoint);
    }

    bool TurnsAt(List<int> cells, int k)
    {
        int w = Grid.Width;
        int inX = cells[k] % w - cells[k - 1] % w, inZ = cells[k] / w - cells[k - 1] / w;
        int outX = cells[k + 1] % w - cells[k] % w, outZ = cells[k + 1] / w - cells[k] / w;
        return inX != outX || inZ != outZ;
    }

    Vector3 CellPoint(int cell) => Grid.CellCenter(cell % Grid.Width, cell / Grid.Width);

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], p) < 1e-10f) return;
        corners.Add(p);
    }

    static float HorizontalLength(List<Vector3> corners)
    {
        float length = 0;
        for (int i = 1; i < corners.Count; i++)
            length += Vector2.Distance(new Vector2(corners[i - 1].X, corners[i - 1].Z), new Vector2(corners[i].X, corners[i].Z));
        return length;
    }
}
