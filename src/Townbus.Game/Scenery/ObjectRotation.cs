using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>Spins its object about any of its own axes, x first, then y, then z.</summary>
public sealed class ObjectRotation : Component
{
#pragma warning disable IDE1006
    /// <summary>Degrees per second.</summary>
    public float speed;
    public bool x;
    public bool y;
    public bool z;
#pragma warning restore IDE1006

    protected override void Update()
    {
        float degrees = speed * Runtime.Clock.DeltaTime;
        if (x) Transform.RotateLocal(Vector3.UnitX, degrees);
        if (y) Transform.RotateLocal(Vector3.UnitY, degrees);
        if (z) Transform.RotateLocal(Vector3.UnitZ, degrees);
    }
}
