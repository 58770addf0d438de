using System.Numerics;

namespace Townbus.Engine.Physics;

/// <summary>A box shape in the object's own frame: <see cref="Size"/> is the full extent, <see cref="Center"/> its offset.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;
    float cornerRadius;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>Rounds the four upright edges of the box by this many metres, so that what it
    /// runs into at a corner turns it aside instead of catching it square; 0 keeps a plain box.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set
        {
            float r = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (cornerRadius == r) return;
            cornerRadius = r;
            ShapeChanged();
        }
    }
}
