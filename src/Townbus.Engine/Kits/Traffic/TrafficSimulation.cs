using System.Numerics;
using Townbus.Engine.Timing;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// Cars on a lane graph and pedestrians on a walk graph, stepped at a fixed time step. It is
/// pure: no scene, no clock of its own, one seeded random source, so a run can be repeated.
/// The game feeds it the bodies cars must not hit (the bus) before each step and reads the
/// cars' and pedestrians' poses after it. Whatever the drivers decide, no car or person is left
/// inside those bodies at the end of a step, and no car ever leaves the streets.
/// </summary>
public sealed class TrafficSimulation
{
    const float WalkerObstacleSizeMetres = 0.8f;
    const float RejoinReachMetres = 2.5f;
    const float RejoinClearanceMetres = 0.5f;
    const float RejoinPatienceSeconds = 8f;
    /// <summary>Headings this close (the cosine between them) are the same way: one follows the other.</summary>
    internal const float FollowingCos = 0.87f;
    const float BackAwayGapMetres = 1f, ClearAheadMetres = 5f;
    const float StraightenReachMetres = 4f, StraightenRadPerSecond = 0.5f, StraightenMetresPerSecond = 0.4f;

    readonly List<TrafficCarState> cars = new();
    readonly List<WalkerState> walkers = new();
    readonly List<TrafficObstacle> external = new();
    readonly List<TrafficObstacle> allObstacles = new();
    readonly List<(TrafficCarState Car, DrivePlan Plan)> plans = new();
    readonly LaneOccupancy occupancy;
    readonly CarDriver driver;
    readonly CarClearance clearance;
    readonly OvertakePlanner overtaking;
    readonly PedestrianWalking? walking;
    int nextCarId, nextWalkerId;
    double owed;

    public TrafficSimulation(LaneGraph lanes, WalkGraph? walks = null, int seed = 1, DriverModel? model = null)
    {
        Lanes = lanes;
        Walks = walks;
        Model = model ?? new DriverModel();
        Random = new GameRandom(seed);
        occupancy = new LaneOccupancy(lanes);
        driver = new CarDriver(this, occupancy);
        clearance = new CarClearance(this);
        overtaking = new OvertakePlanner(this, occupancy);
        if (walks is not null) walking = new PedestrianWalking(walks, Random, external);
    }

    public LaneGraph Lanes { get; }
    public WalkGraph? Walks { get; }
    public DriverModel Model { get; }
    public GameRandom Random { get; }

    /// <summary>Seconds simulated so far.</summary>
    public double Time { get; private set; }

    /// <summary>Length of one step of <see cref="Advance"/>.</summary>
    public float FixedStepSeconds { get; set; } = 1f / 60f;

    public IReadOnlyList<TrafficCarState> Cars => cars;
    public IReadOnlyList<WalkerState> Walkers => walkers;

    /// <summary>The external bodies, knocked cars and people on crossings that cars avoid this step.</summary>
    public IReadOnlyList<TrafficObstacle> AllObstacles => allObstacles;

    /// <summary>Raised when a blocked car sounds its horn.</summary>
    public event Action<HornEvent>? Honked;

    /// <summary>The bodies cars must not hit, such as the player's bus; kept until set again.</summary>
    public void SetObstacles(IEnumerable<TrafficObstacle> obstacles)
    {
        external.Clear();
        external.AddRange(obstacles);
    }

    /// <summary>A new car with its front bumper at <paramref name="s"/> along <paramref name="lane"/>;
    /// null when another car is in the way.</summary>
    public TrafficCarState? AddCar(Lane lane, float s, float speed, float length = 4.5f, float width = 1.8f)
    {
        if (!IsRoomFor(lane, s, length, 1f, 1f)) return null;
        float factor = Random.Range(Model.SlowestDriverFactor, Model.FastestDriverFactor);
        var car = new TrafficCarState(nextCarId++, lane, s, MathF.Max(0, speed), length, width, factor);
        if (s < length) TrailBack(car);
        cars.Add(car);
        UpdatePose(car);
        occupancy.Rebuild(cars);
        return car;
    }

    public void RemoveCar(TrafficCarState car)
    {
        occupancy.Release(car);
        cars.Remove(car);
        occupancy.Rebuild(cars);
    }

    /// <summary>True when a car of <paramref name="length"/> with its front at <paramref name="s"/>
    /// keeps the given clearances to every other car on the lane and the lanes just before and after it.</summary>
    public bool IsRoomFor(Lane lane, float s, float length, float clearanceAhead, float clearanceBehind)
    {
        if (s < 0 || s > lane.Length) return false;
        if (!SpanIsFree(lane, s - length - clearanceBehind, s + clearanceAhead)) return false;
        float over = s + clearanceAhead - lane.Length;
        if (over > 0) foreach (Lane next in lane.Next) if (!SpanIsFree(next, 0, over)) return false;
        float under = -(s - length - clearanceBehind);
        if (under > 0) foreach (Lane previous in lane.Previous) if (!SpanIsFree(previous, previous.Length - under, previous.Length)) return false;
        Vector2 centre = lane.PointAt(s - length / 2);
        foreach (TrafficCarState c in cars)
            if (c.IsKnocked && Vector2.Distance(c.Position, centre) < (c.Length + length) / 2 + 1) return false;
        return true;
    }

    bool SpanIsFree(Lane lane, float from, float to)
    {
        // Indexed, not foreach: an interface's enumerator is a new object every call, many times a frame.
        IReadOnlyList<BodySpan> spans = occupancy.On(lane);
        for (int k = 0; k < spans.Count; k++)
            if (spans[k].Front > from && spans[k].Rear < to) return false;
        return true;
    }

    public WalkerState AddWalker(WalkEdge edge, int fromNode, float distance, float speed, float sideOffset = 0)
    {
        if (Walks is null) throw new InvalidOperationException("This traffic has no walk graph for pedestrians.");
        var walker = new WalkerState(nextWalkerId++, edge, fromNode, distance, speed, sideOffset);
        walkers.Add(walker);
        walking!.Place(walker);
        return walker;
    }

    public void RemoveWalker(WalkerState walker) => walkers.Remove(walker);

    /// <summary>Puts a pedestrian somewhere else on the walk graph.</summary>
    public void MoveWalker(WalkerState walker, WalkEdge edge, int fromNode, float distance)
    {
        walker.Edge = edge;
        walker.FromNode = fromNode;
        walker.Distance = distance;
        walker.IsWaiting = false;
        walker.Dodge = Vector2.Zero;
        walking?.Place(walker);
    }

    /// <summary>Takes a car out of lane control, as when the bus hits it: it slides with
    /// <paramref name="velocityChange"/> added and spins, then rejoins a lane or waits to be replaced.</summary>
    public void Knock(TrafficCarState car, Vector2 velocityChange, float spinRadPerSecond)
    {
        if (!car.IsKnocked)
        {
            occupancy.Release(car);
            car.IsKnocked = true;
            car.KnockVelocity = car.Heading * car.Speed;
            car.Route.Clear();
            car.Behind.Clear();
            car.Overtaking = null;
        }
        car.NeedsReplacement = false;
        car.KnockedSeconds = 0;
        car.KnockVelocity += velocityChange;
        car.SpinRadPerSecond += spinRadPerSecond;
        car.Speed = car.KnockVelocity.Length();
        car.IsBraking = true;
    }

    /// <summary>Runs as many fixed steps as <paramref name="seconds"/> pays for, at most <paramref name="maxSteps"/>
    /// (time beyond that is dropped, so a stalled frame slows the traffic instead of piling up).</summary>
    public int Advance(double seconds, int maxSteps = 12)
    {
        owed += Math.Max(0, seconds);
        int steps = 0;
        while (owed >= FixedStepSeconds - 1e-9 && steps < maxSteps)
        {
            Step(FixedStepSeconds);
            owed -= FixedStepSeconds;
            steps++;
        }
        if (steps == maxSteps) owed = Math.Min(owed, FixedStepSeconds);
        return steps;
    }

    /// <summary>One step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        Time += dt;
        occupancy.Rebuild(cars);
        GatherObstacles();
        plans.Clear();
        foreach (TrafficCarState car in cars)
            if (!car.IsKnocked) plans.Add((car, driver.Plan(car)));
        foreach ((TrafficCarState car, DrivePlan plan) in plans) Drive(car, plan, dt);
        foreach (TrafficCarState car in cars)
        {
            if (car.IsKnocked) Slide(car, dt);
            UpdatePose(car);
        }
        foreach (TrafficCarState car in cars)
        {
            if (car.IsKnocked) clearance.KeepOnStreet(car);
            clearance.PushOut(car, external);
        }
        if (Walks is not null)
            foreach (WalkerState walker in walkers) walking!.Step(walker, dt);
    }

    void GatherObstacles()
    {
        allObstacles.Clear();
        allObstacles.AddRange(external);
        foreach (TrafficCarState car in cars)
            if (car.IsKnocked)
                allObstacles.Add(new TrafficObstacle(-1 - car.Id, car.Position, car.Heading, car.Length, car.Width, car.Speed, false, ObstacleKind.KnockedCar));
        foreach (TrafficCarState car in cars)
            if (car.Overtaking is { } way) allObstacles.Add(WayRound(car, way));
        foreach (WalkerState w in walkers)
            if (w.IsOnCrossing)
                allObstacles.Add(new TrafficObstacle(-1 - w.Id, w.Position, w.Heading, WalkerObstacleSizeMetres, WalkerObstacleSizeMetres, 0, false, ObstacleKind.Pedestrian));
    }

    /// <summary>The stretch of the oncoming lane a car on its way round still needs: oncoming cars stop short of it.</summary>
    static TrafficObstacle WayRound(TrafficCarState car, Overtake way)
    {
        float from = MathF.Max(car.S - car.Length, way.StartS), to = MathF.Max(from + car.Length, (way.BackS + way.EndS) / 2);
        Vector2 a = way.Lane.PointAt(from), b = way.Lane.PointAt(to);
        Vector2 across = -Plane2D.Right(way.Lane.DirectionAt(from)) * way.Across;
        return new TrafficObstacle(-1 - car.Id, (a + b) / 2 + across, b - a, to - from, car.Width, car.Speed, false, ObstacleKind.PassingCar);
    }

    void Drive(TrafficCarState car, DrivePlan plan, float dt)
    {
        float a = plan.Acceleration, v = car.Speed;
        float newSpeed = v + a * dt, advance;
        if (newSpeed <= 0)
        {
            advance = a < 0 ? MathF.Min(v * dt, v * v / (-2 * a)) : 0;
            newSpeed = 0;
        }
        else advance = v * dt + 0.5f * a * dt * dt;
        if (advance >= plan.MaxAdvance)
        {
            advance = plan.MaxAdvance;
            newSpeed = MathF.Min(newSpeed, plan.SpeedAtLimit);
        }
        // Backed off from the bus, it stays back until its way ahead is clear, not just the metres it gave.
        if (car.BackedAwayMetres > 0)
        {
            if (plan.MaxAdvance > Model.BackAwayMetres + ClearAheadMetres) car.BackedAwayMetres = 0;
            else (advance, newSpeed) = (0, 0);
        }
        car.Acceleration = a;
        car.Speed = newSpeed;
        car.IsBraking = a < -0.8f || (newSpeed < 0.3f && plan.MaxAdvance < 20);
        MoveAlong(car, MathF.Max(0, advance));
        HoldClaim(car, dt);
        Honk(car, plan, dt);
        if (car.BlockedSeconds >= Model.OvertakeAfterWaitingSeconds && ExternalObstacle(plan.HonkAt) is { } blocker) overtaking.TryStart(car, blocker);
        BackAwayFromTheBus(car, plan, dt);
    }

    /// <summary>
    /// A driver whose way the bus stands across backs off a few metres, slowly, when there is room behind: a bus half
    /// way round a corner, or pulling out of a bay, waits in turn for a car whose nose stands in its way, and neither
    /// would ever move. One behind the bus, heading its way, waits or goes round it instead.
    /// </summary>
    void BackAwayFromTheBus(TrafficCarState car, DrivePlan plan, float dt)
    {
        if (car.BlockedSeconds < Model.BackAwayAfterSeconds || car.BackedAwayMetres >= Model.BackAwayMetres || car.Overtaking is not null) return;
        if (ExternalObstacle(plan.HonkAt) is not { } bus || IsBehind(car, bus)) return;
        float step = MathF.Min(Model.BackAwayMs * dt, Model.BackAwayMetres - car.BackedAwayMetres);
        if (car.S - step < car.Length / 2 || !IsClearBehind(car, step)) return;
        car.S -= step;
        car.BackedAwayMetres += step;
    }

    /// <summary>True when the car is behind the bus, heading its way: it queues behind it, or goes round it.</summary>
    static bool IsBehind(TrafficCarState car, TrafficObstacle bus)
    {
        Vector2 heading = Vector2.Normalize(bus.Heading);
        return Vector2.Dot(car.Heading, heading) > FollowingCos && Vector2.Dot(car.Position - bus.Position, heading) < -bus.Length / 2;
    }

    /// <summary>True when the car's body moved <paramref name="metres"/> back would keep its gap to every car and body round it.</summary>
    bool IsClearBehind(TrafficCarState car, float metres)
    {
        GroundBox back = new GroundBox(PointBehindNose(car, car.Length / 2 + metres), car.Heading, car.Length, car.Width).Grown(BackAwayGapMetres);
        foreach (TrafficCarState other in cars)
            if (other != car && Vector2.DistanceSquared(other.Position, car.Position) < 100 && back.Overlaps(GroundBox.Of(other))) return false;
        foreach (TrafficObstacle o in allObstacles)
            if (o.Id != -1 - car.Id && o.Kind != ObstacleKind.KnockedCar && back.Overlaps(GroundBox.Of(o))) return false;
        return true;
    }

    TrafficObstacle? ExternalObstacle(int id)
    {
        if (id == Hold.NoHonk) return null;
        foreach (TrafficObstacle o in external) if (o.Id == id) return o;
        return null;
    }

    void MoveAlong(TrafficCarState car, float advance)
    {
        car.S += advance;
        while (car.S > car.Lane.Length && car.Route.Count > 0)
        {
            car.S -= car.Lane.Length;
            car.Behind.Insert(0, car.Lane);
            car.Lane = car.Route[0];
            car.Route.RemoveAt(0);
            if (car.Claim == car.Lane) occupancy.Release(car);
        }
        if (car.S > car.Lane.Length) { car.S = car.Lane.Length; car.Speed = 0; }
        if (car.Overtaking is { } way && (car.Lane != way.Lane || car.S - car.Length >= way.EndS)) car.Overtaking = null;
        // A road that leads nowhere: the car waits there until it can be taken away unseen.
        if (car.Route.Count == 0 && car.Lane.Next.Count == 0 && car.Lane.Length - car.S < Model.MinimumGapMetres + 1.5f && car.Speed < 0.1f) car.NeedsReplacement = true;
        float trailing = car.Length - car.S;
        int keep = 0;
        while (keep < car.Behind.Count && trailing > 0) { trailing -= car.Behind[keep].Length; keep++; }
        if (keep < car.Behind.Count) car.Behind.RemoveRange(keep, car.Behind.Count - keep);
    }

    /// <summary>A car held at a stand with a claim (the bus stands in the junction) lets it go for others.</summary>
    void HoldClaim(TrafficCarState car, float dt)
    {
        if (car.Claim is null) return;
        car.ClaimHeldSeconds = car.Speed < 0.1f ? car.ClaimHeldSeconds + dt : 0;
        if (car.ClaimHeldSeconds >= Model.StalledClaimSeconds) occupancy.Release(car);
    }

    void Honk(TrafficCarState car, DrivePlan plan, float dt)
    {
        if (plan.HonkAt == Hold.NoHonk || car.Speed > 0.3f)
        {
            car.BlockedSeconds = 0;
            car.NextHonkAt = 0;
            return;
        }
        car.BlockedSeconds += dt;
        if (car.BlockedSeconds < Model.HonkAfterWaitingSeconds || Time < car.NextHonkAt) return;
        car.NextHonkAt = Time + Random.Range(Model.HonkRepeatMinSeconds, Model.HonkRepeatMaxSeconds);
        Honked?.Invoke(new HornEvent(car.Id, plan.HonkAt, car.Position, Time));
    }

    void Slide(TrafficCarState car, float dt)
    {
        car.Position += car.KnockVelocity * dt;
        float speed = car.KnockVelocity.Length();
        float slower = MathF.Max(0, speed - Model.KnockFrictionMs2 * dt);
        car.KnockVelocity = speed < 1e-4f ? Vector2.Zero : car.KnockVelocity * (slower / speed);
        car.Speed = slower;
        float turn = car.SpinRadPerSecond * dt;
        car.Heading = Vector2.Normalize(Vector2.Transform(car.Heading, Matrix3x2.CreateRotation(-turn)));
        car.SpinRadPerSecond *= MathF.Exp(-Model.KnockSpinDampingPerSecond * dt);
        if (MathF.Abs(car.SpinRadPerSecond) < 0.05f) car.SpinRadPerSecond = 0;
        float before = car.KnockedSeconds;
        car.KnockedSeconds += dt;
        if (car.KnockedSeconds < Model.KnockSeconds || slower >= 0.2f) return;
        // A wreck waiting to be replaced is only taken away out of sight; one that stands in the player's
        // view keeps trying, once a second, so that it drives off as soon as there is room.
        if (car.NeedsReplacement) Straighten(car, dt);
        if (car.NeedsReplacement && MathF.Floor(car.KnockedSeconds) == MathF.Floor(before)) return;
        if (TryRejoin(car)) car.NeedsReplacement = false;
        else car.NeedsReplacement = car.KnockedSeconds >= Model.KnockSeconds + RejoinPatienceSeconds;
    }

    /// <summary>
    /// A wreck left askew in the road is not left there for good: its driver slowly turns it back along the nearest
    /// lane and edges onto the lane's line, until it can rejoin. One beyond the reach of every lane waits for the tow.
    /// </summary>
    void Straighten(TrafficCarState car, float dt)
    {
        if (Lanes.NearestLane(car.Position, Vector2.Zero, StraightenReachMetres) is not { } near) return;
        Vector2 way = near.Lane.DirectionAt(near.S);
        float angle = MathF.Atan2(car.Heading.X * way.Y - car.Heading.Y * way.X, Vector2.Dot(car.Heading, way));
        float turn = Math.Clamp(angle, -StraightenRadPerSecond * dt, StraightenRadPerSecond * dt);
        car.Heading = Vector2.Normalize(Vector2.Transform(car.Heading, Matrix3x2.CreateRotation(turn)));
        Vector2 toLine = near.Lane.PointAt(near.S) - car.Position;
        float step = StraightenMetresPerSecond * dt;
        car.Position += toLine.Length() <= step ? toLine : Vector2.Normalize(toLine) * step;
    }

    /// <summary>Puts a knocked car that came to rest back under lane control where it stands, if it
    /// stands on a lane, faces along it and touches no other car.</summary>
    bool TryRejoin(TrafficCarState car)
    {
        Vector2 nose = car.Position + car.Heading * (car.Length / 2);
        // Just past a junction the nose is on the street's first metres and the tail still on the way through it.
        if (Lanes.NearestLane(nose, car.Heading, RejoinReachMetres) is not { } spot || spot.S < 0.5f || spot.S < car.Length + 0.5f && spot.Lane.Previous.Count == 0) return false;
        occupancy.Rebuild(cars);
        car.IsKnocked = false;   // not in its own way while the room is checked
        if (!IsRoomFor(spot.Lane, spot.S, car.Length, RejoinClearanceMetres, RejoinClearanceMetres)
            || !CarClearance.IsClearAhead(new GroundBox(spot.Lane.PointAt(spot.S - car.Length / 2), spot.Lane.DirectionAt(spot.S), car.Length, car.Width), external, RejoinClearanceMetres))
        {
            car.IsKnocked = true;
            return false;
        }
        car.Lane = spot.Lane;
        car.S = spot.S;
        TrailBack(car);
        car.Speed = 0;
        car.SpinRadPerSecond = 0;
        car.KnockVelocity = Vector2.Zero;
        occupancy.Rebuild(cars);
        return true;
    }

    /// <summary>Gives a car that starts near a lane's beginning the lane behind it for its tail.</summary>
    static void TrailBack(TrafficCarState car)
    {
        float trailing = car.Length - car.S;
        Lane lane = car.Lane;
        while (trailing > 0 && lane.Previous.Count > 0)
        {
            lane = lane.Previous[0];
            car.Behind.Add(lane);
            trailing -= lane.Length;
        }
    }

    void UpdatePose(TrafficCarState car)
    {
        if (car.IsKnocked) return;
        Vector2 front = PointBehindNose(car, 0), rear = PointBehindNose(car, car.Length);
        if (car.Overtaking is { } way)
        {
            front = way.PointAt(car.S);
            if (car.S >= car.Length) rear = way.PointAt(car.S - car.Length);
        }
        car.Position = (front + rear) / 2;
        Vector2 d = front - rear;
        car.Heading = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : car.Lane.DirectionAt(car.S);
    }

    /// <summary>The point on the car's lanes <paramref name="back"/> metres behind its nose.</summary>
    public static Vector2 PointBehindNose(TrafficCarState car, float back)
    {
        if (back <= car.S) return car.Lane.PointAt(car.S - back);
        float remaining = back - car.S;
        Lane last = car.Lane;
        foreach (Lane lane in car.Behind)
        {
            if (remaining <= lane.Length) return lane.PointAt(lane.Length - remaining);
            remaining -= lane.Length;
            last = lane;
        }
        return last.PointAt(0) - last.DirectionAt(0) * remaining;
    }
}
