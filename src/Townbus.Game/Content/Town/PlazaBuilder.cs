/*
 * Fills one rectangular block with a paved square. Build lays the slabs, then adds the monument at
 * the centre, rows of planters, a group of stalls on one side and an advertising column near a
 * corner. Still geometry goes into the town's shared chunk meshes, while the turning drum gets a
 * scene object of its own under town.Animated. Planters and Stalls draw from the same Random in
 * turn, so swapping them or adding a draw changes the layout a given seed produces.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>A paved square: chequered slabs, a monument in the middle, trees in planters, benches, market stalls and a turning advertising drum.</summary>
internal sealed class PlazaBuilder(TownContext town, Random random)
{
    const float slabMetres = 6f;

    public void Build(TownBlock block, (float MinX, float MinZ, float MaxX, float MaxZ) r)
    {
        float y = town.KerbTop;
        float cx = (r.MinX + r.MaxX) / 2, cz = (r.MinZ + r.MaxZ) / 2;
        MeshBuilder paving = town.Chunks.At(cx, cz, town.Materials.Paving);
        Color light = Color.FromHex("#d8d0c0"), dark = Color.FromHex("#c4b8a3");
        int i = 0;
        // The last slab is cut at the edge: a 40 m side gives six full slabs and one of 4 m. The
        // 0.01 tolerance keeps rounding from adding a sliver after a side that divides evenly.
        for (float x = r.MinX; x < r.MaxX - 0.01f; x += slabMetres, i++)
        {
            int j = 0;
            for (float z = r.MinZ; z < r.MaxZ - 0.01f; z += slabMetres, j++)
                paving.AddGroundRect(x, z, MathF.Min(x + slabMetres, r.MaxX), MathF.Min(z + slabMetres, r.MaxZ), y, (i + j) % 2 == 0 ? light : dark);
        }
        Monument(block, new Vector3(cx, y, cz));
        Planters(r);
        Stalls(r, cx, cz);
        AdvertisingDrum(new Vector3(r.MinX + 10f, y, r.MaxZ - 10f));
    }

    void Monument(TownBlock block, Vector3 c)
    {
        MeshBuilder plain = town.Plain(c);
        // Heights are measured to the middle of a part, so they depend on one another: steps end
        // at 0.5 and 1 m, the plinth at 5, the column at 14. Changing one height means moving what
        // stands on it.
        plain.AddBox(c + new Vector3(0, 0.25f, 0), new Vector3(9f, 0.5f, 9f), TownPalette.Stone);
        plain.AddBox(c + new Vector3(0, 0.75f, 0), new Vector3(6.5f, 0.5f, 6.5f), TownPalette.Stone.Scaled(1.08f));
        plain.AddBox(c + new Vector3(0, 3f, 0), new Vector3(2.4f, 4f, 2.4f), TownPalette.Stone.Scaled(1.15f));
        plain.AddCylinder(c + new Vector3(0, 9.5f, 0), Vector3.UnitY, 0.7f, 9f, 12, Color.FromHex("#c9c2b2"));
        plain.AddBox(c + new Vector3(0, 14.4f, 0), new Vector3(1.8f, 0.8f, 1.8f), Color.FromHex("#c9c2b2"));
        plain.AddBox(c + new Vector3(0, 15.6f, 0), new Vector3(0.9f, 1.8f, 0.7f), Color.FromHex("#5f7f6a"));
        // Covers the bottom step's full 9 m footprint, but only the lowest 4 m of the monument.
        TownColliders.Solid(town.Colliders, block.Name + " monument", c + new Vector3(0, 2f, 0), new Vector3(9f, 4f, 9f));
    }

    void Planters((float MinX, float MinZ, float MaxX, float MaxZ) r)
    {
        float y = town.KerbTop;
        float cz = (r.MinZ + r.MaxZ) / 2;
        for (float x = r.MinX + 8f; x <= r.MaxX - 8f; x += 14f)
            foreach (float z in new[] { r.MinZ + 7f, r.MaxZ - 7f, cz - 28f, cz + 28f })
            {
                var foot = new Vector3(x, y, z);
                town.Plain(foot).AddBox(foot + new Vector3(0, 0.35f, 0), new Vector3(2.4f, 0.7f, 2.4f), TownPalette.Concrete);
                town.Props.Tree(foot + new Vector3(0, 0.7f, 0), 0.75f + (float)random.NextDouble() * 0.2f, random);
                // Only rows more than 30 m from the middle get benches, which leaves out the two
                // at 28 m. The bench stands 2.2 m from the planter's centre on the side towards
                // the middle, clear of the box's 1.2 m half width.
                if (MathF.Abs(z - cz) > 30f)
                    town.Props.Bench(foot + new Vector3(0, 0, z < cz ? 2.2f : -2.2f), z < cz ? Vector3.UnitZ : -Vector3.UnitZ);
            }
    }

    void Stalls((float MinX, float MinZ, float MaxX, float MaxZ) r, float cx, float cz)
    {
        float y = town.KerbTop;
        // The upper bound is exclusive, so there are 4 to 7 stalls. They fill two columns row by
        // row: k = 5 lands at cx + 24, cz.
        int stalls = random.Next(4, 8);
        for (int k = 0; k < stalls; k++)
        {
            float x = cx + 16f + (k % 2) * 8f;
            float z = cz - 18f + (k / 2) * 9f;
            var c = new Vector3(x, y, z);
            Color canopy = TownPalette.Awnings[random.Next(TownPalette.Awnings.Length)];
            MeshBuilder plain = town.Plain(c);
            plain.AddBox(c + new Vector3(0, 0.5f, 0), new Vector3(3.6f, 1f, 2f), TownPalette.Wood);
            foreach (float dx in new[] { -1.7f, 1.7f })
                foreach (float dz in new[] { -0.9f, 0.9f })
                    plain.AddBox(c + new Vector3(dx, 1.25f, dz), new Vector3(0.08f, 2.5f, 0.08f), TownPalette.Metal);
            // The roof starts at the top of the 2.5 m posts and reaches 0.2 m beyond them on each
            // side.
            TownShapes.GableRoof(plain, c.X - 1.9f, c.Z - 1.1f, c.X + 1.9f, c.Z + 1.1f, y + 2.5f, 0.7f, canopy, 0.2f);
        }
    }

    /// <summary>A round advertising column whose lit drum turns slowly.</summary>
    void AdvertisingDrum(Vector3 foot)
    {
        town.Plain(foot).AddCylinder(foot + new Vector3(0, 1.6f, 0), Vector3.UnitY, 0.7f, 3.2f, 14, Color.FromHex("#e8e2d2"));
        var drum = new MeshBuilder();
        Color[] posters = [Color.FromHex("#d1495b"), Color.FromHex("#edae49"), Color.FromHex("#00798c"), Color.FromHex("#30638e")];
        // The boards are built around the mesh's own origin so that the drum spins about its axis.
        // Offset and board take the same quarter turn, so i = 1 puts a board at x = 0.72 facing
        // outwards, just proud of the 0.7 m column.
        for (int i = 0; i < 4; i++)
            drum.AddBox(Vector3.Transform(new Vector3(0, 0, 0.72f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2)),
                        new Vector3(0.9f, 1.6f, 0.06f), posters[i], Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2));
        drum.AddCylinder(new Vector3(0, 0.95f, 0), Vector3.UnitY, 0.8f, 0.2f, 14, Color.FromHex("#2c3e50"));
        SceneObjectWithMesh("Advertising drum", foot + new Vector3(0, 1.6f, 0), drum.Build("Advertising drum"), 20f);
    }

    /// <summary>
    /// Chunk meshes are emitted as static, so a moving part needs its own object and renderer.
    /// </summary>
    void SceneObjectWithMesh(string name, Vector3 at, Mesh mesh, float degreesPerSecond)
    {
        var obj = town.Animated.CreateChild(name, at);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = town.Materials.Plain;
        ObjectRotation spin = obj.AddComponent<ObjectRotation>();
        spin.speed = degreesPerSecond;
        spin.y = true;
    }
}
