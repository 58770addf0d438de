using System.Numerics;
using Townbus.Engine.Physics;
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

    PedestrianFigure figure = null!;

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

        p.figure = PedestrianFigure.Build(root, look);
        root.SetActive(true);
        return p;
    }

    /// <summary>The swing of each limb at this point of the stride, in degrees forward.</summary>
    public (float LegL, float LegR, float ArmL, float ArmR) Swing { get; private set; }

    internal void Show(WalkerState walker, float pavementHeight)
    {
        Transform.Position = Plane2D.Lift(walker.Position, walker.IsOnRoad ? 0 : pavementHeight);
        Transform.Rotation = Plane2D.Yaw(walker.Heading);
        ShownAt = Transform.Position;
        Swing = figure.Stride(walker.WalkedMetres, walker.IsWaiting ? 0f : 1f);
    }
}
