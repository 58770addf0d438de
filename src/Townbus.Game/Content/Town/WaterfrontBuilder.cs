/*
 * Builds everything where the town meets the river, reading the water's rectangle, slipways and
 * heights from the town data; the quay edge is a line of constant z with the water on its +z side.
 * Build runs the steps once: paving and wall first, then ramps, water surface, bed, trigger
 * volumes and boats. Fixed pieces go into the town's shared mesh builders, while water and bed get
 * scene objects of their own. Promenade and QuayWall both cut their runs with OpenStretches, so
 * paving and wall open at the same slipways. Solid shapes go to the town's colliders and the water
 * triggers to its volumes.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The river and its quay: a paved promenade with a low wall along the edge, open at the
/// slipways that run down into the water; waves on tiles near the quay, calm water beyond, the
/// river bed below, "Water" volumes under the surface, moored boats and the far bank.
/// </summary>
internal sealed class WaterfrontBuilder(TownContext town)
{
    /// <summary>
    /// Carried by the deep-water volumes and by the volume over each slipway, so one tag covers
    /// both ways into the river.
    /// </summary>
    public const string VolumeTag = "Water";
    const float tileMetres = 30f;
    /// <summary>
    /// Rows of wave tiles outwards from the quay; with one row the waves end 30 m out and calm
    /// water takes over.
    /// </summary>
    const int waveRows = 1;
    const float wallHeight = 0.9f;
    const float wallThickness = 0.6f;
    const float slipwaySlopeDegrees = 8f;
    const float volumeMetres = 300f;

    WaterArea Water => town.Data.Water;

    public void Build()
    {
        Promenade();
        QuayWall();
        foreach (Slipway s in Water.Slipways) SlipwayRamp(s);
        Surface();
        Bed();
        Volumes();
        Boats();
    }

    /// <summary>X range of the town's waterfront, where the promenade is paved.</summary>
    (float From, float To) Front
    {
        // Reaches 30 m past the town on either side, but never beyond the water itself.
        get
        {
            var b = town.Data.Bounds;
            return (MathF.Max(Water.MinX, b.MinX - 30f), MathF.Min(Water.MaxX, b.MaxX + 30f));
        }
    }

    void Promenade()
    {
        float south = town.Data.Bounds.MaxZ - town.Road.PavementWidth, north = Water.QuayZ;
        // With less than a metre between the last pavement and the quay there is no room to pave,
        // and the lamps, benches and trees are left out too.
        if (north - south < 1f) return;
        (float from, float to) = Front;
        float y = town.KerbTop;
        // A fixed seed, so the trees get the same draws on each build.
        var random = new Random(99);
        foreach ((float x0, float x1) in OpenStretches(from, to))
        {
            // Cut into half-chunk pieces, each filed under the chunk at its middle. The centimetre
            // of slack keeps rounding from adding a sliver at the end.
            for (float x = x0; x < x1 - 0.01f; x += StaticChunks.ChunkMetres / 2)
            {
                float xe = MathF.Min(x + StaticChunks.ChunkMetres / 2, x1);
                town.Chunks.At((x + xe) / 2, north, town.Materials.Paving).AddGroundRect(x, south, xe, north, y, TownPalette.Pavement.Scaled(0.96f));
                town.Plain((x + xe) / 2, north).AddBox(new Vector3((x + xe) / 2, y / 2, south + 0.15f), new Vector3(xe - x, y + 0.01f, 0.3f), TownPalette.Kerb);
            }
            // One collider serves the whole stretch, since only the drawn paving has to be split
            // by chunk.
            TownColliders.Slab(town.Colliders, "Promenade", x0, south, x1, north, -0.5f, y);
        }
        // The gaps left by OpenStretches are filled almost level with the road, at 0.03 m and
        // without a kerb, so a bus can roll on to the ramp.
        foreach (Slipway s in Water.Slipways)
            town.Plain(s.X, north).AddGroundRect(s.X - s.Width / 2, south, s.X + s.Width / 2, north, 0.03f, TownPalette.Concrete);
        for (float x = from + 10f; x < to - 10f; x += 24f)
        {
            // Too near a slipway, the whole 24 m bay is dropped, bench and tree included.
            if (NearSlipway(x, 6f)) continue;
            town.Props.StreetLamp(new Vector3(x, y, north - 1.2f), -Vector3.UnitZ);
            // Here the lamp stays and only the rest of the bay goes. The bollard needs no test of
            // its own: a slipway between x and x + 12 would fail one of the two tests, so the
            // midpoint is clear as well.
            if (NearSlipway(x + 12f, 6f)) continue;
            town.Props.Bench(new Vector3(x + 12f, y, north - 2.4f), -Vector3.UnitZ);
            town.Props.Bollard(new Vector3(x + 6f, y, north - 0.5f), TownPalette.Metal);
            Vector3 planter = new(x + 12f, y, south + 4.5f);
            town.Plain(planter).AddBox(planter + new Vector3(0, 0.3f, 0), new Vector3(2.2f, 0.6f, 2.2f), TownPalette.Concrete);
            town.Props.Tree(planter + new Vector3(0, 0.6f, 0), 0.8f, random);
        }
    }

    void QuayWall()
    {
        float z = Water.QuayZ, y = town.KerbTop;
        // Runs the full width of the water, beyond the paved front.
        foreach ((float x0, float x1) in OpenStretches(Water.MinX, Water.MaxX))
            for (float x = x0; x < x1 - 0.01f; x += StaticChunks.ChunkMetres)
            {
                float xe = MathF.Min(x + StaticChunks.ChunkMetres, x1), cx = (x + xe) / 2;
                MeshBuilder plain = town.Plain(cx, z);
                // The wall stands on the land side, its outer face flush with the quay edge.
                plain.AddBox(new Vector3(cx, y + wallHeight / 2, z - wallThickness / 2), new Vector3(xe - x, wallHeight, wallThickness), TownPalette.QuayStone);
                // A coping that rests on the wall and overhangs it by 6 cm on each side.
                plain.AddBox(new Vector3(cx, y + wallHeight + 0.06f, z - wallThickness / 2), new Vector3(xe - x, 0.12f, wallThickness + 0.12f), TownPalette.Stone.Scaled(1.1f));
                // The quay's face towards the river, from the bed up to the paving.
                plain.AddQuad(new Vector3(x, Water.BedHeight, z), new Vector3(xe, Water.BedHeight, z), new Vector3(xe, y, z), new Vector3(x, y, z),
                              Vector3.UnitZ, TownPalette.QuayStone.Scaled(0.8f), Vector2.One);
                // Starts at street level rather than on the paving, so no gap is left beneath the
                // wall.
                TownColliders.Solid(town.Colliders, "Quay wall", new Vector3(cx, (y + wallHeight) / 2, z - wallThickness / 2), new Vector3(xe - x, y + wallHeight, wallThickness));
            }
        // The land ends at the quay: one block of ground under the whole town side.
        TownColliders.Slab(town.Colliders, "Quay", Water.MinX, z - 20f, Water.MaxX, z, Water.BedHeight - 2f, 0f);
    }

    void SlipwayRamp(Slipway s)
    {
        // The ramp ends half a metre under the bed so that no gap shows at its foot. For a bed at
        // -3 m the drop is 3.5 m, and at 8 degrees the ramp is 3.5 / sin 8° = 25.1 m long.
        float z = Water.QuayZ, drop = -Water.BedHeight + 0.5f;
        float slope = slipwaySlopeDegrees * MathF.PI / 180f, length = drop / MathF.Sin(slope);
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope);
        // Sunk by half its thickness before tilting, so the top face starts at height 0 exactly on
        // the quay edge and falls towards +z.
        Vector3 centre = new Vector3(s.X, 0, z) + Vector3.Transform(new Vector3(0, -0.25f, length / 2), tilt);
        town.Plain(s.X, z).AddBox(centre, new Vector3(s.Width, 0.5f, length), TownPalette.Concrete.Scaled(0.85f), tilt);
        foreach (float side in new[] { -1f, 1f })
        {
            // Side walls touch the ramp's edges and rise 0.8 m above its surface, measured square
            // to the slope.
            Vector3 wall = new Vector3(s.X + side * (s.Width / 2 + 0.3f), 0, z) + Vector3.Transform(new Vector3(0, 0.2f, length / 2), tilt);
            town.Plain(s.X, z).AddBox(wall, new Vector3(0.6f, 1.2f, length), TownPalette.QuayStone, tilt);
            TownColliders.Solid(town.Colliders, "Slipway wall", wall, new Vector3(0.6f, 1.2f, length), tilt);
        }
        TownColliders.Solid(town.Colliders, "Slipway", centre, new Vector3(s.Width, 0.5f, length), tilt);

        // A bus cannot tip down the ramp, so it would rest on it above the deep-water volumes: the
        // water over the ramp, from the waterline on, is a volume of its own that reaches the surface.
        float waterline = z + (-Water.SurfaceHeight) / MathF.Tan(slope);
        // With the bed at -3 m and the surface at -1 m, the volume runs from 1 / tan 8° = 7.1 m to
        // 24.9 m beyond the quay.
        float end = z + length * MathF.Cos(slope), top = Water.SurfaceHeight + 1.2f;
        TownColliders.Trigger(town.Volumes, "Slipway water", VolumeTag,
            new Vector3(s.X, (top + Water.BedHeight) / 2, (waterline + end) / 2),
            new Vector3(s.Width, top - Water.BedHeight, end - waterline));
    }

    /// <summary>Wave tiles along the quay, each a WC15PRO grid turned a different way so the pattern does not repeat; calm water beyond.</summary>
    void Surface()
    {
        (float from, float to) = Front;
        float z0 = Water.QuayZ, waveEnd = z0 + waveRows * tileMetres;
        int index = 0;
        SceneObject waves = town.Animated.CreateChild("Waves");
        for (float x = from; x + tileMetres <= to + 0.01f; x += tileMetres)
            for (int row = 0; row < waveRows; row++, index++)
                WaveTile(waves, new Vector3(x + tileMetres / 2, Water.SurfaceHeight, z0 + (row + 0.5f) * tileMetres), index);
        // Only whole tiles are laid, so this finds where the last one ends: a front of 400 m takes
        // 13 tiles, 390 m, and calm water fills the last 10 m.
        float waveFrom = from, waveTo = from + MathF.Floor((to - from) / tileMetres + 0.001f) * tileMetres;
        CalmWater(Water.MinX, z0, waveFrom, waveEnd);
        CalmWater(waveTo, z0, Water.MaxX, waveEnd);
        CalmWater(Water.MinX, waveEnd, Water.MaxX, Water.MaxZ);
    }

    /// <summary>Beyond this the waves are drawn on every other vertex: at that distance the fine rolls are a pixel or two.</summary>
    public const float CoarseWavesFromMetres = 60f;

    void WaveTile(SceneObject parent, Vector3 centre, int index)
    {
        SceneObject tile = parent.CreateChild("Wave tile " + index, centre);
        // Successive tiles turn by 0, 270, 180 and 90 degrees. Quarter turns keep a square tile on
        // the same ground.
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (index * 7 % 4) * MathF.PI / 2);
        tile.Transform.LocalRotation = turn;
        MeshRenderer renderer = tile.AddComponent<MeshRenderer>();
        // The mesh needs the same turn as the transform, or the texture would jump at the tile
        // edges.
        renderer.Mesh = WaveGrid(centre, turn);
        renderer.CoarseFromMetres = CoarseWavesFromMetres;
        renderer.Material = town.Materials.Water;
        renderer.CastsShadow = false;
        tile.AddComponent<WC15PRO>();
    }

    /// <summary>11 × 11 vertices row by row, texture coordinates from the world position so tiles join seamlessly.</summary>
    static Mesh WaveGrid(Vector3 centre, Quaternion turn)
    {
        const int n = WC15PRO.GridSize;
        float step = tileMetres / (n - 1);
        var vertices = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
            {
                // Centred on the tile's middle, so turning it does not shift its footprint.
                var local = new Vector3(col * step - tileMetres / 2, 0, row * step - tileMetres / 2);
                vertices[row * n + col] = local;
                Vector3 world = centre + Vector3.Transform(local, turn);
                uvs[row * n + col] = new Vector2(world.X, world.Z);
            }
        var normals = Enumerable.Repeat(Vector3.UnitY, n * n).ToArray();
        var colors = Enumerable.Repeat(Color.White, n * n).ToArray();
        // Both index lists share one set of vertices; the coarse one just skips every other row
        // and column.
        return new Mesh("Wave tile", vertices, normals, colors, uvs, GridIndices(n, 1)) { CoarseIndices = GridIndices(n, 2) };
    }

    /// <summary>Triangles over every <paramref name="stride"/>-th row and column; the border rows stay flat, so a coarse tile meets a fine one without a crack.</summary>
    static int[] GridIndices(int n, int stride)
    {
        var indices = new List<int>();
        // The stride must divide n - 1, or the last row and column stay uncovered. For n = 11,
        // stride 1 gives 200 triangles and stride 2 gives 50.
        for (int row = 0; row + stride < n; row += stride)
            for (int col = 0; col + stride < n; col += stride)
            {
                int a = row * n + col, b = a + stride, c = a + stride * n, d = c + stride;
                // Wound so that both triangles face up.
                indices.AddRange([a, c, d, a, d, b]);
            }
        return indices.ToArray();
    }

    void CalmWater(float x0, float z0, float x1, float z1)
    {
        // Drops empty or very thin strips, as when the wave tiles reach the water's end.
        if (x1 - x0 < 0.5f || z1 - z0 < 0.5f) return;
        SceneObject obj = town.Root.CreateChild("Calm water");
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().AddGroundRect(x0, z0, x1, z1, Water.SurfaceHeight, Color.White).Build("Calm water");
        renderer.Material = town.Materials.Water;
        renderer.IsStatic = true;
        renderer.CastsShadow = false;
    }

    void Bed()
    {
        SceneObject obj = town.Root.CreateChild("River bed");
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder().AddGroundRect(Water.MinX, Water.MinZ, Water.MaxX, Water.MaxZ, Water.BedHeight, TownPalette.RiverBed).Build("River bed");
        renderer.IsStatic = true;
        renderer.CastsShadow = false;
        renderer.Material = town.Materials.Plain;
        // Two metres thick, as deep as the ground block behind the quay.
        TownColliders.Slab(town.Colliders, "River bed", Water.MinX, Water.MinZ, Water.MaxX, Water.MaxZ, Water.BedHeight - 2f, Water.BedHeight);
    }

    /// <summary>Volumes below the surface: a bus that reaches one has gone into the river.</summary>
    void Volumes()
    {
        // Kept 0.3 m under the surface, so touching the water's top is not enough to trigger it.
        float top = Water.SurfaceHeight - 0.3f;
        // Split along x into boxes of at most 300 m: 700 m of river gives 300, 300 and 100.
        for (float x = Water.MinX; x < Water.MaxX - 0.01f; x += volumeMetres)
        {
            float xe = MathF.Min(x + volumeMetres, Water.MaxX);
            TownColliders.Trigger(town.Volumes, "Water volume", VolumeTag,
                new Vector3((x + xe) / 2, (top + Water.BedHeight) / 2, (Water.MinZ + Water.MaxZ) / 2),
                new Vector3(xe - x, top - Water.BedHeight, Water.MaxZ - Water.MinZ));
        }
    }

    void Boats()
    {
        var random = new Random(4242);
        (float from, float to) = Front;
        // Boats lie 42 to 71 m apart. A skipped boat makes no draws of its own, so moving a
        // slipway can change the boats after it.
        for (float x = from + 30f; x < to - 30f; x += 42f + random.Next(0, 30))
        {
            // The longest boat, 25 m, reaches about 15.5 m from its middle to the tip of the bow,
            // so 22 m keeps the ramp clear.
            if (NearSlipway(x, 22f)) continue;
            Boat(new Vector3(x, Water.SurfaceHeight, Water.QuayZ + 4.5f), random);
        }
        Jetty(new Vector3((from + to) / 2 + 120f, 0, Water.QuayZ), random);
    }

    /// <summary>
    /// Adds drawn boxes only, no colliders. Colour is drawn before length, and swapping the two
    /// would change the whole fleet.
    /// </summary>
    void Boat(Vector3 at, Random random, bool alongZ = false)
    {
        MeshBuilder plain = town.Plain(at);
        Quaternion q = alongZ ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) : Quaternion.Identity;
        // Boat space to world: the bow is at +x, which for alongZ turns to -z, towards the quay.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), q);
        Color hull = new[] { Color.FromHex("#1f4e79"), Color.FromHex("#8b1e1e"), Color.FromHex("#2e5e3a"), Color.FromHex("#f2f2f2") }[random.Next(4)];
        float length = alongZ ? 8f + random.Next(0, 4) : 14f + random.Next(0, 12);
        plain.AddBox(P(0, 0.3f, 0), new Vector3(length, 1.6f, length * 0.28f), hull, q);
        // A block turned 45 degrees, so that one corner juts out as a pointed bow.
        plain.AddBox(P(length / 2 + 0.6f, 0.5f, 0), new Vector3(2.2f, 1.2f, 2.2f) * (length / 16f), hull, q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        plain.AddBox(P(0, 1.12f, 0), new Vector3(length - 0.6f, 0.06f, length * 0.28f - 0.3f), TownPalette.Wood, q);
        plain.AddBox(P(-length * 0.12f, 2.1f, 0), new Vector3(length * 0.38f, 1.9f, length * 0.22f), Color.FromHex("#f4f1e8"), q);
        plain.AddBox(P(-length * 0.12f, 3.1f, 0), new Vector3(length * 0.42f, 0.18f, length * 0.25f), hull.Scaled(0.8f), q);
        // A mast for the larger boats; those along z are at most 11 m and get none.
        if (length > 12f) plain.AddBox(P(length * 0.15f, 4.6f, 0), new Vector3(0.2f, 6.5f, 0.2f), Color.FromHex("#d9d4c7"), q);
    }

    /// <summary>A timber landing stage on piles, with a couple of small boats tied up alongside.</summary>
    void Jetty(Vector3 root, Random random)
    {
        const float length = 36f, width = 4f;
        float deck = town.KerbTop + 0.1f;
        MeshBuilder plain = town.Plain(root);
        plain.AddBox(root + new Vector3(0, deck - 0.15f, length / 2), new Vector3(width, 0.3f, length), TownPalette.Wood, skipBottom: false);
        // Pairs of piles at 3, 9, 15, 21, 27 and 33 m, standing on the bed and reaching the deck.
        for (float z = 3f; z <= length; z += 6f)
            foreach (float side in new[] { -1f, 1f })
                plain.AddBox(root + new Vector3(side * (width / 2 - 0.15f), (deck + Water.BedHeight) / 2, z), new Vector3(0.3f, deck - Water.BedHeight, 0.3f), TownPalette.Wood.Scaled(0.7f));
        // Only the deck is solid; the piles are just drawn.
        TownColliders.Solid(town.Colliders, "Jetty", root + new Vector3(0, deck - 0.15f, length / 2), new Vector3(width, 0.3f, length));
        Boat(root + new Vector3(-width / 2 - 3f, Water.SurfaceHeight, length * 0.6f), random, alongZ: true);
        Boat(root + new Vector3(width / 2 + 3f, Water.SurfaceHeight, length * 0.35f), random, alongZ: true);
    }

    /// <summary>
    /// Yields the parts of the range that no slipway covers, from low x to high. From 0 to 100 with
    /// a slipway 10 m wide at 40, that is 35 m up to the gap and then 45 to 100.
    /// </summary>
    IEnumerable<(float, float)> OpenStretches(float from, float to)
    {
        float a = from;
        foreach (Slipway s in Water.Slipways.OrderBy(s => s.X))
        {
            float g0 = s.X - s.Width / 2, g1 = s.X + s.Width / 2;
            if (g0 > a) yield return (a, MathF.Min(g0, to));
            // Taking the larger value keeps the start from moving back when slipways overlap or
            // lie before the range.
            a = MathF.Max(a, g1);
        }
        if (to > a) yield return (a, to);
    }

    /// <summary>
    /// The margin counts from the slipway's edge, not from its middle.
    /// </summary>
    bool NearSlipway(float x, float margin) => Water.Slipways.Any(s => MathF.Abs(s.X - x) < s.Width / 2 + margin);
}
