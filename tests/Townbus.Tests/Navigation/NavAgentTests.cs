/*
 * Drives a navigation agent frame by frame in a small scene and checks how it plans, walks, stops
 * and plans again. The tests draw their ground as text maps, set a destination, either directly or
 * from a component's update, and step the host. Planning happens inside a frame step, so a
 * destination set between frames shows as pending until the next one. WalkUntilStill runs a walk
 * to its end and hands back the trail of positions, which shows whether the way taken was allowed
 * and not just where it ended.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Navigation;
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Navigation;

[Collection(HostCollection.Name)]
public sealed class NavAgentTests
{
    /// <summary>
    /// 3600 frames, a minute of walking at 60 frames a second; a walk that hasn't ended by then
    /// counts as a failure instead of hanging the run.
    /// </summary>
    const int MaxFrames = 60 * 60;

    /// <summary>A scene with the map's grid on a surface and one walker standing at the map's start.</summary>
    static GameHost Scene(NavMap map, out NavAgent agent, Action<Scene>? more = null)
    {
        // A lambda can't capture an out parameter, so the agent leaves the scene callback through
        // this local. The callback must have run by the time HostWith returns.
        NavAgent? made = null;
        GameHost host = TestScenes.HostWith(s =>
        {
            s.CreateObject("Ground").AddComponent<NavSurface>().Grid = map.Grid;
            SceneObject walker = s.CreateObject("Walker");
            walker.Transform.Position = map.Start;
            made = walker.AddComponent<NavAgent>();
            // Runs last, so the extra setup can already find the "Walker" object and its agent.
            more?.Invoke(s);
        });
        agent = made!;
        return host;
    }

    /// <summary>Steps until the agent stands still, and returns where it was after each frame.</summary>
    static List<Vector3> WalkUntilStill(GameHost host, NavAgent agent)
    {
        var trail = new List<Vector3>();
        for (int i = 0; i < MaxFrames; i++)
        {
            // The step comes before the check, so a destination set just before the call is
            // planned first. With no destination at all the loop ends after one frame.
            host.Step(1);
            trail.Add(agent.Transform.Position);
            // Zero velocity alone isn't enough: an agent waiting for its path stands still too.
            if (!agent.PathPending && agent.Velocity == Vector3.Zero) return trail;
        }
        throw new Xunit.Sdk.XunitException($"the walker was still moving after {MaxFrames} frames, at {agent.Transform.Position}");
    }

    /// <summary>
    /// Distance over the ground only; heights are left out because a goal's Y can differ from the
    /// height the walker stands at.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_walker_reaches_a_reachable_goal_and_stands_within_its_stopping_distance()
    {
        var map = new NavMap("S.........", "..........", "...#####..", ".........G");
        using var host = Scene(map, out NavAgent agent);
        agent.StoppingDistance = 0.3f;
        agent.SetDestination(map.Goal);
        List<Vector3> trail = WalkUntilStill(host, agent);

        // The lower bound matters as well: the walker has to stop at the edge of its stopping
        // distance, not run on to the goal. The extra 1e-3 allows for float rounding.
        Assert.InRange(Flat(agent.Transform.Position, map.Goal), 0.25f, 0.3f + 1e-3f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        Assert.True(agent.HasPath);
        Assert.True(NavMap.StaysOnWalkableCells(map.Grid, trail, out string offender), offender);

        // Still means still: no creeping in later frames, and it faces the way it last walked.
        Vector3 here = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(here, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The direction over the last three frames, flattened because facing is compared over the
        // ground. It needs a trail of at least four positions that aren't all the same.
        Vector3 lastLeg = Vector3.Normalize((trail[^1] - trail[^4]) with { Y = 0 });
        Assert.True(Vector3.Dot(agent.Transform.Forward, lastLeg) > 0.99f);
    }

    [Fact]
    public void Pending_path_and_remaining_distance_change_at_the_documented_moments()
    {
        // Start and goal are 10 m apart, from x = 0.5 to x = 10.5, which is the 10 in the distance
        // expected below.
        var map = new NavMap("S.........G");
        using var host = Scene(map, out NavAgent agent);
        agent.Speed = 2f;
        agent.Acceleration = 4f;
        agent.StoppingDistance = 0f;
        host.Step(1);
        Assert.False(agent.PathPending || agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);

        agent.SetDestination(map.Goal);   // between frames: planned in the next frame step
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        host.Step(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        float dt = (float)GameHost.FrameSeconds;
        // One frame from rest gives a speed of 4 · dt, and moving at that new speed covers 4 · dt²
        // in the same frame. With dt = 1/60 that is about 0.067 m/s and 1.1 mm.
        Assert.Equal(4f * dt, agent.Velocity.Length(), 4);                // speeding up at 4 m/s²
        Assert.Equal(10f - 4f * dt * dt, agent.RemainingDistance, 4);

        // At 4 m/s² the top speed of 2 m/s takes half a second, so after 60 more frames of 1/60 s
        // the agent is cruising and still far from braking.
        host.Step(60);
        Assert.Equal(2f, agent.Velocity.Length(), 4);                      // capped at its speed
        // The call returns true although nothing is planned again: true means the destination was
        // accepted, not that a new path is coming.
        Assert.True(agent.SetDestination(map.Goal + new Vector3(0, 0, 0.05f)));
        Assert.False(agent.PathPending);                                   // too small a move to plan again
        // The new goal, x = 7.5, is still ahead of the walker, so there is no turn that would cost
        // it speed.
        agent.SetDestination(map.Goal - new Vector3(3, 0, 0));
        Assert.True(agent.PathPending);
        host.Step(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.Velocity.Length() > 1.9f);                       // a new path keeps its pace

        WalkUntilStill(host, agent);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        // With a stopping distance of 0 the walker has to end on the goal itself, not just near
        // it.
        Assert.Equal(map.Goal.X - 3, agent.Transform.Position.X, 3);

        agent.ResetPath();
        Assert.False(agent.HasPath || agent.PathPending);
        Assert.Equal(0f, agent.RemainingDistance);
        // A destination that isn't finite is refused, and false tells the caller so.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
    }

    /// <summary>The passengers' rule: follow the target, and once standing within stopping
    /// distance (or with no path), snap onto it and switch the agent off.</summary>
    sealed class SeatWalker : Component
    {
        public Transform Target = null!;
        /// <summary>
        /// Has to be set before the first frame, because Update uses it without a null check.
        /// </summary>
        public NavAgent Agent = null!;
        public bool Walking = true;

        protected override void Update()
        {
            if (!Walking) return;
            // Repeated each frame so that a moving target is followed; small moves don't trigger a
            // new plan.
            Agent.SetDestination(Target.Position);
            if (Agent.PathPending) return;
            // Without a path the remaining distance is 0, so this test lets the component through
            // and the next one, which asks for a path, doesn't hold it back. The walk then ends at
            // once instead of waiting for ever.
            if (Agent.RemainingDistance > Agent.StoppingDistance) return;
            if (Agent.HasPath && Agent.Velocity.LengthSquared() != 0) return;
            Walking = false;
            Transform.Position = Target.Position;
            Transform.Rotation = Target.Rotation;
            // An enabled agent that is moved by something else plans again from its new place, so
            // it is switched off in the same update that puts it on the seat.
            Agent.Enabled = false;
        }
    }

    /// <summary>
    /// Each row holds a name, the map, the seat and the point where the walk should end. In the
    /// first, the ground stops at z = 2 and the seat is at z = 4, so the walk ends on the edge at
    /// (7.5, 0, 2). In the second, the yard is open ground but walled in, and the walk ends outside
    /// the wall at z = 1.
    /// </summary>
    public static TheoryData<string, string[], Vector3, Vector3> SeatsOffTheWalkableArea => new()
    {
        { "a seat in a bus beside the pavement", ["S.........", ".........."], new(7.5f, 1.1f, 4f), new(7.5f, 0, 2f) },
        { "a spot in a walled-off yard", [
            "S.........",
            "....####..",
            "....#..#..",
            "....####..",
        ], new(5.5f, 0, 2.5f), new(5.5f, 0, 1f) },
    };

    [Theory]
    [MemberData(nameof(SeatsOffTheWalkableArea))]
    public void A_target_off_the_walkable_area_ends_the_walk_at_the_nearest_reachable_point(string target, string[] rows, Vector3 seat, Vector3 nearest)
    {
        var map = new NavMap(rows);
        SeatWalker? walker = null;
        var trail = new List<Vector3>();
        using var host = Scene(map, out NavAgent agent, s =>
        {
            SceneObject seatObject = s.CreateObject("Seat");
            seatObject.Transform.Position = seat;
            seatObject.Transform.Rotation = Transform.Euler(0, 180, 0);
            walker = s.Find("Walker")!.AddComponent<SeatWalker>();
            walker.Target = seatObject.Transform;
        });
        // The agent is known only once the scene is built, so it is handed over here, before the
        // first step.
        walker!.Agent = agent;
        agent.StoppingDistance = 0.2f;
        for (int i = 0; i < MaxFrames && walker.Walking; i++)
        {
            // Recorded before the step, so the jump onto the seat never enters the trail and the
            // last entry is where the walker stood just before it.
            trail.Add(agent.Transform.Position);
            host.Step(1);
        }
        Assert.False(walker.Walking, $"{target}: the walk never ended");
        Assert.Equal(NavPathStatus.None, agent.PathStatus);   // switched off, so the path is gone
        Assert.True(Flat(trail[^1], nearest) <= 0.2f + 0.02f, $"{target}: stood at {trail[^1]}, not near {nearest}");
        Assert.True(NavMap.StaysOnWalkableCells(map.Grid, trail, out string offender), $"{target}: {offender}");
        Assert.Equal(seat, agent.Transform.Position);
    }

    sealed class Follower : Component
    {
        public Transform Target = null!;
        /// <summary>
        /// Calls SetDestination in every frame, whether or not the target has moved.
        /// </summary>
        protected override void Update() => SceneObject.GetComponent<NavAgent>()!.SetDestination(Target.Position);
    }

    [Fact]
    public void A_moving_destination_is_followed_and_the_walker_stops_when_it_stops()
    {
        var map = new NavMap("S...................", "....................", "....................");
        SceneObject? target = null;
        using var host = Scene(map, out NavAgent agent, s =>
        {
            target = s.CreateObject("Target");
            target.Transform.Position = new Vector3(3, 0, 2.5f);
            s.Find("Walker")!.AddComponent<Follower>().Target = target.Transform;
        });
        agent.Speed = 2f;
        agent.StoppingDistance = 0.5f;
        // 360 frames of 2.5 cm take the target 9 m, from x = 3 to x = 12, well inside the 20 m
        // map.
        for (int frame = 0; frame < 6 * 60; frame++)   // the target strolls along at 1.5 m/s
        {
            target!.Transform.Position += new Vector3(1.5f / 60f, 0, 0);
            host.Step(1);
        }
        Assert.True(Flat(agent.Transform.Position, target!.Transform.Position) < 1.5f, "the walker fell behind");
        // Close to the target's own 1.5 m/s; a walker that stopped and started with each new plan
        // would often be caught far slower.
        Assert.True(agent.Velocity.X > 1.2f, "the walker was not walking along with its target");

        WalkUntilStill(host, agent);
        Assert.InRange(Flat(agent.Transform.Position, target.Transform.Position), 0.4f, 0.5f + 1e-3f);
    }

    [Fact]
    public void A_disabled_walker_neither_plans_nor_moves_until_it_is_enabled()
    {
        var map = new NavMap("S........G");
        using var host = Scene(map, out NavAgent agent);
        host.Step(1);
        agent.Enabled = false;
        // The destination is remembered while the agent is off: after enabling, the walk starts
        // without a second call.
        agent.SetDestination(map.Goal);
        host.Step(120);
        Assert.Equal(map.Start, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Enabled = true;
        WalkUntilStill(host, agent);
        Assert.True(Flat(agent.Transform.Position, map.Goal) <= agent.StoppingDistance + 1e-3f);

        // Switching it off mid-walk stops it dead and drops the path.
        agent.SetDestination(map.Start);
        host.Step(20);
        agent.Enabled = false;
        // Read after switching off, so a single further frame of movement would show up as a
        // difference.
        Vector3 here = agent.Transform.Position;
        host.Step(60);
        Assert.Equal(here, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_walker_goes_round_an_obstacle_added_across_its_way()
    {
        var map = new NavMap(
            "S...........",
            "............",
            "............",
            "............",
            "...........G");
        using var host = Scene(map, out NavAgent agent);
        agent.SetDestination(new Vector3(11.5f, 0, 0.5f));
        host.Step(30);
        // Covers rows 0 to 3 at x = 6 and leaves only the row z = 4 to 5 open, which is why the
        // trail must pass z = 4. The walker has to be short of x = 6 at this point.
        map.Grid.AddObstacleRect(6, 0, 7, 4);   // a hoarding put up in front of it
        List<Vector3> trail = WalkUntilStill(host, agent);
        Assert.True(NavMap.StaysOnWalkableCells(map.Grid, trail, out string offender), offender);
        Assert.Contains(trail, p => p.Z > 4);
        Assert.True(Flat(agent.Transform.Position, new Vector3(11.5f, 0, 0.5f)) <= agent.StoppingDistance + 1e-3f);
    }

    [Fact]
    public void A_walker_steps_up_onto_a_platform_and_stands_on_its_top()
    {
        var map = new NavMap("S...^^^^", "....^^^^");
        using var host = Scene(map, out NavAgent agent);
        agent.SetDestination(new Vector3(7, 0, 1));
        List<Vector3> trail = WalkUntilStill(host, agent);
        Assert.Equal(0.2f, agent.Transform.Position.Y);
        // The height follows the cell underfoot and changes in one go at the border x = 4, with no
        // slope in between.
        Assert.All(trail, p => Assert.Equal(p.X >= 4 ? 0.2f : 0f, p.Y));
    }

    [Fact]
    public void Warping_or_being_moved_away_plans_again_from_the_new_place()
    {
        var map = new NavMap("S.........", "..........", "..........", ".........G");
        using var host = Scene(map, out NavAgent agent);
        agent.SetDestination(map.Goal);
        host.Step(30);
        // A warp keeps the destination: the agent drops its speed, becomes pending and walks to
        // the same goal from the new place.
        Assert.True(agent.Warp(new Vector3(0.5f, 0, 3.5f)));
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.PathPending);
        WalkUntilStill(host, agent);
        Assert.True(Flat(agent.Transform.Position, map.Goal) <= agent.StoppingDistance + 1e-3f);

        agent.SetDestination(map.Start);
        host.Step(20);
        agent.Transform.Position = new Vector3(9.5f, 0, 0.5f);   // carried off by something else
        // The trail starts after the move. From (9.5, 0.5) the way to the start runs straight
        // along the first row, so a point at z = 1 or beyond would belong to the old path.
        List<Vector3> trail = WalkUntilStill(host, agent);
        Assert.True(Flat(agent.Transform.Position, map.Start) <= agent.StoppingDistance + 1e-3f);
        Assert.All(trail, p => Assert.True(p.Z < 1, $"walked the old way, through {p}"));
    }

    [Fact]
    public void A_walker_on_a_surface_without_a_grid_yet_stands_and_sets_off_once_the_grid_arrives()
    {
        var map = new NavMap("S........G");
        NavSurface? surface = null;
        NavAgent? agent = null;
        using var host = TestScenes.HostWith(s =>
        {
            surface = s.CreateObject("Ground").AddComponent<NavSurface>();
            SceneObject walker = s.CreateObject("Walker");
            walker.Transform.Position = map.Start;
            agent = walker.AddComponent<NavAgent>();
        });
        agent!.SetDestination(map.Goal);
        host.Step(30);
        // The planning attempt is over and has failed, so the agent is no longer pending even
        // though its destination still stands.
        Assert.False(agent.HasPath || agent.PathPending);
        Assert.Equal(NavPathStatus.NoPath, agent.PathStatus);
        Assert.Equal(0f, agent.RemainingDistance);   // so a walk waiting on it ends rather than hangs
        Assert.Equal(map.Start, agent.Transform.Position);

        // Supplying the grid is enough to start the walk; the destination isn't set again.
        surface!.Grid = map.Grid;
        WalkUntilStill(host, agent);
        Assert.True(Flat(agent.Transform.Position, map.Goal) <= agent.StoppingDistance + 1e-3f);
    }
}
