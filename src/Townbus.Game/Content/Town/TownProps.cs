using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Physics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>Street furniture and greenery: trees, street lamps, benches, bollards and bins.</summary>
internal sealed class TownProps(TownContext town)
{
    /// <summary>A broadleaf tree standing on <paramref name="baseY"/>; <paramref name="scale"/> 1 is about 8 m tall.</summary>
    public void Tree(Vector3 foot, float scale, Random random, bool solid = false)
    {
        float trunk = 2.6f * scale;
        Color leaves = TownPalette.Leaves[random.Next(TownPalette.Leaves.Length)];
        float r = (2.2f + (float)random.NextDouble() * 0.6f) * scale;
        TreeShape(foot, new Vector3(0.36f * scale, trunk, 0.36f * scale), foot + new Vector3(0, trunk + 2.1f * scale, 0), new Vector3(r, 2.6f * scale, r), leaves, 6);
        if (solid) TownColliders.Solid(town.Colliders, "Tree", foot + new Vector3(0, trunk / 2, 0), new Vector3(0.5f, trunk, 0.5f) * MathF.Max(scale, 1f));
    }

    /// <summary>A conifer: trunk and two stacked cones made of tapering boxes.</summary>
    public void Conifer(Vector3 foot, float scale, Random random)
    {
        Color leaves = TownPalette.Hedge.Lerp(TownPalette.Leaves[random.Next(TownPalette.Leaves.Length)], 0.3f);
        TreeShape(foot, new Vector3(0.32f * scale, 2f * scale, 0.32f * scale), foot + new Vector3(0, 4.6f * scale, 0), new Vector3(1.9f * scale, 4.2f * scale, 1.9f * scale), leaves, 5);
    }

    /// <summary>
    /// A trunk and a crown in detail for the near view, and a stand-in of the very same extent for
    /// far off: the trunk's four sides and a crown of eight faces. Equal bounds let the renderer
    /// hand one over to the other at one distance, with neither both nor none drawn.
    /// </summary>
    void TreeShape(Vector3 foot, Vector3 trunkSize, Vector3 crown, Vector3 radii, Color leaves, int segments)
    {
        Vector3 trunkCentre = foot + new Vector3(0, trunkSize.Y / 2, 0);
        MeshBuilder near = town.Prop(foot, DrawRange.TreeDetail);
        near.AddBox(trunkCentre, trunkSize, TownPalette.Trunk);
        TownShapes.Blob(near, crown, radii, leaves, segments, 3);

        MeshBuilder far = town.Prop(foot, DrawRange.Trees);
        Vector3 t = trunkSize / 2;
        far.AddQuad(trunkCentre + new Vector3(-t.X, -t.Y, t.Z), trunkCentre + new Vector3(t.X, -t.Y, t.Z), trunkCentre + new Vector3(t.X, t.Y, t.Z), trunkCentre + new Vector3(-t.X, t.Y, t.Z), Vector3.UnitZ, TownPalette.Trunk, Vector2.One);
        far.AddQuad(trunkCentre + new Vector3(t.X, -t.Y, -t.Z), trunkCentre + new Vector3(-t.X, -t.Y, -t.Z), trunkCentre + new Vector3(-t.X, t.Y, -t.Z), trunkCentre + new Vector3(t.X, t.Y, -t.Z), -Vector3.UnitZ, TownPalette.Trunk, Vector2.One);
        far.AddQuad(trunkCentre + new Vector3(t.X, -t.Y, t.Z), trunkCentre + new Vector3(t.X, -t.Y, -t.Z), trunkCentre + new Vector3(t.X, t.Y, -t.Z), trunkCentre + new Vector3(t.X, t.Y, t.Z), Vector3.UnitX, TownPalette.Trunk, Vector2.One);
        far.AddQuad(trunkCentre + new Vector3(-t.X, -t.Y, -t.Z), trunkCentre + new Vector3(-t.X, -t.Y, t.Z), trunkCentre + new Vector3(-t.X, t.Y, t.Z), trunkCentre + new Vector3(-t.X, t.Y, -t.Z), -Vector3.UnitX, TownPalette.Trunk, Vector2.One);
        TownShapes.FarCrown(far, crown, radii, leaves, segments, 3);
    }

    const float lampHeightM = 7.5f;

    readonly Dictionary<string, Mesh> shared = new();

    /// <summary>A street lamp at the kerb, its arm reaching over the road in <paramref name="towardsRoad"/>.</summary>
    public void StreetLamp(Vector3 foot, Vector3 towardsRoad)
        => Knockable("Lamp post", foot, Transform(towardsRoad), DrawRange.Street, Shared("Lamp post", LampMesh), new Vector3(0.3f, lampHeightM, 0.3f), 150f);

    static void LampMesh(MeshBuilder mesh)
    {
        mesh.AddBox(new Vector3(0, lampHeightM / 2, 0), new Vector3(0.16f, lampHeightM, 0.16f), TownPalette.LampPost);
        // Arm and lantern are one slim box reaching out over the kerb.
        Vector3 head = new(0, lampHeightM - 0.05f, 0.8f);
        mesh.AddBox(head, new Vector3(0.3f, 0.16f, 1.8f), TownPalette.LampPost);
        Vector3 under = head + new Vector3(0, -0.085f, 0);
        mesh.AddQuad(under + new Vector3(-0.12f, 0, 0.35f), under + new Vector3(0.12f, 0, 0.35f), under + new Vector3(0.12f, 0, 0.9f), under + new Vector3(-0.12f, 0, 0.9f),
            -Vector3.UnitY, Color.FromHex("#fff4d6"), Vector2.One);
    }

    /// <summary>A park bench facing <paramref name="facing"/>.</summary>
    public void Bench(Vector3 foot, Vector3 facing)
        => Knockable("Bench", foot, Transform(facing), DrawRange.Close, Shared("Bench", mesh =>
        {
            mesh.AddBox(new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.36f, 0.45f), TownPalette.Wood);
            mesh.AddBox(new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.35f, 0.05f), TownPalette.Wood);
        }), new Vector3(1.8f, 1f, 0.5f), 45f);

    public void Bollard(Vector3 foot, Color color)
        => Knockable("Bollard", foot, Quaternion.Identity, DrawRange.Close, Shared("Bollard " + color, mesh =>
            mesh.AddCylinder(new Vector3(0, 0.45f, 0), Vector3.UnitY, 0.12f, 0.9f, 6, color)), new Vector3(0.24f, 0.9f, 0.24f), 30f);

    public void Bin(Vector3 foot)
        => Knockable("Bin", foot, Quaternion.Identity, DrawRange.Close, Shared("Bin", mesh =>
            mesh.AddCylinder(new Vector3(0, 0.45f, 0), Vector3.UnitY, 0.28f, 0.9f, 7, Color.FromHex("#2f4f3a"), Color.FromHex("#1d2a22"))),
            new Vector3(0.56f, 0.9f, 0.56f), 25f);

    /// <summary>
    /// A prop a bus knocks over: its own small mesh and static box below the town's furniture,
    /// drawn as a moving object within <paramref name="range"/> of the camera so that the one
    /// knocked can leave its place without the merged town geometry being rebuilt.
    /// </summary>
    public KnockableProp Knockable(string name, Vector3 foot, Quaternion rotation, DrawRange range, Mesh mesh, Vector3 size, float massKg)
    {
        SceneObject root = town.Furniture.SceneObject.CreateChild(name, foot);
        SceneObject standing = root.CreateChild("Standing");
        standing.Transform.Rotation = rotation;
        MeshRenderer renderer = standing.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = town.Materials.Plain;
        renderer.DrawDistanceMetres = StaticChunks.DrawDistanceMetres(range);
        BoxCollider box = standing.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, size.Y / 2, 0);
        box.Size = size;
        KnockableProp prop = root.AddComponent<KnockableProp>();
        prop.Standing = standing;
        prop.MassKg = massKg;
        town.Furniture.Add(prop);
        return prop;
    }

    /// <summary>One mesh for every copy of a prop: each copy turns it by its own transform.</summary>
    public Mesh Shared(string name, Action<MeshBuilder> draw)
    {
        if (shared.TryGetValue(name, out Mesh? mesh)) return mesh;
        var builder = new MeshBuilder();
        draw(builder);
        return shared[name] = builder.Build(name);
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="forward"/> on the ground.</summary>
    public static Quaternion Transform(Vector3 forward)
        => Engine.Scenes.Transform.LookRotation(new Vector3(forward.X, 0, forward.Z), Vector3.UnitY);
}
