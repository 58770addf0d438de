using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Rendering;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>
/// A piece of light street furniture (a lamp post, a sign, a bin, a bench, a signal pole) that a
/// bus knocks over instead of stopping dead against it. Standing, it is a static collider with its
/// own small mesh below <see cref="Standing"/>. Knocked, that copy is hidden and a loose body with
/// the same shape and mesh takes its place and falls; <see cref="StreetFurniture"/> puts it back
/// once it has been down for a while and nobody is looking.
/// </summary>
public sealed class KnockableProp : Component
{
    /// <summary>Below this closing speed the prop holds, like a kerb-side post brushed at walking pace.</summary>
    public const float KnockSpeedMps = 1.2f;

    /// <summary>The standing copy: a static collider and the mesh seen while it stands.</summary>
    public SceneObject Standing { get; internal set; } = null!;

    /// <summary>Weight of the loose body, which decides how far it flies.</summary>
    public float MassKg { get; internal set; } = 100f;

    /// <summary>Lamps that go dark while this prop is down (a signal pole's junction).</summary>
    public IReadOnlyList<MeshRenderer> Lamps { get; internal set; } = [];

    public StreetFurniture? Furniture { get; internal set; }

    /// <summary>The loose body while the prop is down; null while it stands.</summary>
    public SceneObject? Fallen { get; private set; }

    public bool IsDown => Fallen is not null;

    /// <summary>Game time the prop was knocked over.</summary>
    public double DownSince { get; private set; }

    /// <summary>Knocks the prop over, thrown along <paramref name="hitVelocity"/>; false when it is already down.</summary>
    public bool Knock(Vector3 hitVelocity, Vector3 contactPoint)
    {
        if (IsDown || Standing.IsDestroyed) return false;
        BoxCollider shape = Standing.GetComponent<BoxCollider>()!;
        MeshRenderer look = Standing.GetComponent<MeshRenderer>()!;

        SceneObject fallen = SceneObject.CreateChild(SceneObject.Name + " (knocked)");
        fallen.Transform.Position = Standing.Transform.Position;
        fallen.Transform.Rotation = Standing.Transform.Rotation;
        MeshRenderer renderer = fallen.AddComponent<MeshRenderer>();
        renderer.Mesh = look.Mesh;
        renderer.Material = look.Material;
        renderer.DrawDistanceMetres = look.DrawDistanceMetres;
        BoxCollider box = fallen.AddComponent<BoxCollider>();
        box.Center = shape.Center;
        box.Size = shape.Size;
        Rigidbody body = fallen.AddComponent<Rigidbody>();
        body.Mass = MassKg;
        body.Friction = 0.6f;
        body.LinearDamping = 0.3f;
        body.AngularDamping = 0.8f;

        // Thrown a little faster than the bus and tipped over about the axis across the push.
        Vector3 flat = hitVelocity with { Y = 0 };
        Vector3 push = flat * 1.1f + Vector3.UnitY * Math.Min(2.5f, flat.Length() * 0.15f);
        body.Velocity = push;
        Vector3 tipAxis = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) : Vector3.UnitX;
        body.AngularVelocity = tipAxis * Math.Clamp(flat.Length() * 0.6f, 1.5f, 6f);

        Standing.SetActive(false);
        foreach (MeshRenderer lamp in Lamps) lamp.Enabled = false;
        Fallen = fallen;
        DownSince = Runtime.Clock.Time;
        Furniture?.WentDown(this);
        return true;
    }

    /// <summary>Clears the fallen body away and stands the prop up where it was.</summary>
    public void StandUp()
    {
        if (Fallen is null) return;
        SceneObject.Scene.Destroy(Fallen);
        Fallen = null;
        Standing.SetActive(true);
        // Lamps shared with another pole still lying down stay dark until that one is up too.
        bool shared = Furniture is { } f && f.Down.Any(p => p != this && p.IsDown && ReferenceEquals(p.Lamps, Lamps));
        if (!shared) foreach (MeshRenderer lamp in Lamps) lamp.Enabled = true;
    }

    /// <summary>The home spot and the fallen body, as points to keep out of the player's sight.</summary>
    internal IEnumerable<Vector3> Places()
    {
        yield return Standing.Transform.Position;
        if (Fallen is { IsDestroyed: false } f) yield return f.Transform.Position;
    }
}
