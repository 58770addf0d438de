using Townbus.Engine.Animation;
using Townbus.Engine.Navigation;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>A level's passenger: waits at its stop, boards at its pick-up station and alights at its drop-off station.</summary>
public sealed class BusPassanger : Component
{
#pragma warning disable IDE1006
    public Transform? target;
    public Transform? bus;
    public NavAgent? agent;
    public Animator? anim;
    public string pickStop = "";
    public string dropStop = "";
    public bool isToWalk;
#pragma warning restore IDE1006

    public void MovePassanger(Transform target, Transform bus, string busStopName, Transform busStopPosition)
    {
        if (busStopName == pickStop)
        {
            this.target = target;
            this.bus = bus;
            Transform.SetParent(bus, keepWorldPosition: true);
            Transform.Position = target.Position;
            Transform.Rotation = target.Rotation;
            anim?.SetBool("Sit", true);
        }
        else if (busStopName == dropStop)
        {
            this.target = busStopPosition;
            anim?.SetBool("Sit", false);
            Transform.SetParent(null, keepWorldPosition: true);
            Transform.Position = busStopPosition.Position;
            Transform.Rotation = busStopPosition.Rotation;
            anim?.SetBool("Idle", true);
        }
    }
}
