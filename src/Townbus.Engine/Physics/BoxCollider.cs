using System.Numerics;

namespace Townbus.Engine.Physics;

/// <summary>A box shape in the object's own frame: <see cref="Size"/> is the full extent, <see cref="Center"/> its offset.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}
