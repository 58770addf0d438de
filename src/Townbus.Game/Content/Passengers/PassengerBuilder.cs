using Townbus.Engine.Animation;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Navigation;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;
using Townbus.Game.Bus;
using Townbus.Game.Content.Buses;

namespace Townbus.Game.Content.Passengers;

/// <summary>
/// Makes a level's passenger: a townsperson with the traffic pedestrians' looks, a walking agent
/// at a person's pace, an animator whose "Walk", "Sit" and "Idle" the figure shows, and the
/// <see cref="BusPassanger"/> that the bus talks to. Passengers have no physics body and no
/// pedestrian tag: the bus never counts them as people it ran into.
/// </summary>
public static class PassengerBuilder
{
    public const float WalkSpeedMps = 1.3f;
    public const float AccelerationMps2 = 3f;
    public const float TurnDegreesPerSecond = 540f;
    public const float StoppingDistanceM = 0.2f;

    public static SceneObject Create(SceneObject parent, string name, bool female, int lookSeed)
    {
        SceneObject root = parent.CreateChild(name);
        // The passenger steps before its agent, so a walk it asks for starts in the same frame.
        BusPassanger passenger = root.AddComponent<BusPassanger>();
        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Speed = WalkSpeedMps;
        agent.Acceleration = AccelerationMps2;
        agent.AngularSpeed = TurnDegreesPerSecond;
        agent.StoppingDistance = StoppingDistanceM;
        agent.Enabled = false;   // a waiting passenger plans nothing until the bus comes
        Animator anim = root.AddComponent<Animator>();
        passenger.agent = agent;
        passenger.anim = anim;

        PedestrianLook look = PedestrianLook.Random(female, new GameRandom(lookSeed));
        PassengerPose pose = root.AddComponent<PassengerPose>();
        pose.Figure = PedestrianFigure.Build(root, look, withKnees: true);
        pose.SeatHeightM = BusGeometry.SeatCushionM;
        root.AddComponent<PassengerSpacing>();
        return root;
    }
}
