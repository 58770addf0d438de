using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>
/// What lies around the grid: the ground itself, the pavements on the outer side of the edge
/// streets, a belt of trees and sheds in the fields, and the wooded far bank of the river.
/// </summary>
internal sealed class OutskirtsBuilder(TownContext town)
{
    const float worldMetres = 1080f;
    const float fieldMetres = 120f;
    const float lampSpacingMetres = 40f;
    const float edgeWallMetres = 6f;
    const float edgeWallHeightMetres = 6f;
    const float hedgeHeightMetres = 1.4f;

    public void Build()
    {
        WaterArea water = town.Data.Water;
        float quay = water.QuayZ;
        Fields(water);
        TownColliders.Slab(town.Colliders, "Ground", -worldMetres, -worldMetres, worldMetres, quay, -10f, 0f);
        TownColliders.Slab(town.Colliders, "Far bank", -worldMetres, water.MaxZ, worldMetres, worldMetres, -10f, 0f);
        FarBank(water);
        OuterPavements();
        EdgeWalls(water);
        Countryside();
    }

    /// <summary>
    /// The town ends at a hedge along the back of its outer pavements, with a wall in it that no bus
    /// gets through; beyond the river the same wall stands on the far bank's edge. The walls are
    /// thick and tall so that nothing driven at them at any speed ends up on the other side.
    /// </summary>
    void EdgeWalls(WaterArea water)
    {
        var b = town.Data.Bounds;
        float north = water.MaxZ;
        TownColliders.Slab(town.Colliders, "Town edge", b.MinX - edgeWallMetres, b.MinZ - edgeWallMetres, b.MinX, north + edgeWallMetres, -10f, edgeWallHeightMetres);
        TownColliders.Slab(town.Colliders, "Town edge", b.MaxX, b.MinZ - edgeWallMetres, b.MaxX + edgeWallMetres, north + edgeWallMetres, -10f, edgeWallHeightMetres);
        TownColliders.Slab(town.Colliders, "Town edge", b.MinX, b.MinZ - edgeWallMetres, b.MaxX, b.MinZ, -10f, edgeWallHeightMetres);
        TownColliders.Slab(town.Colliders, "Town edge", b.MinX, north, b.MaxX, north + edgeWallMetres, -10f, edgeWallHeightMetres);
        float quay = water.QuayZ;
        Hedge(b.MinX, b.MinZ, b.MaxX, b.MinZ, alongX: true);
        Hedge(b.MinX, b.MinZ, b.MinX, quay, alongX: false);
        Hedge(b.MaxX, b.MinZ, b.MaxX, quay, alongX: false);
    }

    void Hedge(float x0, float z0, float x1, float z1, bool alongX)
    {
        float length = alongX ? x1 - x0 : z1 - z0;
        for (float s = 0; s < length - 0.01f; s += StaticChunks.ChunkMetres)
        {
            float e = MathF.Min(s + StaticChunks.ChunkMetres, length);
            Vector3 centre = alongX ? new Vector3(x0 + (s + e) / 2, hedgeHeightMetres / 2, z0) : new Vector3(x0, hedgeHeightMetres / 2, z0 + (s + e) / 2);
            Vector3 size = alongX ? new Vector3(e - s, hedgeHeightMetres, 1.2f) : new Vector3(1.2f, hedgeHeightMetres, e - s);
            town.Plain(centre).AddBox(centre, size, TownPalette.Hedge);
        }
    }

    /// <summary>
    /// The land as a patchwork of fields in greens, straw and ploughed brown, all one mesh. There is
    /// no ground under the town itself: its streets and blocks cover it, and drawing both would
    /// paint every pixel twice.
    /// </summary>
    void Fields(WaterArea water)
    {
        var b = town.Data.Bounds;
        var random = new Random(4711);
        var mesh = new MeshBuilder();
        for (float x = -worldMetres; x < worldMetres - 0.01f; x += fieldMetres)
            for (float z = -worldMetres; z < worldMetres - 0.01f; z += fieldMetres)
            {
                Color colour = fieldColours[random.Next(fieldColours.Length)];
                foreach (var (x0, z0, x1, z1) in Outside((x, z, x + fieldMetres, z + fieldMetres), (b.MinX, b.MinZ, b.MaxX, water.QuayZ)))
                    foreach (var (fx0, fz0, fx1, fz1) in Outside((x0, z0, x1, z1), (water.MinX, water.MinZ, water.MaxX, water.MaxZ)))
                        mesh.AddGroundRect(fx0, fz0, fx1, fz1, 0f, colour);
            }
        var obj = town.Root.CreateChild("Ground");
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build("Ground");
        renderer.Material = town.Materials.Grass;
        renderer.IsStatic = true;
        renderer.CastsShadow = false;
    }

    static readonly Color[] fieldColours =
    [
        TownPalette.Grass, TownPalette.Grass, TownPalette.Grass.Scaled(0.9f), Color.FromHex("#93b85e"), Color.FromHex("#6f9e4a"),
        Color.FromHex("#c8b66a"), Color.FromHex("#a88f5c"), Color.FromHex("#88a84f"),
    ];

    /// <summary>The parts of rectangle <paramref name="r"/> outside <paramref name="hole"/> (up to four).</summary>
    static IEnumerable<(float, float, float, float)> Outside((float X0, float Z0, float X1, float Z1) r, (float X0, float Z0, float X1, float Z1) hole)
    {
        if (hole.X0 >= r.X1 || hole.X1 <= r.X0 || hole.Z0 >= r.Z1 || hole.Z1 <= r.Z0) { yield return r; yield break; }
        if (hole.Z0 > r.Z0) yield return (r.X0, r.Z0, r.X1, hole.Z0);
        if (hole.Z1 < r.Z1) yield return (r.X0, hole.Z1, r.X1, r.Z1);
        float z0 = MathF.Max(r.Z0, hole.Z0), z1 = MathF.Min(r.Z1, hole.Z1);
        if (hole.X0 > r.X0) yield return (r.X0, z0, hole.X0, z1);
        if (hole.X1 < r.X1) yield return (hole.X1, z0, r.X1, z1);
    }

    void FarBank(WaterArea water)
    {
        float z = water.MaxZ;
        for (float x = water.MinX; x < water.MaxX - 0.01f; x += StaticChunks.ChunkMetres)
        {
            float xe = MathF.Min(x + StaticChunks.ChunkMetres, water.MaxX);
            town.Chunks.At((x + xe) / 2, z, town.Materials.Grass).AddQuad(
                new Vector3(x, 0f, z), new Vector3(xe, 0f, z), new Vector3(xe, water.BedHeight, z - 14f), new Vector3(x, water.BedHeight, z - 14f),
                Vector3.Normalize(new Vector3(0, 14f, -water.BedHeight)), TownPalette.Grass.Scaled(0.85f), new Vector2(xe - x, 14f));
        }
        var random = new Random(777);
        for (float x = -560f; x < 560f; x += 9f + (float)random.NextDouble() * 8f)
        {
            float depth = 6f + (float)random.NextDouble() * 40f;
            var foot = new Vector3(x, 0, z + depth);
            if (random.NextDouble() < 0.12)
            {
                float w = 9f + random.Next(0, 4) * 3f, d = 9f + random.Next(0, 3) * 3f;
                var b = new BuildingBuilder(town, random);
                b.Build("Far bank house", x - w / 2, foot.Z, x + w / 2, foot.Z + d, random.Next(2, 4), TownPalette.Facades[random.Next(TownPalette.Facades.Length)], null, false);
            }
            else if (random.NextDouble() < 0.4) town.Props.Conifer(foot, 1.2f + (float)random.NextDouble() * 0.8f, random);
            else town.Props.Tree(foot, 1.1f + (float)random.NextDouble() * 0.7f, random);
        }
    }

    void OuterPavements()
    {
        var b = town.Data.Bounds;
        float pw = town.Road.PavementWidth, northKerb = b.MaxZ - pw;
        Pavement(b.MinX, b.MinZ, b.MaxX, b.MinZ + pw, new Vector3(0, 0, 1));             // south edge
        Pavement(b.MinX, b.MinZ + pw, b.MinX + pw, northKerb, new Vector3(1, 0, 0));     // west edge
        Pavement(b.MaxX - pw, b.MinZ + pw, b.MaxX, northKerb, new Vector3(-1, 0, 0));    // east edge
    }

    /// <summary>A pavement strip with its kerb on the road side (<paramref name="towardsRoad"/>) and lamps along it.</summary>
    void Pavement(float x0, float z0, float x1, float z1, Vector3 towardsRoad)
    {
        float y = town.KerbTop;
        bool alongX = x1 - x0 > z1 - z0;
        float length = alongX ? x1 - x0 : z1 - z0;
        for (float s = 0; s < length - 0.01f; s += StaticChunks.ChunkMetres)
        {
            float e = MathF.Min(s + StaticChunks.ChunkMetres, length);
            float ax0 = alongX ? x0 + s : x0, ax1 = alongX ? x0 + e : x1, az0 = alongX ? z0 : z0 + s, az1 = alongX ? z1 : z0 + e;
            town.Chunks.At((ax0 + ax1) / 2, (az0 + az1) / 2, town.Materials.Paving).AddGroundRect(ax0, az0, ax1, az1, y, TownPalette.Pavement);
            Vector3 kerbCentre = new((ax0 + ax1) / 2 + towardsRoad.X * ((ax1 - ax0) / 2 - 0.15f), y / 2, (az0 + az1) / 2 + towardsRoad.Z * ((az1 - az0) / 2 - 0.15f));
            Vector3 kerbSize = alongX ? new Vector3(ax1 - ax0, y + 0.01f, 0.3f) : new Vector3(0.3f, y + 0.01f, az1 - az0);
            town.Plain(kerbCentre).AddBox(kerbCentre, kerbSize, TownPalette.Kerb);
        }
        TownColliders.Slab(town.Colliders, "Outer pavement", x0, z0, x1, z1, -0.5f, y);
        for (float s = 12f; s < length - 12f; s += lampSpacingMetres)
        {
            Vector3 foot = alongX ? new Vector3(x0 + s, y, (z0 + z1) / 2 + towardsRoad.Z * 0.9f) : new Vector3((x0 + x1) / 2 + towardsRoad.X * 0.9f, y, z0 + s);
            if (town.Data.Stops.Any(st => Vector2.Distance(st.Position, new Vector2(foot.X, foot.Z)) < 12f)) continue;
            town.Props.StreetLamp(foot, towardsRoad);
        }
    }

    /// <summary>Fields around the town: hedgerows of trees and a few farm sheds, thinning out into the haze.</summary>
    void Countryside()
    {
        var b = town.Data.Bounds;
        var random = new Random(1234);
        for (int i = 0; i < 120; i++)
        {
            float x = b.MinX - 280f + (float)random.NextDouble() * (b.MaxX - b.MinX + 560f);
            float z = b.MinZ - 280f + (float)random.NextDouble() * (b.MaxZ - b.MinZ + 280f);
            if (x > b.MinX - 20f && x < b.MaxX + 20f && z > b.MinZ - 20f) continue;   // inside or at the edge of town
            if (z > town.Data.Water.QuayZ - 25f) continue;
            var foot = new Vector3(x, 0, z);
            if (random.NextDouble() < 0.07)
            {
                var shed = new BuildingBuilder(town, random);
                shed.Build("Farm shed", x - 9f, z - 6f, x + 9f, z + 6f, 2, TownPalette.Facades[random.Next(TownPalette.Facades.Length)], null, false);
            }
            else if (random.NextDouble() < 0.35) town.Props.Conifer(foot, 1.2f + (float)random.NextDouble(), random);
            else town.Props.Tree(foot, 1.1f + (float)random.NextDouble() * 0.8f, random);
        }
    }
}
