/*
 * Checks the town's visibility table, which tells what has to be drawn from an eye point, against
 * the geometry of the real town. The town is loaded once through a headless host into a static
 * field, and the tests that need it read its street data, table and static meshes from there. Some
 * tests look at chosen places, while a broader one casts seeded random rays from the streets,
 * using the small ray caster at the end of the class. One test builds a three-region scene of its
 * own instead and checks how static pieces are split into groups.
 */
using System.Diagnostics;
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;
using Xunit.Abstractions;

namespace Townbus.Tests.Town;

[Collection(HostCollection.Name)]
public sealed class TownVisibilityTests(ITestOutputHelper output)
{
    /// <summary>
    /// A Region below the grid's count is a cell of the grid, one from the count up is a sight
    /// group of its own, and a negative one is left out of the ray check.
    /// </summary>
    sealed record Town(TownData Data, VisibilityTable Table, List<(int Region, Mesh Mesh)> Meshes);

    /// <summary>
    /// The host is disposed on return, so what the tests need is taken out of it first; they then
    /// work without a running scene.
    /// </summary>
    static Town LoadTown(ITestOutputHelper output)
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        var watch = Stopwatch.StartNew();
        host.LoadScene(GameContent.GameplayScene);
        TownMap map = host.FindComponent<TownMap>()!;
        output.WriteLine($"town built in {watch.ElapsedMilliseconds} ms");
        watch.Restart();
        VisibilityTable table = map.SceneObject.GetComponent<PotentiallyVisibleSet>()!.Table!;
        output.WriteLine($"visibility worked out in {watch.ElapsedMilliseconds} ms, {table.KnownCells} cells");
        // ToList runs the query while the scene is still there. Left lazy, it would be evaluated
        // after the host had been disposed.
        var meshes = host.Runtime.ActiveScene!.FindComponents<MeshRenderer>()
            .Where(r => r.IsStatic && r.Mesh is not null)
            .Select(r => (r.VisibilityRegion, r.Mesh!)).ToList();
        return new Town(map.Data, table, meshes);
    }

    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, which would
    /// otherwise build the town again. Tests of one class run one after another, so ??= needs no
    /// lock.
    /// </summary>
    static Town? town;
    Town Shared => town ??= LoadTown(output);

    [Fact]
    public void From_a_street_the_blocks_behind_its_row_of_buildings_are_left_out_and_the_street_ahead_is_kept()
    {
        Town t = Shared;
        RegionGrid regions = t.Table.Regions;
        // King Street between Park Avenue and High Street, at the chase camera's height.
        ulong[] seen = t.Table.SeenFrom(new Vector3(-60f, 5f, -120f))!;
        Assert.NotNull(seen);
        int downTheStreet = regions.At(-60f, 120f);      // King Street two junctions on
        int behindBlocks = regions.At(-240f, 0f);        // Cathedral Close, behind the Exchange's buildings
        int ownBlock = regions.At(-120f, -120f);
        output.WriteLine($"{Enumerable.Range(0, regions.Count).Count(r => VisibilityTable.Contains(seen, r))} of {regions.Count} regions seen");
        Assert.True(VisibilityTable.Contains(seen, downTheStreet));
        Assert.True(VisibilityTable.Contains(seen, ownBlock));
        Assert.False(VisibilityTable.Contains(seen, behindBlocks));
    }

    /// <summary>
    /// Null means the table has no answer for this eye, which is not the same as a set with regions
    /// missing from it. The ray test below skips such eyes.
    /// </summary>
    [Theory]
    [InlineData(-60f, 45f, -120f)]    // the top view over King Street
    [InlineData(-60f, 9.5f, -120f)]   // just over the highest eye the table was made for
    [InlineData(5000f, 3f, 0f)]       // far off the grid
    public void Where_the_table_cannot_tell_everything_is_drawn(float x, float y, float z)
        => Assert.Null(Shared.Table.SeenFrom(new Vector3(x, y, z)));

    /// <summary>
    /// Rays from points on the carriageways, at every height up to the highest eye, in every
    /// direction round and from a little down to well up: whatever static mesh a ray meets first
    /// must be drawn from there, or it would pop into view.
    /// </summary>
    [Fact]
    public void No_ray_from_a_street_meets_a_mesh_the_table_leaves_out()
    {
        Town t = Shared;
        var meshes = t.Meshes.Select(m => new Target(m.Region, m.Mesh)).ToArray();
        // The fixed seed gives the same eyes and rays on each run, so a reported miss can be
        // reproduced.
        var random = new Random(1234);
        var misses = new List<string>();
        int rays = 0, eyes = 0;
        for (int i = 0; i < 400; i++)
        {
            TownStreet street = t.Data.Streets[random.Next(t.Data.Streets.Count)];
            float along = street.From + (float)random.NextDouble() * (street.To - street.From);
            // Turns 0..1 into -1..1 and keeps the eye a metre inside the edge of the carriageway:
            // a half width of 6 m would give -5 to 5.
            float across = ((float)random.NextDouble() * 2 - 1) * (t.Data.Road.HalfWidth - 1f);
            Vector2 p = street.PointAt(along) + (street.Axis == StreetAxis.NorthSouth ? new Vector2(across, 0) : new Vector2(0, across));
            var eye = new Vector3(p.X, 1.2f + (float)random.NextDouble() * (TownVisibility.MaxEyeHeightMetres - 1.2f), p.Y);
            ulong[]? seen = t.Table.SeenFrom(eye);
            if (seen is null) continue;
            eyes++;
            for (int k = 0; k < 60; k++)
            {
                // Elevation runs from -4 to 20 degrees. The direction built from the two angles
                // has length 1, so distances along the ray are in metres and can be compared with
                // SightMetres.
                float azimuth = (float)random.NextDouble() * MathF.Tau, elevation = (-4f + 24f * (float)random.NextDouble()) * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(azimuth) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(azimuth) * MathF.Cos(elevation));
                rays++;
                Target? first = FirstHit(meshes, eye, dir, TownVisibility.SightMetres, out float distance);
                // Only the first mesh hit matters, as it hides those behind it along this ray. A
                // ray that hits nothing within sight gives null and passes.
                if (first is { Region: >= 0 } hit && !VisibilityTable.Contains(seen, hit.Region))
                    misses.Add($"from {eye} towards {dir}: {hit.Mesh.Name} at {distance:0.0} m");
            }
        }
        output.WriteLine($"{rays} rays from {eyes} eyes, {misses.Count} missed");
        // Without this the test could pass on nothing: eyes without a set cast no rays, and no
        // rays means no misses.
        Assert.True(eyes > 300, $"only {eyes} of the street points have a set");
        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(20)));
    }

    [Fact]
    public void From_a_street_the_pieces_of_no_region_behind_the_blocks_are_left_out_and_those_beside_it_kept()
    {
        Town t = Shared;
        RegionGrid regions = t.Table.Regions;
        var eye = new Vector3(-60f, 5f, -120f);
        ulong[] seen = t.Table.SeenFrom(eye)!;
        var groups = t.Meshes.Where(m => m.Region >= regions.Count).ToList();
        // Looks at the ground plan only; height plays no part. The margin widens the mesh's bounds
        // on all four sides.
        bool Under(Mesh mesh, float x, float z, float margin)
            => x >= mesh.BoundsMin.X - margin && x <= mesh.BoundsMax.X + margin && z >= mesh.BoundsMin.Z - margin && z <= mesh.BoundsMax.Z + margin;
        var beside = groups.Where(g => Under(g.Mesh, eye.X, eye.Z, 5f)).ToList();
        // The group must also end west of x = -160, so one that reaches from there towards the
        // street at x = -60 is not expected to be hidden.
        var behind = groups.Where(g => Under(g.Mesh, -240f, 0f, 0f) && g.Mesh.BoundsMax.X < -160f).ToList();
        output.WriteLine($"{groups.Count(g => VisibilityTable.Contains(seen, g.Region))} of {groups.Count} groups seen; {beside.Count} beside, {behind.Count} behind the blocks");
        Assert.NotEmpty(beside);
        Assert.NotEmpty(behind);
        Assert.All(beside, g => Assert.True(VisibilityTable.Contains(seen, g.Region), g.Mesh.Name));
        Assert.All(behind, g => Assert.False(VisibilityTable.Contains(seen, g.Region), g.Mesh.Name));
    }

    [Fact]
    public void A_piece_reaching_far_past_its_region_is_a_sight_group_of_its_own_and_the_rest_keeps_its_region()
    {
        var regions = new RegionGrid([0f, 100f, 200f, 300f], [0f, 100f]);
        var chunks = new StaticChunks(regions);
        var material = new Material();
        MeshBuilder builder = chunks.At(150f, 50f, material);
        for (int i = 0; i < 12; i++) builder.AddBox(new Vector3(130f + 3 * i, 1f, 50f), Vector3.One, Color.White);   // bins in the middle region
        // It goes into the middle region's builder like the boxes, so only its extent, x 20 to
        // 280, sets it apart. The boxes are centred from x 130 to 163, well within 100 to 200.
        builder.AddGroundRect(20f, 40f, 280f, 42f, 0.15f, Color.White);                             // a kerb along all three
        using GameHost host = TestScenes.HostWith(scene => chunks.Emit(scene.CreateObject("Static"), _ => false));
        var emitted = chunks.Emitted;
        Assert.Equal(2, emitted.Count);
        // Twelve boxes of ten triangles, 30 indices each, stay together; the kerb is a single
        // rectangle of two triangles, hence 6.
        Assert.Contains(emitted, e => e.Region == regions.At(150f, 50f) && e.Mesh.Indices.Length == 12 * 30);
        Assert.Contains(emitted, e => e.Region >= regions.Count && e.Mesh.Indices.Length == 6);
    }

    sealed class Target(int region, Mesh mesh)
    {
        public int Region { get; } = region;
        public Mesh Mesh { get; } = mesh;
    }

    /// <summary>
    /// Tries the meshes in turn for the nearest hit. best starts at reach and shrinks with each
    /// nearer hit, and since it also limits the box test, meshes farther off are skipped without
    /// reading their triangles. With no hit it stays at reach.
    /// </summary>
    static Target? FirstHit(Target[] targets, Vector3 origin, Vector3 dir, float reach, out float best)
    {
        best = reach;
        Target? first = null;
        Vector3 inverse = new(1 / dir.X, 1 / dir.Y, 1 / dir.Z);
        foreach (Target target in targets)
        {
            if (!EntersBox(origin, inverse, target.Mesh.BoundsMin, target.Mesh.BoundsMax, best)) continue;
            Vector3[] v = target.Mesh.Vertices;
            int[] idx = target.Mesh.Indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                float d = Crossing(origin, dir, v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
                // Above 0 rules out both a miss, which is 0, and a triangle behind the origin,
                // which comes out negative.
                if (d > 0 && d < best) { best = d; first = target; }
            }
        }
        return first;
    }

    /// <summary>
    /// The ray is inside the box between the last axis it enters and the first it leaves. With o.X
    /// = 0 and dir.X = 0.5, a box from x 10 to 12 is crossed from 20 to 24. Starting inside gives a
    /// negative enter and still counts; a box behind gives a negative leave and does not.
    /// </summary>
    static bool EntersBox(Vector3 o, Vector3 inverse, Vector3 min, Vector3 max, float reach)
    {
        Vector3 t0 = (min - o) * inverse, t1 = (max - o) * inverse;
        Vector3 near = Vector3.Min(t0, t1), far = Vector3.Max(t0, t1);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z), leave = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return leave >= MathF.Max(enter, 0) && enter <= reach;
    }

    /// <summary>Distance along the ray to the triangle, from either side; 0 when it misses.</summary>
    static float Crossing(Vector3 o, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // Here the ray runs almost parallel to the triangle, and dividing by det would be
        // meaningless. Testing the size and not the sign is what lets both sides count.
        if (MathF.Abs(det) < 1e-9f) return 0;
        float inv = 1 / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return 0;
        Vector3 q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(dir, q) * inv;
        // u and w are the weights of b and c at the crossing point. With u = 0.7 and w = 0.5 the
        // sum is 1.2, so the point lies beyond the edge from b to c.
        if (w < 0 || u + w > 1) return 0;
        return Vector3.Dot(e2, q) * inv;
    }
}
