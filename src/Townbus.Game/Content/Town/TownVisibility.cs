using System.Numerics;
using System.Runtime.CompilerServices;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Works out, for every cell of the ground the camera can stand on, which regions of the town's
/// static geometry it can see: seen from a street, the buildings hide most of the town. The ground
/// is a height map of two-metre squares: buildings are solid up to their walls' tops, and every
/// region's triangles mark the squares they stand over with their top. From points on a ten-metre
/// lattice, rays go out every quarter of a degree and keep the steepest slope to a wall top passed
/// so far; a region is seen where its geometry rises above that line. A cell sees what its four
/// corner points see, plus the regions around it.
/// What belongs to no region is in sight groups numbered after the regions, and each group is
/// worked out as a region is: the kerbs, small props and ground between the blocks are most of
/// what a street shows, and drawn from everywhere they would be most of what is sent.
/// The result errs on the side of drawing: walls are shrunk, the marks of geometry are widened,
/// and the eye is taken at the highest the cameras go.
/// The same town builds the same table, so it is worked out once per town.
/// </summary>
internal static class TownVisibility
{
    /// <summary>The driver's seat is at 2.4 m and the chase camera of the tallest bus about 8.3 m over the road; from higher up nothing is left out.</summary>
    public const float MaxEyeHeightMetres = 9f;
    public const float CellMetres = 10f;
    public const float SquareMetres = 3f;
    /// <summary>As far as the cameras see (their far clip).</summary>
    public const float SightMetres = 500f;
    const int rays = 768;
    const float stepMetres = SquareMetres;
    /// <summary>Walls count as solid only this far inside them: a ray grazing a corner is never taken as blocked.</summary>
    const float wallInsetMetres = 1f;
    /// <summary>Around the cell, the regions this near are always drawn (the bus and its surroundings).</summary>
    const float nearbyMetres = 15f;
    /// <summary>A triangle wider than this both ways (the ground off the town) is seen from everywhere rather than marked square by square.</summary>
    const float wholeGroundMetres = 200f;

    static readonly ConditionalWeakTable<TownData, VisibilityTable> built = new();

    public readonly record struct Occluder(float X0, float Z0, float X1, float Z1, float Height);

    public static VisibilityTable For(TownData data, RegionGrid regions, IReadOnlyList<Occluder> occluders, IEnumerable<(int Region, Mesh Mesh)> geometry)
    {
        lock (built)
        {
            if (built.TryGetValue(data, out VisibilityTable? table)) return table;
            table = Compute(data, regions, occluders, geometry);
            built.AddOrUpdate(data, table);
            return table;
        }
    }

    public static VisibilityTable Compute(TownData data, RegionGrid regions, IReadOnlyList<Occluder> occluders, IEnumerable<(int Region, Mesh Mesh)> geometry)
    {
        var ground = data.Bounds;
        var map = new HeightMap(regions, occluders, geometry);
        var groups = new SightGroups(regions, geometry);
        var origin = new Vector2(ground.MinX - 2 * CellMetres, ground.MinZ - 2 * CellMetres);
        int columns = (int)MathF.Ceiling((ground.MaxX + 2 * CellMetres - origin.X) / CellMetres);
        int rows = (int)MathF.Ceiling((ground.MaxZ + 2 * CellMetres - origin.Y) / CellMetres);
        int words = (groups.Ids + 63) / 64;

        var corners = new ulong[]?[(columns + 1) * (rows + 1)];
        var sweep = new Sweep(map, words);
        // Each point's rays are its own, and the town is built behind the loading screen: the points
        // are shared out over the processor's cores.
        Parallel.For(0, columns + 1, c =>
        {
            for (int r = 0; r <= rows; r++)
            {
                float x = origin.X + c * CellMetres, z = origin.Y + r * CellMetres;
                if (Driven(data, x, z)) corners[c * (rows + 1) + r] = sweep.From(x, z);
            }
        });

        var cellSets = new int[columns * rows];
        var sets = new List<ulong[]>();
        var known = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
            {
                ulong[]? set = null;
                foreach ((int dc, int dr) in (ReadOnlySpan<(int, int)>)[(0, 0), (1, 0), (0, 1), (1, 1)])
                {
                    ulong[]? seen = corners[(c + dc) * (rows + 1) + r + dr];
                    if (seen is null) continue;
                    set ??= new ulong[words];
                    for (int w = 0; w < words; w++) set[w] |= seen[w];
                }
                if (set is null) { cellSets[c * rows + r] = -1; continue; }
                float x0 = origin.X + c * CellMetres, z0 = origin.Y + r * CellMetres;
                AddAround(regions, set, x0 - nearbyMetres, z0 - nearbyMetres, x0 + CellMetres + nearbyMetres, z0 + CellMetres + nearbyMetres);
                groups.AddAround(set, x0 - nearbyMetres, z0 - nearbyMetres, x0 + CellMetres + nearbyMetres, z0 + CellMetres + nearbyMetres);
                foreach (int id in map.Everywhere) set[id >> 6] |= 1UL << (id & 63);
                string key = string.Join(',', set);
                if (!known.TryGetValue(key, out int index)) { index = sets.Count; sets.Add(set); known[key] = index; }
                cellSets[c * rows + r] = index;
            }
        return new VisibilityTable(regions, origin, CellMetres, columns, rows, MaxEyeHeightMetres, cellSets, sets.ToArray());
    }

    /// <summary>
    /// True near enough a street or off the grid for a camera to be there; inside the blocks the
    /// cameras never go, and there the table draws everything.
    /// </summary>
    static bool Driven(TownData data, float x, float z)
    {
        var b = data.Bounds;
        if (x < b.MinX || z < b.MinZ || x > b.MaxX || z > b.MaxZ) return true;
        float reach = data.Road.Reserve + CellMetres;
        var p = new Vector2(x, z);
        return data.Streets.Any(s => MathF.Abs(s.Across(p)) <= reach && s.Spans(s.Along(p), reach));
    }

    static void AddAround(RegionGrid regions, ulong[] set, float minX, float minZ, float maxX, float maxZ)
    {
        (int c0, int c1, int r0, int r1) = regions.Span(minX, minZ, maxX, maxZ);
        for (int c = c0; c <= c1; c++)
            for (int r = r0; r <= r1; r++)
            {
                int region = c * regions.Rows + r;
                set[region >> 6] |= 1UL << (region & 63);
            }
    }

    /// <summary>The sight groups' footprints, so the groups near a cell are drawn with the regions near it.</summary>
    sealed class SightGroups
    {
        readonly List<(int Id, float MinX, float MinZ, float MaxX, float MaxZ)> footprints = new();

        /// <summary>How many regions and groups there are: the sets have a bit for each.</summary>
        public readonly int Ids;

        public SightGroups(RegionGrid regions, IEnumerable<(int Region, Mesh Mesh)> geometry)
        {
            int first = regions.Count;
            Ids = first;
            var bounds = new Dictionary<int, (Vector3 Min, Vector3 Max)>();
            foreach ((int id, Mesh mesh) in geometry)
            {
                if (id < first) continue;
                bounds[id] = bounds.TryGetValue(id, out var b) ? (Vector3.Min(b.Min, mesh.BoundsMin), Vector3.Max(b.Max, mesh.BoundsMax)) : (mesh.BoundsMin, mesh.BoundsMax);
                Ids = Math.Max(Ids, id + 1);
            }
            foreach ((int id, (Vector3 min, Vector3 max)) in bounds) footprints.Add((id, min.X, min.Z, max.X, max.Z));
        }

        public void AddAround(ulong[] set, float minX, float minZ, float maxX, float maxZ)
        {
            foreach ((int id, float x0, float z0, float x1, float z1) in footprints)
                if (x0 <= maxX && minX <= x1 && z0 <= maxZ && minZ <= z1) set[id >> 6] |= 1UL << (id & 63);
        }
    }

    /// <summary>The town as squares: how high each is solid, and which regions' geometry stands over it how high.</summary>
    sealed class HeightMap
    {
        public readonly float MinX, MinZ;
        public readonly int Columns, Rows;
        public readonly float[] Solid;
        public readonly float[] Top;
        public readonly int[] First;
        public readonly int[] Region;
        public readonly float[] RegionTop;
        public readonly float Tallest;
        /// <summary>Regions and groups with a triangle too large to mark: seen from everywhere.</summary>
        public readonly HashSet<int> Everywhere = new();

        public HeightMap(RegionGrid regions, IReadOnlyList<Occluder> occluders, IEnumerable<(int Region, Mesh Mesh)> geometry)
        {
            MinX = regions.MinX;
            MinZ = regions.MinZ;
            Columns = (int)MathF.Ceiling((regions.MaxX - MinX) / SquareMetres);
            Rows = (int)MathF.Ceiling((regions.MaxZ - MinZ) / SquareMetres);
            Solid = new float[Columns * Rows];
            foreach (Occluder o in occluders) MarkSolid(o);

            // Each square gets the highest top of every region over it: gathered per square, then packed.
            var marks = new Dictionary<long, float>();
            foreach ((int region, Mesh mesh) in geometry)
            {
                if (region < 0) continue;
                Vector3[] v = mesh.Vertices;
                int[] idx = mesh.Indices;
                for (int t = 0; t < idx.Length; t += 3)
                {
                    Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
                    float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                    Vector3 span = Vector3.Max(a, Vector3.Max(b, c)) - Vector3.Min(a, Vector3.Min(b, c));
                    if (span.X > wholeGroundMetres && span.Z > wholeGroundMetres) { Everywhere.Add(region); continue; }
                    // Widened by a square: a ray stepping past a corner still passes a marked square.
                    const float pad = SquareMetres;
                    (int c0, int r0) = SquareOf(MathF.Min(a.X, MathF.Min(b.X, c.X)) - pad, MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - pad);
                    (int c1, int r1) = SquareOf(MathF.Max(a.X, MathF.Max(b.X, c.X)) + pad, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + pad);
                    for (int x = c0; x <= c1; x++)
                        for (int z = r0; z <= r1; z++)
                        {
                            long key = ((long)(x * Rows + z) << 20) | (uint)region;
                            if (!marks.TryGetValue(key, out float old) || top > old) marks[key] = top;
                        }
                }
            }
            Top = new float[Columns * Rows];
            Array.Fill(Top, float.NegativeInfinity);
            First = new int[Columns * Rows + 1];
            foreach (long key in marks.Keys) First[(int)(key >> 20) + 1]++;
            for (int i = 1; i < First.Length; i++) First[i] += First[i - 1];
            Region = new int[marks.Count];
            RegionTop = new float[marks.Count];
            var fill = (int[])First.Clone();
            foreach ((long key, float top) in marks)
            {
                int square = (int)(key >> 20);
                int at = fill[square]++;
                Region[at] = (int)(key & 0xFFFFF);
                RegionTop[at] = top;
                Top[square] = MathF.Max(Top[square], top);
                Tallest = MathF.Max(Tallest, top);
            }
        }

        void MarkSolid(Occluder o)
        {
            float x0 = o.X0 + wallInsetMetres, z0 = o.Z0 + wallInsetMetres, x1 = o.X1 - wallInsetMetres, z1 = o.Z1 - wallInsetMetres;
            if (x1 <= x0 || z1 <= z0) return;
            // Only squares wholly inside the shrunk walls.
            int c0 = (int)MathF.Ceiling((x0 - MinX) / SquareMetres), c1 = (int)MathF.Floor((x1 - MinX) / SquareMetres) - 1;
            int r0 = (int)MathF.Ceiling((z0 - MinZ) / SquareMetres), r1 = (int)MathF.Floor((z1 - MinZ) / SquareMetres) - 1;
            for (int x = Math.Max(0, c0); x <= Math.Min(Columns - 1, c1); x++)
                for (int z = Math.Max(0, r0); z <= Math.Min(Rows - 1, r1); z++)
                    Solid[x * Rows + z] = MathF.Max(Solid[x * Rows + z], o.Height);
        }

        public (int, int) SquareOf(float x, float z)
            => (Math.Clamp((int)MathF.Floor((x - MinX) / SquareMetres), 0, Columns - 1), Math.Clamp((int)MathF.Floor((z - MinZ) / SquareMetres), 0, Rows - 1));

        public int SquareAt(float x, float z)
        {
            int c = (int)MathF.Floor((x - MinX) / SquareMetres), r = (int)MathF.Floor((z - MinZ) / SquareMetres);
            return c < 0 || r < 0 || c >= Columns || r >= Rows ? -1 : c * Rows + r;
        }
    }

    /// <summary>The rays from one point.</summary>
    sealed class Sweep(HeightMap map, int words)
    {
        readonly (float Cos, float Sin)[] directions = Enumerable.Range(0, rays)
            .Select(i => (MathF.Cos(i * MathF.Tau / rays), MathF.Sin(i * MathF.Tau / rays))).ToArray();

        /// <summary>The regions seen from the point at the highest eye, or null inside a building.</summary>
        public ulong[]? From(float x, float z)
        {
            int here = map.SquareAt(x, z);
            if (here < 0 || map.Solid[here] > 0) return null;
            var seen = new ulong[words];
            const float h = MaxEyeHeightMetres;
            float rise = map.Tallest - h;
            // In squares from the map's corner, so a square is two truncations and one bounds test.
            float sx = (x - map.MinX) / SquareMetres, sz = (z - map.MinZ) / SquareMetres;
            int columns = map.Columns, rows = map.Rows, steps = (int)(SightMetres / stepMetres);
            float[] top = map.Top, solids = map.Solid;
            foreach ((float cos, float sin) in directions)
            {
                float slope = float.NegativeInfinity;
                float dx = cos * stepMetres / SquareMetres, dz = sin * stepMetres / SquareMetres, px = sx, pz = sz;
                for (int k = 1; k <= steps; k++)
                {
                    float d = k * stepMetres;
                    // Past the point where even the tallest geometry stays under the line, nothing more is seen.
                    if (slope > 0 && slope * d > rise) break;
                    px += dx;
                    pz += dz;
                    if (px < 0 || pz < 0) break;
                    int c = (int)px, r = (int)pz;
                    if (c >= columns || r >= rows) break;
                    int square = c * rows + r;
                    float line = h + slope * d;
                    if (top[square] > line)
                        for (int e = map.First[square]; e < map.First[square + 1]; e++)
                            if (map.RegionTop[e] > line) seen[map.Region[e] >> 6] |= 1UL << (map.Region[e] & 63);
                    float solid = solids[square];
                    if (solid > 0) slope = MathF.Max(slope, (solid - h) / d);
                }
            }
            return seen;
        }
    }
}
