using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// One building on a lot: window-textured walls three metres a floor, a shopfront with an awning
/// on the street face, and a flat roof with plant and tanks or a pitched roof on low houses.
/// </summary>
internal sealed class BuildingBuilder(TownContext town, Random random)
{
    public const float FloorMetres = 3f;
    int fansLeft = 1;

    /// <summary>Builds a building over the world rectangle; <paramref name="street"/> is the frame of the side facing the street, if any.</summary>
    public void Build(string name, float x0, float z0, float x1, float z1, int floors, Color facade, BlockFrame? street, bool shops)
    {
        float height = floors * FloorMetres;
        Vector3 centre = new((x0 + x1) / 2, 0, (z0 + z1) / 2);
        TownShapes.Walls(town.Chunks.At(centre, town.Materials.Facade), x0, z0, x1, z1, 0f, height, facade);
        MeshBuilder plain = town.Plain(centre);
        if (street is BlockFrame f && shops && floors >= 2) Shopfront(town.Prop(centre, DrawRange.Street), f, x0, z0, x1, z1);
        if (floors <= 3 && random.NextDouble() < 0.55)
        {
            float rise = MathF.Min(x1 - x0, z1 - z0) * 0.32f;
            TownShapes.GableRoof(plain, x0, z0, x1, z1, height, rise, TownPalette.PitchedRoofs[random.Next(TownPalette.PitchedRoofs.Length)]);
        }
        else
        {
            FlatRoof(plain, x0, z0, x1, z1, height, facade);
        }
        TownColliders.Slab(town.Colliders, name, x0, z0, x1, z1, 0f, height);
        town.Occluders.Add(new TownVisibility.Occluder(x0, z0, x1, z1, height));
    }

    void Shopfront(MeshBuilder plain, BlockFrame f, float x0, float z0, float x1, float z1)
    {
        // The street face in the side's own frame: find where the building spans along that side.
        Vector3 a = Local(f, x0, z0), b = Local(f, x1, z1);
        float u0 = MathF.Min(a.X, b.X) + 0.3f, u1 = MathF.Max(a.X, b.X) - 0.3f, v = MathF.Min(a.Z, b.Z);
        float len = u1 - u0;
        if (len < 3f) return;
        Color awning = TownPalette.Awnings[random.Next(TownPalette.Awnings.Length)];
        TownShapes.Panel(plain, f.World((u0 + u1) / 2, 1.7f, v - 0.03f), len, 3.0f, f.Outward, TownPalette.ShopGlass);
        TownShapes.Panel(plain, f.World((u0 + u1) / 2, 3.5f, v - 0.04f), len + 0.2f, 0.6f, f.Outward, awning.Scaled(0.85f));
        if (random.NextDouble() < 0.7)
            plain.AddBox(f.World((u0 + u1) / 2, 3.2f, v - 0.85f), new Vector3(len - 0.4f, 0.1f, 1.5f), awning, f.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.18f));
    }

    static Vector3 Local(BlockFrame f, float x, float z)
    {
        Vector3 origin = f.World(0, 0, 0);
        return Vector3.Transform(new Vector3(x, 0, z) - origin, Quaternion.Inverse(f.Rotation));
    }

    void FlatRoof(MeshBuilder plain, float x0, float z0, float x1, float z1, float height, Color facade)
    {
        float w = x1 - x0, d = z1 - z0;
        Vector3 top = new((x0 + x1) / 2, height, (z0 + z1) / 2);
        plain.AddBox(top + new Vector3(0, 0.3f, 0), new Vector3(w + 0.3f, 0.6f, d + 0.3f), facade.Scaled(0.82f));
        plain.AddGroundRect(x0 + 0.3f, z0 + 0.3f, x1 - 0.3f, z1 - 0.3f, height + 0.62f, TownPalette.Roof);
        int details = random.Next(0, 3);
        // Plant and tanks are small bumps above the parapet from the street: gone beyond the street range.
        MeshBuilder plant = town.Prop(top, DrawRange.Street);
        for (int i = 0; i < details; i++)
        {
            Vector3 at = top + new Vector3(((float)random.NextDouble() - 0.5f) * (w - 5f), 0.6f, ((float)random.NextDouble() - 0.5f) * (d - 5f));
            switch (random.Next(3))
            {
                case 0:
                    plant.AddBox(at + new Vector3(0, 0.7f, 0), new Vector3(2.2f, 1.4f, 1.6f), TownPalette.RoofDetail);
                    break;
                case 1:
                    plant.AddCylinder(at + new Vector3(0, 2.2f, 0), Vector3.UnitY, 1.1f, 2.2f, 6, Color.FromHex("#7b6a58"), Color.FromHex("#5d5044"));
                    plant.AddBox(at + new Vector3(0, 0.55f, 0), new Vector3(1.6f, 1.1f, 1.6f), TownPalette.Metal);
                    break;
                default:
                    plant.AddBox(at + new Vector3(0, 1.4f, 0), new Vector3(3.2f, 2.8f, 3.2f), facade.Scaled(0.9f));
                    break;
            }
        }
        if (fansLeft > 0 && random.NextDouble() < 0.25)
        {
            fansLeft--;
            Fan(top + new Vector3(w * 0.25f, 0.6f, -d * 0.25f));
        }
    }

    /// <summary>A turning roof ventilator: a housing in the static roof, its rotor a moving object.</summary>
    void Fan(Vector3 at)
    {
        town.Plain(at).AddCylinder(at + new Vector3(0, 0.5f, 0), Vector3.UnitY, 0.9f, 1f, 10, TownPalette.RoofDetail);
        var rotor = new MeshBuilder();
        for (int i = 0; i < 3; i++)
            rotor.AddBox(new Vector3(0, 0, 0), new Vector3(1.5f, 0.06f, 0.28f), Color.FromHex("#c9cdd0"), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 3));
        rotor.AddCylinder(Vector3.Zero, Vector3.UnitY, 0.15f, 0.2f, 8, TownPalette.Metal);
        var obj = town.Animated.CreateChild("Roof fan", at + new Vector3(0, 1.08f, 0));
        obj.AddComponent<MeshRenderer>().Mesh = rotor.Build("Roof fan");
        obj.GetComponent<MeshRenderer>()!.Material = town.Materials.Plain;
        ObjectRotation spin = obj.AddComponent<ObjectRotation>();
        spin.speed = 240f;
        spin.y = true;
    }
}
