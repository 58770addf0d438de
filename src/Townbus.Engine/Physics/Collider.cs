using Townbus.Engine.Scenes;

namespace Townbus.Engine.Physics;

/// <summary>The shape of an object for collisions and trigger volumes.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports bodies entering and leaving it and stops nothing.</summary>
    public bool IsTrigger { get; set; }

    public string Tag => SceneObject.Tag;
}
