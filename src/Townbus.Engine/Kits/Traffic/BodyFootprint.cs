using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// The ground rectangle a vehicle's solid shapes stand on, in the vehicle's own frame: every box
/// that collides (not a trigger) and rides on its body, however many there are and wherever they
/// sit. The traffic keeps out of this rectangle, so it follows the shape the physics uses.
/// </summary>
public readonly record struct BodyFootprint(Vector2 LocalCentre, float Length, float Width)
{
    /// <summary>The footprint of the solid boxes of <paramref name="vehicle"/>; null when it has none.</summary>
    public static BodyFootprint? Of(SceneObject vehicle)
    {
        Rigidbody? body = vehicle.GetComponent<Rigidbody>();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (BoxCollider box in vehicle.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger || !box.Enabled || (body is not null && box.AttachedRigidbody != body)) continue;
            Vector3 h = box.Size / 2;
            for (int corner = 0; corner < 4; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -h.X : h.X, 0, (corner & 2) == 0 ? -h.Z : h.Z);
                Vector3 inVehicle = vehicle.Transform.InverseTransformPoint(box.Transform.TransformPoint(box.Center + local));
                var p = new Vector2(inVehicle.X, inVehicle.Z);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        if (min.X > max.X) return null;
        return new BodyFootprint((min + max) / 2, max.Y - min.Y, max.X - min.X);
    }

    /// <summary>Where the footprint lies on the ground with the vehicle at its pose now.</summary>
    public GroundBox Placed(Transform vehicle)
    {
        Vector3 centre = vehicle.TransformPoint(new Vector3(LocalCentre.X, 0, LocalCentre.Y));
        return new GroundBox(Plane2D.Flat(centre), Plane2D.HeadingOf(vehicle.Rotation), Length, Width);
    }
}
