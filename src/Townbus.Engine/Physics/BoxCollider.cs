using System.Numerics;

namespace Townbus.Engine.Physics;

/// <summary>A box shape in the object's own frame: <see cref="Size"/> is the full extent, <see cref="Center"/> its offset.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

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
}
