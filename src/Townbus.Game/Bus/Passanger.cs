using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>
/// A scripted walker that goes straight at a target at a steady pace. Nothing in the game calls
/// it: an object that carries it walks once <see cref="RunAnimaiton"/> (or the editor) sets it
/// going. With <see cref="is_destination"/> it stops within <see cref="ArrivedWithinM"/> of the
/// target; without, it walks over the ground towards the point under the target and simply
/// stops moving there, still in its walk.
/// </summary>
public sealed class Passanger : Component
{
    public const float SpeedMps = 1.2f;
    public const float ArrivedWithinM = 2f;

#pragma warning disable IDE1006
    public string source_stop_tag = "StopA";
    public string dest_stop_tag = "StopB";
    public int fair = 100;
    public bool is_move;
    Animator? anim;
    public Transform? target;
    public bool is_destination;
    public bool allow_to_enter = true;
#pragma warning restore IDE1006

    protected override void Start()
    {
        anim = SceneObject.GetComponent<Animator>();
        anim?.SetBool(BusPassanger.WalkParameter, false);
        is_move = false;
    }

    public void RunAnimaiton(Transform target_position, bool is_m)
    {
        target = target_position;
        source_stop_tag = "";
        Vector3 t = target.Position;
        target.Position = new Vector3(t.X, Transform.Position.Y, t.Z);
        is_move = is_m;
        anim?.SetBool(BusPassanger.WalkParameter, true);
    }

    protected override void Update()
    {
        if (!is_move || target is null) return;
        Vector3 here = Transform.Position, goal = target.Position;
        float d = Vector3.Distance(here, goal);
        var level = new Vector3(goal.X, here.Y, goal.Z);
        Transform.LookAt(level);
        float most = SpeedMps * Runtime.Clock.DeltaTime;
        if (d > ArrivedWithinM && is_destination) Transform.Position = MoveTowards(here, goal, most);
        else if (is_destination)
        {
            if (!allow_to_enter) return;
            allow_to_enter = false;
            anim?.SetBool(BusPassanger.WalkParameter, false);
        }
        else Transform.Position = MoveTowards(here, level, most);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float most)
    {
        Vector3 gap = to - from;
        float length = gap.Length();
        return length <= most || length == 0f ? to : from + gap / length * most;
    }
}
