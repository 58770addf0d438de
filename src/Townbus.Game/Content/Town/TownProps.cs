using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>Street furniture and greenery: trees, street lamps, benches, bollards and bins.</summary>
internal sealed class TownProps(TownContext town)
{
    /// <summary>A broadleaf tree standing on <paramref name="baseY"/>; <paramref name="scale"/> 1 is about 8 m tall.</summary>
    public void Tree(Vector3 foot, float scale, Random random, bool solid = false)
    {
        MeshBuilder mesh = town.Plain(foot);
        float trunk = 2.6f * scale;
        mesh.AddBox(foot + new Vector3(0, trunk / 2, 0), new Vector3(0.36f * scale, trunk, 0.36f * scale), TownPalette.Trunk);
        Color leaves = TownPalette.Leaves[random.Next(TownPalette.Leaves.Length)];
        float r = (2.2f + (float)random.NextDouble() * 0.6f) * scale;
        mesh.AddCylinder(foot + new Vector3(0, trunk + 1.5f * scale, 0), Vector3.UnitY, r, 3.0f * scale, 6, leaves, leaves.Scaled(1.12f));
        mesh.AddCylinder(foot + new Vector3(0.3f * scale, trunk + 3.6f * scale, -0.2f * scale), Vector3.UnitY, r * 0.62f, 1.8f * scale, 6, leaves.Scaled(1.08f), leaves.Scaled(1.2f));
        if (solid) TownColliders.Solid(town.Colliders, "Tree", foot + new Vector3(0, trunk / 2, 0), new Vector3(0.5f, trunk, 0.5f) * MathF.Max(scale, 1f));
    }

    /// <summary>A conifer: trunk and two stacked cones made of tapering boxes.</summary>
    public void Conifer(Vector3 foot, float scale, Random random)
    {
        MeshBuilder mesh = town.Plain(foot);
        Color leaves = TownPalette.Hedge.Lerp(TownPalette.Leaves[random.Next(TownPalette.Leaves.Length)], 0.3f);
        mesh.AddBox(foot + new Vector3(0, 1f * scale, 0), new Vector3(0.32f * scale, 2f * scale, 0.32f * scale), TownPalette.Trunk);
        for (int i = 0; i < 3; i++)
        {
            float r = (2.0f - i * 0.6f) * scale;
            mesh.AddCylinder(foot + new Vector3(0, (2.6f + i * 2.1f) * scale, 0), Vector3.UnitY, r, 2.2f * scale, 5, leaves.Scaled(1f + i * 0.08f));
        }
    }

    /// <summary>A street lamp at the kerb, its arm reaching over the road in <paramref name="towardsRoad"/>.</summary>
    public void StreetLamp(Vector3 foot, Vector3 towardsRoad)
    {
        MeshBuilder mesh = town.Plain(foot);
        const float height = 7.5f;
        mesh.AddBox(foot + new Vector3(0, height / 2, 0), new Vector3(0.16f, height, 0.16f), TownPalette.LampPost, Transform(towardsRoad));
        Vector3 armEnd = foot + towardsRoad * 1.6f + new Vector3(0, height, 0);
        mesh.AddBox((foot + new Vector3(0, height, 0) + armEnd) / 2, new Vector3(0.08f, 0.08f, 1.6f), TownPalette.LampPost, Transform(towardsRoad));
        mesh.AddBox(armEnd + new Vector3(0, -0.1f, 0), new Vector3(0.45f, 0.18f, 0.8f), TownPalette.LampPost, Transform(towardsRoad));
        town.Chunks.At(foot, town.Materials.Glow).AddBox(armEnd + new Vector3(0, -0.21f, 0), new Vector3(0.36f, 0.04f, 0.66f), Color.FromHex("#fff4d6"), Transform(towardsRoad));
        TownColliders.Solid(town.Colliders, "Lamp post", foot + new Vector3(0, height / 2, 0), new Vector3(0.3f, height, 0.3f));
    }

    /// <summary>A park bench facing <paramref name="facing"/>.</summary>
    public void Bench(Vector3 foot, Vector3 facing)
    {
        MeshBuilder mesh = town.Plain(foot);
        Quaternion q = Transform(facing);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), q);
        mesh.AddBox(P(0, 0.45f, 0), new Vector3(1.8f, 0.06f, 0.45f), TownPalette.Wood, q);
        mesh.AddBox(P(0, 0.8f, -0.22f), new Vector3(1.8f, 0.35f, 0.05f), TownPalette.Wood, q);
        mesh.AddBox(P(-0.75f, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.4f), TownPalette.Metal, q);
        mesh.AddBox(P(0.75f, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.4f), TownPalette.Metal, q);
    }

    public void Bollard(Vector3 foot, Color color)
        => town.Plain(foot).AddCylinder(foot + new Vector3(0, 0.45f, 0), Vector3.UnitY, 0.12f, 0.9f, 6, color);

    public void Bin(Vector3 foot)
        => town.Plain(foot).AddCylinder(foot + new Vector3(0, 0.45f, 0), Vector3.UnitY, 0.28f, 0.9f, 7, Color.FromHex("#2f4f3a"), Color.FromHex("#1d2a22"));

    /// <summary>The rotation whose forward (+Z) points along <paramref name="forward"/> on the ground.</summary>
    public static Quaternion Transform(Vector3 forward)
        => Engine.Scenes.Transform.LookRotation(new Vector3(forward.X, 0, forward.Z), Vector3.UnitY);
}
