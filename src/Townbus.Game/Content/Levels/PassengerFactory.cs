using Townbus.Engine.Animation;
using Townbus.Engine.Navigation;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;

namespace Townbus.Game.Content.Levels;

/// <summary>Makes a level's passenger object: the rider's component, its walking agent and its animator.</summary>
public static class PassengerFactory
{
    public static SceneObject Create(SceneObject parent, string name, bool female, int lookSeed)
    {
        SceneObject person = parent.CreateChild(name);
        BusPassanger rider = person.AddComponent<BusPassanger>();
        rider.anim = person.AddComponent<Animator>();
        rider.agent = person.AddComponent<NavAgent>();
        rider.agent.Enabled = false;
        _ = female; _ = lookSeed;
        return person;
    }
}
