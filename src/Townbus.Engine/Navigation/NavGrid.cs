using System.Numerics;

namespace Townbus.Engine.Navigation;

/// <summary>
/// Where people can walk: a grid of square cells over the ground plane (x, z). A town builder
/// paints walkable areas (pavements, platforms, crossings) and then obstacles (benches, shelters,
/// walls); an obstacle always wins over a walkable area, whatever the order. One byte per cell
/// holds both facts: the low seven bits pick the walking height from a small table (0: not
/// walkable), the top bit marks an obstacle. Points are given as (x, z) in <see cref="Vector2"/>.
/// <example>
/// A pavement with a raised bus-stop platform and a shelter on it:
/// <code>
/// var grid = new NavGrid(minX: -350, minZ: -350, sizeX: 700, sizeZ: 700, cellSize: 0.5f);
/// grid.AddWalkableRect(-40, 6, 40, 9);                                  // pavement
/// grid.AddWalkableRect(new Vector2(0, 7.5f), new Vector2(3, 12), 90, height: 0.2f);   // platform, 12 m along x
/// grid.AddObstacleRect(-2, 8.2f, 2, 9);                                 // shelter
/// scene.CreateObject("Walkways").AddComponent&lt;NavSurface&gt;().Grid = grid;
/// </code>
/// </example>
/// </summary>
public sealed class NavGrid
{
    /// <summary>More cells than this is a builder's mistake (a cell size in centimetres, say): a
    /// path-finder keeps 12 bytes per cell, so this many cost about 200 MB.</summary>
    public const int MaxCells = 16 * 1024 * 1024;

    /// <summary>Distinct walking heights a grid can hold.</summary>
    public const int MaxHeights = 127;

    const byte BlockedBit = 0x80;
    const byte HeightMask = 0x7F;

    readonly byte[] cells;
    readonly List<float> heights = new();
    readonly List<float> crossings = new();
    bool[] stepAllowed = [];
    float maxStepHeightM = 0.35f;
    NavRegions? regions;

    /// <summary>A grid covering <paramref name="sizeX"/> by <paramref name="sizeZ"/> metres from
    /// the corner (<paramref name="minX"/>, <paramref name="minZ"/>); every cell starts unwalkable.</summary>
    public NavGrid(float minX, float minZ, float sizeX, float sizeZ, float cellSize = 0.5f)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be a positive number of metres.");
        if (!(sizeX > 0) || !(sizeZ > 0) || !float.IsFinite(sizeX) || !float.IsFinite(sizeZ))
            throw new ArgumentOutOfRangeException(nameof(sizeX), $"{sizeX} x {sizeZ}", "The grid must cover a positive area.");
        if (!float.IsFinite(minX) || !float.IsFinite(minZ))
            throw new ArgumentOutOfRangeException(nameof(minX), $"{minX}, {minZ}", "The grid's corner must be a finite point.");
        long width = (long)MathF.Ceiling(sizeX / cellSize - 1e-4f);
        long depth = (long)MathF.Ceiling(sizeZ / cellSize - 1e-4f);
        width = Math.Max(1, width);
        depth = Math.Max(1, depth);
        if (width * depth > MaxCells)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize,
                $"A grid of {width} x {depth} cells is larger than the {MaxCells} cells allowed; use larger cells.");
        Origin = new Vector2(minX, minZ);
        CellSize = cellSize;
        Width = (int)width;
        Depth = (int)depth;
        cells = new byte[Width * Depth];
    }

    /// <summary>The grid's corner with the smallest x and z.</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public int CellCount => cells.Length;

    /// <summary>Grows with every change, so that paths planned on an older grid can be recognised.</summary>
    public int Version { get; private set; }

    /// <summary>The highest kerb a walker steps up or down between neighbouring cells.</summary>
    public float MaxStepHeightM
    {
        get => maxStepHeightM;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The step height must be zero or more metres.");
            maxStepHeightM = value;
            RebuildStepTable();
            Changed();
        }
    }

    // ---- painting ----------------------------------------------------------------------------

    /// <summary>Makes the cells whose centres lie in the rectangle walkable at <paramref name="height"/>.</summary>
    public void AddWalkableRect(float minX, float minZ, float maxX, float maxZ, float height = 0f)
        => AddWalkablePolygon(RectCorners(minX, minZ, maxX, maxZ), height);

    /// <summary>A walkable rectangle turned by <paramref name="yawDegrees"/> about the up axis
    /// (the same sense as an object's yaw); <paramref name="size"/> is its width along its own x
    /// and its length along its own z.</summary>
    public void AddWalkableRect(Vector2 center, Vector2 size, float yawDegrees, float height = 0f)
        => AddWalkablePolygon(OrientedCorners(center, size, yawDegrees), height);

    /// <summary>Makes the cells whose centres lie inside the polygon walkable at <paramref name="height"/>.</summary>
    public void AddWalkablePolygon(ReadOnlySpan<Vector2> corners, float height = 0f)
    {
        byte index = HeightIndex(height);
        FillCentres(corners, i => cells[i] = (byte)((cells[i] & BlockedBit) | index));
        Changed();
    }

    /// <summary>Blocks every cell that the rectangle overlaps.</summary>
    public void AddObstacleRect(float minX, float minZ, float maxX, float maxZ)
        => AddObstaclePolygon(RectCorners(minX, minZ, maxX, maxZ));

    public void AddObstacleRect(Vector2 center, Vector2 size, float yawDegrees)
        => AddObstaclePolygon(OrientedCorners(center, size, yawDegrees));

    /// <summary>Blocks every cell that the polygon overlaps: the cells whose centres are inside and
    /// every cell its outline passes through, so that nobody brushes through a corner of it.</summary>
    public void AddObstaclePolygon(ReadOnlySpan<Vector2> corners)
    {
        FillCentres(corners, i => cells[i] |= BlockedBit);
        // Each edge is traced a hair inside the polygon, so an edge lying on a cell border blocks
        // the cell it bounds and not its neighbour outside.
        float inset = CellSize * 1e-3f;
        float side = MathF.Sign(SignedArea(corners));
        var outline = new BlockOutline(this);
        for (int k = 0; k < corners.Length; k++)
        {
            Vector2 a = corners[k], b = corners[(k + 1) % corners.Length];
            if (Vector2.DistanceSquared(a, b) < inset * inset) continue;
            Vector2 along = Vector2.Normalize(b - a) * inset;
            var inward = new Vector2(-along.Y, along.X) * side;
            NavRaster.Walk(this, a + along + inward, b - along + inward, ref outline);
        }
        Changed();
    }

    // ---- queries -----------------------------------------------------------------------------

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && IsWalkableIndex(z * Width + x);

    public bool IsWalkable(Vector3 world) => TryGetCell(world, out int x, out int z) && IsWalkableIndex(z * Width + x);

    /// <summary>The cell under a world point; false when the point is outside the grid.</summary>
    public bool TryGetCell(Vector3 world, out int x, out int z)
    {
        x = (int)MathF.Floor((world.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((world.Z - Origin.Y) / CellSize);
        return InBounds(x, z);
    }

    /// <summary>The walking height of a cell; 0 for cells nobody walks on.</summary>
    public float HeightAt(int x, int z) => InBounds(x, z) ? HeightOfIndex(z * Width + x) : 0f;

    /// <summary>The centre of a cell at its walking height.</summary>
    public Vector3 CellCenter(int x, int z)
        => new(Origin.X + (x + 0.5f) * CellSize, HeightAt(x, z), Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>The walkable point nearest to <paramref name="point"/> (straight distance over the
    /// ground), at its walking height; false when nothing is walkable.</summary>
    public bool TryFindNearestWalkable(Vector3 point, out Vector3 nearest)
    {
        nearest = point;
        if (!NearestCell(point, -1, out int cell)) return false;
        nearest = ClosestPointInCell(cell, point);
        return true;
    }

    /// <summary>True when a walker can go straight from a to b over walkable cells only, without
    /// cutting past the corner of a blocked cell or climbing more than a step.</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
        => NavRaster.IsClear(this, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // ---- internals for the path-finder -------------------------------------------------------

    internal bool IsWalkableIndex(int i)
    {
        byte c = cells[i];
        return (c & BlockedBit) == 0 && (c & HeightMask) != 0;
    }

    internal float HeightOfIndex(int i)
    {
        int h = cells[i] & HeightMask;
        return h == 0 ? 0f : heights[h - 1];
    }

    /// <summary>True when a walker on walkable cell a may step onto walkable cell b.</summary>
    internal bool CanStep(int a, int b)
    {
        int ha = cells[a] & HeightMask, hb = cells[b] & HeightMask;
        return ha == hb || stepAllowed[ha * (MaxHeights + 1) + hb];
    }

    /// <summary>True when no two walking heights of the grid are more than a step apart, so that
    /// whether a walker may enter a cell depends on that cell alone.</summary>
    internal bool EveryStepAllowed { get; private set; } = true;

    /// <summary>Orthogonal neighbours a → b both walkable and within a step.</summary>
    internal bool Passable(int a, int b) => IsWalkableIndex(b) && CanStep(a, b);

    internal NavRegions Regions
    {
        get
        {
            if (regions is null || regions.Version != Version) regions = NavRegions.Label(this, regions);
            return regions;
        }
    }

    /// <summary>The walkable cell nearest to a point, limited to one connected region (or any
    /// region for -1). Searches square rings outwards and stops once no closer cell can follow.</summary>
    internal bool NearestCell(Vector3 point, int region, out int cell)
    {
        var search = new NearestSearch
        {
            Grid = this,
            Labels = region >= 0 ? Regions : null,
            Region = region,
            Px = (point.X - Origin.X) / CellSize,   // in cells
            Pz = (point.Z - Origin.Y) / CellSize,
            Best = float.PositiveInfinity,
            Cell = -1,
        };
        int cx = Math.Clamp((int)MathF.Floor(search.Px), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor(search.Pz), 0, Depth - 1);
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A cell of ring k is at least k - 1/2 cells from any point of the centre cell, and
            // projecting an outside point onto the grid only brings it closer.
            float bound = ring - 0.5f;
            if (bound > 0 && bound * bound >= search.Best) break;
            SearchRing(cx, cz, ring, ref search);
        }
        cell = search.Cell;
        return cell >= 0;
    }

    struct NearestSearch
    {
        public NavGrid Grid;
        public NavRegions? Labels;
        public int Region;
        public float Px, Pz, Best;
        public int Cell;

        public void Consider(int i)
        {
            if (!Grid.IsWalkableIndex(i) || (Labels is not null && Labels.RegionOf(i) != Region)) return;
            float dx = i % Grid.Width + 0.5f - Px, dz = i / Grid.Width + 0.5f - Pz;
            float d = dx * dx + dz * dz;
            if (d < Best) { Best = d; Cell = i; }
        }
    }

    void SearchRing(int cx, int cz, int ring, ref NearestSearch search)
    {
        if (ring == 0) { search.Consider(cz * Width + cx); return; }
        int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
        int xs = Math.Max(x0, 0), xe = Math.Min(x1, Width - 1);
        if (z0 >= 0) for (int x = xs; x <= xe; x++) search.Consider(z0 * Width + x);
        if (z1 < Depth) for (int x = xs; x <= xe; x++) search.Consider(z1 * Width + x);
        int zs = Math.Max(z0 + 1, 0), ze = Math.Min(z1 - 1, Depth - 1);
        if (x0 >= 0) for (int z = zs; z <= ze; z++) search.Consider(z * Width + x0);
        if (x1 < Width) for (int z = zs; z <= ze; z++) search.Consider(z * Width + x1);
    }

    /// <summary>The point of a cell nearest to <paramref name="point"/>, a hair inside its edges, at its height.</summary>
    internal Vector3 ClosestPointInCell(int cell, Vector3 point)
    {
        int x = cell % Width, z = cell / Width;
        float inset = CellSize * 0.01f;
        float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
        return new Vector3(
            Math.Clamp(point.X, minX + inset, minX + CellSize - inset),
            HeightOfIndex(cell),
            Math.Clamp(point.Z, minZ + inset, minZ + CellSize - inset));
    }

    /// <summary>Calls <paramref name="paint"/> for every cell whose centre lies inside the polygon
    /// (even-odd rule, one scan line through each row of centres).</summary>
    void FillCentres(ReadOnlySpan<Vector2> corners, Action<int> paint)
    {
        if (corners.Length < 3) throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        float minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        foreach (Vector2 c in corners)
        {
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y)) throw new ArgumentException($"The corner {c} is not a finite point.", nameof(corners));
            minZ = MathF.Min(minZ, c.Y);
            maxZ = MathF.Max(maxZ, c.Y);
        }
        int rowStart = Math.Max(0, (int)MathF.Ceiling((minZ - Origin.Y) / CellSize - 0.5f));
        int rowEnd = Math.Min(Depth - 1, (int)MathF.Ceiling((maxZ - Origin.Y) / CellSize - 0.5f) - 1);
        for (int row = rowStart; row <= rowEnd; row++)
        {
            float zc = Origin.Y + (row + 0.5f) * CellSize;
            crossings.Clear();
            for (int k = 0; k < corners.Length; k++)
            {
                Vector2 a = corners[k], b = corners[(k + 1) % corners.Length];
                if ((a.Y <= zc) == (b.Y <= zc)) continue;
                crossings.Add(a.X + (zc - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                int colStart = Math.Max(0, (int)MathF.Ceiling((crossings[k] - Origin.X) / CellSize - 0.5f));
                int colEnd = Math.Min(Width - 1, (int)MathF.Ceiling((crossings[k + 1] - Origin.X) / CellSize - 0.5f) - 1);
                for (int col = colStart; col <= colEnd; col++) paint(row * Width + col);
            }
        }
    }

    byte HeightIndex(float height)
    {
        if (!float.IsFinite(height)) throw new ArgumentOutOfRangeException(nameof(height), height, "A walking height must be a finite number of metres.");
        int found = heights.IndexOf(height);
        if (found >= 0) return (byte)(found + 1);
        if (heights.Count == MaxHeights)
            throw new InvalidOperationException($"A walk grid holds at most {MaxHeights} distinct walking heights.");
        heights.Add(height);
        RebuildStepTable();
        return (byte)heights.Count;
    }

    void RebuildStepTable()
    {
        const int n = MaxHeights + 1;
        if (stepAllowed.Length == 0) stepAllowed = new bool[n * n];
        bool all = true;
        for (int a = 1; a <= heights.Count; a++)
            for (int b = 1; b <= heights.Count; b++)
                all &= stepAllowed[a * n + b] = MathF.Abs(heights[a - 1] - heights[b - 1]) <= maxStepHeightM + 1e-5f;
        EveryStepAllowed = all;
    }

    void Changed() => Version++;

    static float SignedArea(ReadOnlySpan<Vector2> corners)
    {
        float area = 0;
        for (int k = 0; k < corners.Length; k++)
        {
            Vector2 a = corners[k], b = corners[(k + 1) % corners.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    static Vector2[] RectCorners(float minX, float minZ, float maxX, float maxZ)
    {
        if (maxX < minX) (minX, maxX) = (maxX, minX);
        if (maxZ < minZ) (minZ, maxZ) = (maxZ, minZ);
        return [new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)];
    }

    static Vector2[] OrientedCorners(Vector2 center, Vector2 size, float yawDegrees)
    {
        float yaw = yawDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        var right = new Vector2(cos, -sin) * (size.X * 0.5f);     // the object's own x after the yaw
        var forward = new Vector2(sin, cos) * (size.Y * 0.5f);    // its own z
        return [center - right - forward, center + right - forward, center + right + forward, center - right + forward];
    }

    readonly struct BlockOutline(NavGrid grid) : NavRaster.IVisitor
    {
        public bool Visit(int x, int z, int fromX, int fromZ)
        {
            if (grid.InBounds(x, z)) grid.cells[z * grid.Width + x] |= BlockedBit;
            return true;
        }
    }
}
