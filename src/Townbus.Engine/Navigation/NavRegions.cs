namespace Townbus.Engine.Navigation;

/// <summary>
/// The grid's walkable cells split into regions that walkers can move between. With it, a goal
/// that cannot be reached is known at once, and the path-finder heads for the nearest cell of
/// the walker's own region instead of flooding the whole town to find that out. Diagonal steps
/// need both side cells, so regions joined through side steps are all there is to label.
/// </summary>
sealed class NavRegions
{
    public const int None = -1;

    readonly int[] labels;
    readonly int[] queue;

    NavRegions(int cellCount)
    {
        labels = new int[cellCount];
        queue = new int[cellCount];
    }

    /// <summary>The grid version the labels were made for.</summary>
    public int Version { get; private set; }

    public int Count { get; private set; }

    public int RegionOf(int cell) => labels[cell];

    public static NavRegions Label(NavGrid grid, NavRegions? reuse)
    {
        NavRegions r = reuse is not null && reuse.labels.Length == grid.CellCount ? reuse : new NavRegions(grid.CellCount);
        r.Fill(grid);
        return r;
    }

    void Fill(NavGrid grid)
    {
        Array.Fill(labels, None);
        int count = 0;
        for (int seed = 0; seed < labels.Length; seed++)
        {
            if (labels[seed] != None || !grid.IsWalkableIndex(seed)) continue;
            Flood(grid, seed, count++);
        }
        Count = count;
        Version = grid.Version;
    }

    void Flood(NavGrid grid, int seed, int label)
    {
        int width = grid.Width, head = 0, tail = 0;
        labels[seed] = label;
        queue[tail++] = seed;
        while (head < tail)
        {
            int c = queue[head++];
            int x = c % width;
            if (x > 0) Reach(grid, c, c - 1, label, ref tail);
            if (x < width - 1) Reach(grid, c, c + 1, label, ref tail);
            if (c >= width) Reach(grid, c, c - width, label, ref tail);
            if (c + width < labels.Length) Reach(grid, c, c + width, label, ref tail);
        }
    }

    void Reach(NavGrid grid, int from, int to, int label, ref int tail)
    {
        if (labels[to] != None || !grid.Passable(from, to)) return;
        labels[to] = label;
        queue[tail++] = to;
    }
}
