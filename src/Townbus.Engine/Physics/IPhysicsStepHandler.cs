namespace Townbus.Engine.Physics;

/// <summary>
/// Something that pushes bodies once per fixed physics step (wheels, engines), before the
/// solver runs. Register with <see cref="PhysicsWorld.AddStepHandler"/>.
/// </summary>
public interface IPhysicsStepHandler
{
    /// <summary>Called before each fixed step of <paramref name="stepSeconds"/> of game time.</summary>
    void PhysicsStep(float stepSeconds);
}
