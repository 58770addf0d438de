using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// A pedestrian in the scene, tagged "Pedestrain" (a man) or "FemalePedestrain" (a woman), made
/// of separate parts so legs and arms swing as they walk. The spawner's simulation moves them.
/// </summary>
public sealed class Pedestrian : Component
{
#pragma warning disable IDE1006
    public const string MaleTag = "Pedestrain";
    public const string FemaleTag = "FemalePedestrain";
#pragma warning restore IDE1006

    const float StrideMetres = 1.4f;
    const float LegSwingDegrees = 28f, ArmSwingDegrees = 22f;

    Transform legL = null!, legR = null!, armL = null!, armR = null!;

    public PedestrianLook Look { get; private set; } = null!;
    public bool IsFemale => Look.IsFemale;

    /// <summary>The simulated walker this object shows.</summary>
    public WalkerState? State { get; internal set; }

    /// <summary>Where the simulation last put this pedestrian; a different position means something
    /// else moved it (the bus knocks people out of play).</summary>
    internal Vector3 ShownAt;
    internal double OutOfPlaySince = double.NaN;

    /// <summary>Builds the figure under <paramref name="root"/>, with its tag, collider and limbs.</summary>
    public static Pedestrian Create(SceneObject root, PedestrianLook look)
    {
        root.Tag = look.IsFemale ? FemaleTag : MaleTag;
        root.SetActive(false);   // every part is in place before the body joins the physics world
        Pedestrian p = root.AddComponent<Pedestrian>();
        p.Look = look;
        float k = look.HeightMetres / 1.8f;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, look.HeightMetres / 2, 0);
        box.Size = new Vector3(0.55f * k, look.HeightMetres, 0.4f * k);
        // Kinematic and soft: the walk moves the body, and a bus that hits it is told, not stopped.
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.IsSoft = true;
        body.UseGravity = false;

        float hipY = 0.9f * k, shoulderY = 1.44f * k, legLength = hipY, armLength = 0.62f * k;
        float torsoWidth = (look.IsFemale ? 0.36f : 0.42f) * k;
        // Torso, head and hair never move apart: one mesh, one draw.
        var figure = new MeshBuilder().AddBox(new Vector3(0, (hipY + shoulderY + 0.06f * k) / 2, 0), new Vector3(torsoWidth, shoulderY + 0.06f * k - hipY, 0.22f * k), look.Top)
            .AddBox(new Vector3(0, 1.61f * k, 0), new Vector3(0.2f, 0.24f, 0.22f) * k, look.Skin)
            .AddBox(new Vector3(0, 1.52f * k, 0), new Vector3(0.09f, 0.08f, 0.09f) * k, look.Skin);
        if (look.IsFemale)
            figure.AddBox(new Vector3(0, 1.7f * k, -0.02f * k), new Vector3(0.23f, 0.1f, 0.25f) * k, look.Hair)
                .AddBox(new Vector3(0, 1.5f * k, -0.1f * k), new Vector3(0.24f, 0.34f, 0.08f) * k, look.Hair);
        else
            figure.AddBox(new Vector3(0, 1.71f * k, -0.01f * k), new Vector3(0.21f, 0.06f, 0.23f) * k, look.Hair);
        Part(root, "Body", Vector3.Zero, figure);
        if (look.IsFemale)
            Part(root, "Skirt", Vector3.Zero, new MeshBuilder().AddBox(new Vector3(0, hipY - 0.18f * k, 0), new Vector3(0.44f, 0.4f, 0.3f) * k, look.Bottom));

        Color legColour = look.IsFemale ? look.Skin.Scaled(0.92f) : look.Bottom;
        float legWidth = (look.IsFemale ? 0.12f : 0.15f) * k;
        p.legL = Limb(root, "LegL", new Vector3(-0.1f * k, hipY, 0), legLength, legWidth, legColour, look.Shoes, 0.09f * k);
        p.legR = Limb(root, "LegR", new Vector3(0.1f * k, hipY, 0), legLength, legWidth, legColour, look.Shoes, 0.09f * k);
        p.armL = Limb(root, "ArmL", new Vector3(-(torsoWidth / 2 + 0.05f * k), shoulderY, 0), armLength, 0.1f * k, look.Top, look.Skin, 0.08f * k);
        p.armR = Limb(root, "ArmR", new Vector3(torsoWidth / 2 + 0.05f * k, shoulderY, 0), armLength, 0.1f * k, look.Top, look.Skin, 0.08f * k);
        root.SetActive(true);
        return p;
    }

    static Transform Part(SceneObject root, string name, Vector3 pivot, MeshBuilder mesh)
    {
        SceneObject part = root.CreateChild(name, pivot);
        MeshRenderer r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Build(name);
        return part.Transform;
    }

    /// <summary>A limb hanging from <paramref name="pivot"/>, with a hand or shoe at its end.</summary>
    static Transform Limb(SceneObject root, string name, Vector3 pivot, float length, float width, Color colour, Color end, float endSize)
    {
        var mesh = new MeshBuilder()
            .AddBox(new Vector3(0, -(length - endSize) / 2, 0), new Vector3(width, length - endSize, width), colour)
            .AddBox(new Vector3(0, -length + endSize / 2, endSize * 0.4f), new Vector3(width, endSize, width + endSize * 0.8f), end);
        return Part(root, name, pivot, mesh);
    }

    /// <summary>The swing of each limb at this point of the stride, in degrees forward.</summary>
    public (float LegL, float LegR, float ArmL, float ArmR) Swing { get; private set; }

    internal void Show(WalkerState walker, float pavementHeight)
    {
        Transform.Position = Plane2D.Lift(walker.Position, walker.IsOnRoad ? 0 : pavementHeight);
        Transform.Rotation = Plane2D.Yaw(walker.Heading);
        ShownAt = Transform.Position;
        float phase = walker.WalkedMetres / StrideMetres * MathF.Tau;
        float amount = walker.IsWaiting ? 0 : MathF.Sin(phase);
        Swing = (LegSwingDegrees * amount, -LegSwingDegrees * amount, -ArmSwingDegrees * amount, ArmSwingDegrees * amount);
        SetSwing(legL, Swing.LegL);
        SetSwing(legR, Swing.LegR);
        SetSwing(armL, Swing.ArmL);
        SetSwing(armR, Swing.ArmR);
    }

    /// <summary>Leans a limb forward (positive) or back about its pivot.</summary>
    static void SetSwing(Transform limb, float degrees)
        => limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
}
