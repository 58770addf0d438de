using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's <see cref="NavSurface"/> to a destination. Give it the
/// destination every frame if the target moves: it plans again only when the destination has
/// moved more than a few centimetres, the grid changed, or something else moved the object;
/// smaller moves of the destination just move the end of the path when it can be walked to
/// straight.
/// <para>
/// Timing: <see cref="SetDestination"/> only records the request and raises
/// <see cref="PathPending"/>. The path is computed at the beginning of the agent's next frame
/// step, and the agent walks the first stretch of it in that same step. So a request made by a
/// component that steps before the agent is planned in the same frame, and one made by a
/// component that steps after it, or between frames, in the next frame.
/// </para>
/// <para>
/// A disabled agent neither plans nor moves; disabling it drops its path and its speed. A
/// destination given while it is disabled stays pending until it is enabled again.
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>A destination that moved less than this keeps the current path.</summary>
    const float RepathDistanceM = 0.1f;

    /// <summary>When the object was moved further than this by something else, plan from where it is.</summary>
    const float DisplacedDistanceM = 0.5f;

    const float ArrivedM = 1e-4f;

    readonly NavPath path = new();
    NavSurface? surface;
    Vector3 destination;
    bool hasDestination;
    bool requestPending;
    bool planned;
    Vector3 plannedFor;
    int plannedGridVersion, plannedGridGeneration;
    NavGrid? plannedGrid;
    int nextCorner;
    float speed;
    Vector3 velocity;
    Vector3 lastWritten;
    bool wrote;
    bool arrived;

    float speedMps = 1.4f, accelerationMps2 = 4f, angularSpeedDegps = 360f, stoppingDistanceM = 0.1f;

    /// <summary>Top walking speed in metres per second.</summary>
    public float Speed { get => speedMps; set => speedMps = NonNegative(value, nameof(Speed)); }

    /// <summary>How fast the agent speeds up and brakes, in metres per second squared; 0 changes speed at once.</summary>
    public float Acceleration { get => accelerationMps2; set => accelerationMps2 = NonNegative(value, nameof(Acceleration)); }

    /// <summary>How fast the agent turns to face its way, in degrees per second; 0 never turns it.</summary>
    public float AngularSpeed { get => angularSpeedDegps; set => angularSpeedDegps = NonNegative(value, nameof(AngularSpeed)); }

    /// <summary>The agent comes to rest this far before the end of its path, in metres.</summary>
    public float StoppingDistance { get => stoppingDistanceM; set => stoppingDistanceM = NonNegative(value, nameof(StoppingDistance)); }

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination => destination;

    /// <summary>True from <see cref="SetDestination"/> until the agent's next frame step has computed the path.</summary>
    public bool PathPending => requestPending;

    /// <summary>True while the agent holds a path to walk, also once it stands at its end.</summary>
    public bool HasPath => planned && path.IsWalkable;

    /// <summary>How the last search ended.</summary>
    public NavPathStatus PathStatus => planned ? path.Status : NavPathStatus.None;

    /// <summary>The path being walked (its corners end at the destination or at the reachable point nearest to it).</summary>
    public NavPath Path => path;

    /// <summary>
    /// Metres along the path from the object to the path's end point. Unknown, so infinite,
    /// while a path is pending; 0 when there is no path.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (requestPending) return float.PositiveInfinity;
            if (!HasPath) return 0f;
            Vector3 position = Transform.Position;
            float remaining = RemainingFrom(position);
            // Having stopped at the stopping distance, rounding must not put it a hair beyond.
            bool standingWhereItStopped = arrived && wrote && HorizontalDistance(position, lastWritten) < 0.01f;
            return standingWhereItStopped ? MathF.Min(remaining, stoppingDistanceM) : remaining;
        }
    }

    /// <summary>The agent's velocity over the ground, in metres per second; exactly zero when it stands.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>
    /// Asks the agent to walk to <paramref name="target"/>. Returns false, changing nothing, for a
    /// point that is not finite.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        destination = target;
        hasDestination = true;
        if (!planned || Vector3.Distance(target, plannedFor) > RepathDistanceM) requestPending = true;
        return true;
    }

    /// <summary>
    /// Puts the object at <paramref name="position"/> (on the walking height when it is on the
    /// walkable area) and stops it; a destination it had is planned again from there. Returns
    /// false when the position is off the walkable area.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        bool onGrid = false;
        if (FindSurface()?.Grid is NavGrid grid && grid.TryGetCell(position, out int x, out int z) && grid.IsWalkable(x, z))
        {
            onGrid = true;
            position.Y = grid.HeightAt(x, z);
        }
        Transform.Position = position;
        lastWritten = position;
        wrote = true;
        Halt();
        Invalidate();
        return onGrid;
    }

    /// <summary>Forgets the path and the destination and stands still.</summary>
    public void ResetPath()
    {
        path.Clear();
        planned = false;
        arrived = false;
        requestPending = false;
        hasDestination = false;
        Halt();
    }

    protected override void Start() => FindSurface();

    protected override void OnDisable()
    {
        ResetPath();
        wrote = false;
    }

    protected override void Update()
    {
        Vector3 position = Transform.Position;
        if (wrote && HorizontalDistance(position, lastWritten) > DisplacedDistanceM) Invalidate();
        if (planned && GridChanged()) Invalidate();
        if (requestPending) Plan(position);
        else if (planned && destination != plannedFor) FollowSmallMove(position);
        if (!HasPath)
        {
            Halt();
            return;
        }
        float dt = Runtime.Clock.DeltaTime;
        if (dt > 0) Walk(position, dt);
    }

    void Plan(Vector3 position)
    {
        requestPending = false;
        arrived = false;
        planned = true;
        plannedFor = destination;
        nextCorner = 1;
        NavPathfinder? finder = FindSurface()?.Pathfinder;
        plannedGrid = finder?.Grid;
        plannedGridVersion = plannedGrid?.Version ?? 0;
        plannedGridGeneration = surface?.GridGeneration ?? 0;
        if (finder is null)
        {
            path.Clear();
            path.Status = NavPathStatus.NoPath;
            return;
        }
        finder.FindPath(position, destination, path);
    }

    /// <summary>The destination moved by less than the re-planning distance: move the path's end
    /// with it where the walk there stays straight, else plan afresh.</summary>
    void FollowSmallMove(Vector3 position)
    {
        // A path that stops short of its destination ends at the reachable point nearest to it,
        // which a small move of the destination moves no further: keep it.
        if (path.Status != NavPathStatus.Complete) return;
        NavGrid? grid = plannedGrid;
        IReadOnlyList<Vector3> corners = path.Corners;
        if (grid is null || corners.Count == 0 || !grid.TryGetCell(destination, out int x, out int z) || !grid.IsWalkable(x, z))
        {
            Plan(position);
            return;
        }
        int last = corners.Count - 1;
        Vector3 from = nextCorner >= last ? position : corners[last - 1];
        var end = new Vector3(destination.X, grid.HeightAt(x, z), destination.Z);
        if (!grid.HasLineOfSight(from, end))
        {
            Plan(position);
            return;
        }
        path.MoveEnd(end);
        if (nextCorner > last) nextCorner = last;
        plannedFor = destination;
    }

    void Walk(Vector3 position, float dt)
    {
        float toTravel = RemainingFrom(position) - stoppingDistanceM;
        if (toTravel <= ArrivedM)
        {
            Halt();
            arrived = true;
            return;
        }
        arrived = false;
        float wanted = accelerationMps2 > 0 ? MathF.Min(speedMps, MathF.Sqrt(2f * accelerationMps2 * toTravel)) : speedMps;
        speed = accelerationMps2 > 0 && speed < wanted ? MathF.Min(wanted, speed + accelerationMps2 * dt) : wanted;
        float step = MathF.Min(speed * dt, toTravel);
        if (step <= 0)
        {
            Halt();
            return;
        }

        Vector3 moved = MoveAlong(position, step);
        Vector3 heading = moved - position;
        heading.Y = 0;
        if (step >= toTravel - ArrivedM)
        {
            Halt();
            arrived = true;
        }
        else velocity = heading.LengthSquared() > 0 ? Vector3.Normalize(heading) * speed : Vector3.Zero;
        Face(heading, dt);
        Transform.Position = moved;
        lastWritten = moved;
        wrote = true;
    }

    /// <summary>The point <paramref name="step"/> metres further along the path, passing corners on the way.</summary>
    Vector3 MoveAlong(Vector3 position, float step)
    {
        IReadOnlyList<Vector3> corners = path.Corners;
        var p = new Vector2(position.X, position.Z);
        float y = position.Y;
        while (nextCorner < corners.Count)
        {
            Vector3 corner = corners[nextCorner];
            var c = new Vector2(corner.X, corner.Z);
            float d = Vector2.Distance(p, c);
            if (d <= step)
            {
                step -= d;
                p = c;
                y = corner.Y;
                nextCorner++;
                if (step <= 0) break;
                continue;
            }
            Vector3 from = corners[nextCorner - 1];
            float segment = Vector2.Distance(new Vector2(from.X, from.Z), c);
            p += (c - p) / d * step;
            float along = segment > 0 ? 1f - Vector2.Distance(p, c) / segment : 1f;
            y = from.Y + (corner.Y - from.Y) * along;
            break;
        }
        return new Vector3(p.X, WalkingHeight(p, y), p.Y);
    }

    /// <summary>On the grid the agent stands on its cell (a platform's top, the pavement); off it,
    /// it follows the height of its path.</summary>
    float WalkingHeight(Vector2 p, float pathHeight)
    {
        NavGrid? grid = plannedGrid;
        if (grid is null) return pathHeight;
        var point = new Vector3(p.X, 0, p.Y);
        return grid.TryGetCell(point, out int x, out int z) && grid.IsWalkable(x, z) ? grid.HeightAt(x, z) : pathHeight;
    }

    float RemainingFrom(Vector3 position)
    {
        IReadOnlyList<Vector3> corners = path.Corners;
        if (nextCorner >= corners.Count) return 0f;
        float total = HorizontalDistance(position, corners[nextCorner]);
        for (int i = nextCorner + 1; i < corners.Count; i++) total += HorizontalDistance(corners[i - 1], corners[i]);
        return total;
    }

    void Face(Vector3 heading, float dt)
    {
        if (angularSpeedDegps <= 0 || heading.LengthSquared() < 1e-12f) return;
        const float toDeg = 180f / MathF.PI;
        Vector3 forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z) * toDeg;
        float wanted = MathF.Atan2(heading.X, heading.Z) * toDeg;
        float turn = wanted - current;
        turn -= 360f * MathF.Round(turn / 360f);
        float maxTurn = angularSpeedDegps * dt;
        Transform.Rotation = Transform.Euler(0, current + Math.Clamp(turn, -maxTurn, maxTurn), 0);
    }

    bool GridChanged()
    {
        if (surface is null || surface.SceneObject.IsDestroyed) return plannedGrid is not null;
        return surface.GridGeneration != plannedGridGeneration
            || (plannedGrid is not null && plannedGrid.Version != plannedGridVersion);
    }

    void Invalidate()
    {
        planned = false;
        arrived = false;
        if (hasDestination) requestPending = true;
    }

    void Halt()
    {
        speed = 0;
        velocity = Vector3.Zero;
    }

    NavSurface? FindSurface()
    {
        if (surface is null || surface.SceneObject.IsDestroyed) surface = SceneObject.Scene.FindComponent<NavSurface>();
        return surface;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    static float NonNegative(float value, string name)
        => value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number, zero or more.");
}
