using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;

namespace Townbus.Engine.Physics;

/// <summary>The bodies of one scene, stepped at a fixed rate of game time.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public Scene Scene => scene;

    /// <summary>Runs as many fixed steps as this frame's game time allows and delivers their events.</summary>
    public void Advance(GameClock clock) { }

    /// <summary>Removes an object's bodies and volumes.</summary>
    internal void Forget(SceneObject obj) { }

    public void Dispose() { }
}
