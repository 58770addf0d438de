using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Scenery;

/// <summary>
/// Turns its object steadily around a target about the world's vertical axis. When the object
/// is activated, the camera it names is put back at its default pose.
/// </summary>
public sealed class RotateAround : Component
{
#pragma warning disable IDE1006 // the field names are shared with the scene
    public Transform? target;
    /// <summary>Degrees per second.</summary>
    public float speed = 20f;
    public Transform? cam;
    public Transform? defaultPos;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        if (cam is null || defaultPos is null) return;
        cam.Position = defaultPos.Position;
        cam.Rotation = defaultPos.Rotation;
    }

    protected override void Update()
    {
        if (target is not null)
            Transform.RotateAround(target.Position, Vector3.UnitY, speed * Runtime.Clock.DeltaTime);
    }
}
