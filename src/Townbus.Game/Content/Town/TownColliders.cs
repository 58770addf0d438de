using System.Numerics;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Content.Town;

/// <summary>Static boxes for walls, kerbs and buildings, and trigger volumes with their tags.</summary>
internal static class TownColliders
{
    public static BoxCollider Solid(SceneObject parent, string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        SceneObject obj = parent.CreateChild(name, centre);
        if (rotation is Quaternion q) obj.Transform.LocalRotation = q;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static BoxCollider Trigger(SceneObject parent, string name, string tag, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        BoxCollider box = Solid(parent, name, centre, size, rotation);
        box.IsTrigger = true;
        box.SceneObject.Tag = tag;
        return box;
    }

    /// <summary>A solid box from corner (x0, z0) to (x1, z1), from <paramref name="y0"/> up to <paramref name="y1"/>.</summary>
    public static BoxCollider Slab(SceneObject parent, string name, float x0, float z0, float x1, float z1, float y0, float y1)
        => Solid(parent, name, new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2),
                 new Vector3(MathF.Abs(x1 - x0), y1 - y0, MathF.Abs(z1 - z0)));
}
