using System.Numerics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// The visible parts of a person, as children of its root: one mesh for torso, head and hair
/// (they never move apart), a skirt for women, and arms and legs that turn about their shoulder
/// and hip. A figure built with knees has a shin below each thigh that bends on its own, so it
/// can sit; a walker in the street needs only one piece per leg.
/// </summary>
public sealed class PedestrianFigure
{
    /// <summary>One full cycle of the legs covers this distance.</summary>
    public const float StrideMetres = 1.4f;
    public const float LegSwingDegrees = 28f, ArmSwingDegrees = 22f;

    readonly List<(Transform Part, Vector3 RestPivot)> parts = new();

    PedestrianFigure(PedestrianLook look)
    {
        Look = look;
        Scale = look.HeightMetres / 1.8f;
    }

    public PedestrianLook Look { get; }

    /// <summary>The figure's size against a person 1.8 m tall.</summary>
    public float Scale { get; }

    /// <summary>Height of the hip pivots above the feet when standing.</summary>
    public float HipHeightM => 0.9f * Scale;

    /// <summary>From the hip to the knee; the whole leg on a figure without knees.</summary>
    public float ThighLengthM { get; private set; }

    /// <summary>Thickness of a leg, which a seated figure rests on.</summary>
    public float LegWidthM { get; private set; }

    public Transform LegL { get; private set; } = null!;
    public Transform LegR { get; private set; } = null!;
    public Transform ArmL { get; private set; } = null!;
    public Transform ArmR { get; private set; } = null!;

    /// <summary>The lower legs, hanging from the knees; null on a figure without knees.</summary>
    public Transform? ShinL { get; private set; }
    public Transform? ShinR { get; private set; }

    public static PedestrianFigure Build(SceneObject root, PedestrianLook look, bool withKnees = false)
    {
        var f = new PedestrianFigure(look);
        float k = f.Scale;
        float hipY = f.HipHeightM, shoulderY = 1.44f * k, armLength = 0.62f * k;
        float torsoWidth = (look.IsFemale ? 0.36f : 0.42f) * k;
        var figure = new MeshBuilder().AddBox(new Vector3(0, (hipY + shoulderY + 0.06f * k) / 2, 0), new Vector3(torsoWidth, shoulderY + 0.06f * k - hipY, 0.22f * k), look.Top)
            .AddBox(new Vector3(0, 1.61f * k, 0), new Vector3(0.2f, 0.24f, 0.22f) * k, look.Skin)
            .AddBox(new Vector3(0, 1.52f * k, 0), new Vector3(0.09f, 0.08f, 0.09f) * k, look.Skin);
        if (look.IsFemale)
            figure.AddBox(new Vector3(0, 1.7f * k, -0.02f * k), new Vector3(0.23f, 0.1f, 0.25f) * k, look.Hair)
                .AddBox(new Vector3(0, 1.5f * k, -0.1f * k), new Vector3(0.24f, 0.34f, 0.08f) * k, look.Hair);
        else
            figure.AddBox(new Vector3(0, 1.71f * k, -0.01f * k), new Vector3(0.21f, 0.06f, 0.23f) * k, look.Hair);
        f.Part(root, "Body", Vector3.Zero, figure);
        if (look.IsFemale)
            f.Part(root, "Skirt", Vector3.Zero, new MeshBuilder().AddBox(new Vector3(0, hipY - 0.18f * k, 0), new Vector3(0.44f, 0.4f, 0.3f) * k, look.Bottom));

        Color legColour = look.IsFemale ? look.Skin.Scaled(0.92f) : look.Bottom;
        f.LegWidthM = (look.IsFemale ? 0.12f : 0.15f) * k;
        f.ThighLengthM = withKnees ? hipY * 0.5f : hipY;
        f.LegL = f.Leg(root, "LegL", new Vector3(-0.1f * k, hipY, 0), legColour, withKnees);
        f.LegR = f.Leg(root, "LegR", new Vector3(0.1f * k, hipY, 0), legColour, withKnees);
        if (withKnees)
        {
            f.ShinL = f.LegL.Find("ShinL");
            f.ShinR = f.LegR.Find("ShinR");
        }
        f.ArmL = f.Limb(root, "ArmL", new Vector3(-(torsoWidth / 2 + 0.05f * k), shoulderY, 0), armLength, 0.1f * k, look.Top, look.Skin, 0.08f * k);
        f.ArmR = f.Limb(root, "ArmR", new Vector3(torsoWidth / 2 + 0.05f * k, shoulderY, 0), armLength, 0.1f * k, look.Top, look.Skin, 0.08f * k);
        return f;
    }

    /// <summary>
    /// Swings the limbs as at <paramref name="walkedMetres"/> into a walk, legs against arms;
    /// <paramref name="amount"/> scales the swing (0 stands still). Returns each limb's lean.
    /// </summary>
    public (float LegL, float LegR, float ArmL, float ArmR) Stride(float walkedMetres, float amount = 1f)
    {
        float s = amount * MathF.Sin(walkedMetres / StrideMetres * MathF.Tau);
        (float LegL, float LegR, float ArmL, float ArmR) swing = (LegSwingDegrees * s, -LegSwingDegrees * s, -ArmSwingDegrees * s, ArmSwingDegrees * s);
        SetSwing(swing.LegL, swing.LegR, swing.ArmL, swing.ArmR);
        return swing;
    }

    /// <summary>Leans each limb forward (positive) or back about its pivot, in degrees.</summary>
    public void SetSwing(float legL, float legR, float armL, float armR)
    {
        Lean(LegL, legL);
        Lean(LegR, legR);
        Lean(ArmL, armL);
        Lean(ArmR, armR);
    }

    /// <summary>Bends the shins back from the thighs, in degrees; nothing on a figure without knees.</summary>
    public void SetKnees(float left, float right)
    {
        if (ShinL is not null) Lean(ShinL, -left);
        if (ShinR is not null) Lean(ShinR, -right);
    }

    /// <summary>Moves the whole figure against its root (down to sit, say); zero puts it back on its feet.</summary>
    public void SetPelvis(Vector3 offset)
    {
        foreach ((Transform part, Vector3 restPivot) in parts) part.LocalPosition = restPivot + offset;
    }

    static void Lean(Transform limb, float degrees)
        => limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);

    Transform Part(SceneObject root, string name, Vector3 pivot, MeshBuilder mesh, MeshBuilder? far = null)
    {
        Transform part = Piece(root, name, pivot, mesh, far);
        parts.Add((part, pivot));
        return part;
    }

    static Transform Piece(SceneObject parent, string name, Vector3 pivot, MeshBuilder mesh, MeshBuilder? far = null)
    {
        SceneObject piece = parent.CreateChild(name, pivot);
        MeshRenderer r = piece.AddComponent<MeshRenderer>();
        r.Mesh = far is null ? mesh.Build(name) : mesh.Build(name, far);
        if (far is not null) r.CoarseFromMetres = PlainLimbsFromMetres;
        return piece.Transform;
    }

    Transform Leg(SceneObject root, string name, Vector3 hip, Color colour, bool withKnee)
    {
        float k = Scale, shoe = 0.09f * k;
        if (!withKnee) return Limb(root, name, hip, HipHeightM, LegWidthM, colour, Look.Shoes, shoe);
        Transform thigh = Part(root, name, hip, new MeshBuilder()
            .AddBox(new Vector3(0, -ThighLengthM / 2, 0), new Vector3(LegWidthM, ThighLengthM, LegWidthM), colour, skipBottom: false));
        string shin = name.Replace("Leg", "Shin", StringComparison.Ordinal);
        (MeshBuilder shinMesh, MeshBuilder farShin) = LimbMesh(HipHeightM - ThighLengthM, LegWidthM, colour, Look.Shoes, shoe);
        Piece(thigh.SceneObject, shin, new Vector3(0, -ThighLengthM, 0), shinMesh, farShin);
        return thigh;
    }

    /// <summary>A limb hanging from <paramref name="pivot"/>, with a hand or shoe at its end.</summary>
    Transform Limb(SceneObject root, string name, Vector3 pivot, float length, float width, Color colour, Color end, float endSize)
    {
        (MeshBuilder mesh, MeshBuilder far) = LimbMesh(length, width, colour, end, endSize);
        return Part(root, name, pivot, mesh, far);
    }

    /// <summary>Beyond this distance a limb is one plain box: a hand or a shoe there is a pixel or two.</summary>
    public const float PlainLimbsFromMetres = 40f;

    static (MeshBuilder Mesh, MeshBuilder Far) LimbMesh(float length, float width, Color colour, Color end, float endSize)
        => (new MeshBuilder()
                .AddBox(new Vector3(0, -(length - endSize) / 2, 0), new Vector3(width, length - endSize, width), colour)
                .AddBox(new Vector3(0, -length + endSize / 2, endSize * 0.4f), new Vector3(width, endSize, width + endSize * 0.8f), end),
            new MeshBuilder().AddBox(new Vector3(0, -length / 2, 0), new Vector3(width, length, width), colour));
}
