using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Navigation;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>
/// Keeps passengers on foot from standing inside one another: two that come closer than
/// <see cref="GapM"/> each step aside, a little per frame, staying on the walkable pavement.
/// Seated passengers are left where their seats put them. A walker that was nudged carries on to
/// its goal from where it now is; on its last stretch it is nudged no more, so that two heading
/// for the same door never hold each other off it.
/// </summary>
public sealed class PassengerSpacing : Component
{
    /// <summary>The closest two people on foot stand, centre to centre.</summary>
    public const float GapM = 0.6f;

    /// <summary>How fast a nudge moves someone aside: slower than a walk, so walkers always get past.</summary>
    const float NudgeMps = 0.8f;

    /// <summary>A walker this close to the end of its walk goes straight on.</summary>
    const float LastStretchM = 1f;

    IReadOnlyList<PassengerSpacing> crowd = [];
    Animator? animator;
    NavAgent? agent;
    NavGrid? grid;

    protected override void Start()
    {
        // Every passenger of the scene is made with it, so the crowd is known once all have started.
        crowd = SceneObject.Scene.FindComponents<PassengerSpacing>();
        animator = SceneObject.GetComponent<Animator>();
        agent = SceneObject.GetComponent<NavAgent>();
        grid = SceneObject.Scene.FindComponents<NavSurface>().FirstOrDefault()?.Grid;
    }

    bool OnFoot => IsActiveAndEnabled && !(animator?.GetBool(BusPassanger.SitParameter) ?? false);

    bool OnLastStretch => agent is { IsActiveAndEnabled: true } a && (a.PathPending || a.RemainingDistance <= LastStretchM);

    protected override void LateUpdate()
    {
        if (!OnFoot || OnLastStretch) return;
        Vector3 here = Transform.Position;
        Vector2 push = Vector2.Zero;
        for (int i = 0; i < crowd.Count; i++)
        {
            PassengerSpacing other = crowd[i];
            if (other == this || other.SceneObject.IsDestroyed || !other.OnFoot) continue;
            Vector3 there = other.Transform.Position;
            if (MathF.Abs(there.Y - here.Y) > 1f) continue;
            var apart = new Vector2(here.X - there.X, here.Z - there.Z);
            float d = apart.Length();
            if (d >= GapM) continue;
            // Two on the very same point part along x, the first made to one side.
            Vector2 away = d > 1e-4f ? apart / d : new Vector2(IndexIn(crowd) < other.IndexIn(crowd) ? 1f : -1f, 0);
            push += away * ((GapM - d) / 2);
        }
        float most = NudgeMps * Runtime.Clock.DeltaTime, length = push.Length();
        if (length <= 1e-5f) return;
        if (length > most) push *= most / length;
        var moved = new Vector3(here.X + push.X, here.Y, here.Z + push.Y);
        if (grid is not null && grid.IsWalkable(here) && !grid.IsWalkable(moved)) return;
        Transform.Position = moved;
    }

    int IndexIn(IReadOnlyList<PassengerSpacing> list)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == this) return i;
        return -1;
    }
}
