using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>
/// The two hard rules that no driving decision may break: a car is never left inside the bus (or
/// any body the game feeds in), and a car the bus knocks about stays on the street. A car the bus
/// has driven into is pushed out the shortest way that keeps it on the street, and moves off with
/// the bus's push; a sliding car stops at the edge of the street as at a kerb and a wall.
/// </summary>
internal sealed class CarClearance
{
    const float PushSlackMetres = 0.05f;
    const float KerbBounce = 0.2f;

    /// <summary>How much further than a slide the bus may shove a car it has pinned: over the
    /// pavement, but not beyond it.</summary>
    public const float ShoveBeyondReachMetres = 1.5f;

    readonly TrafficSimulation sim;
    readonly (Vector2 Direction, float Distance)[] pushes = new (Vector2, float)[4];

    public CarClearance(TrafficSimulation sim) => this.sim = sim;

    /// <summary>Pushes <paramref name="car"/> out of every external body it overlaps.</summary>
    public void PushOut(TrafficCarState car, IReadOnlyList<TrafficObstacle> external)
    {
        foreach (TrafficObstacle o in external)
        {
            if (Vector2.DistanceSquared(o.Position, car.Position) > Square((o.Length + o.Width + car.Length + car.Width) / 2)) continue;
            GroundBox body = GroundBox.Of(o), carBox = GroundBox.Of(car);
            if (!body.Overlaps(carBox)) continue;
            body.PushesOut(carBox, pushes);
            (Vector2 direction, float distance) = pushes[0];
            foreach ((Vector2 d, float depth) in pushes)
            {
                if (!sim.Lanes.IsOnStreet(car.Position + d * (depth + PushSlackMetres), ShoveBeyondReachMetres)) continue;
                (direction, distance) = (d, depth);
                break;
            }
            Vector2 carVelocity = car.IsKnocked ? car.KnockVelocity : car.Heading * car.Speed;
            float closing = Vector2.Dot(o.Velocity - carVelocity, direction);
            sim.Knock(car, direction * MathF.Max(0, closing), 0);
            car.Position += direction * (distance + PushSlackMetres);
        }
    }

    /// <summary>Keeps a knocked car's centre within the street's reach of a lane; its slide outwards stops there.</summary>
    public void KeepOnStreet(TrafficCarState car)
    {
        float reach = sim.Lanes.StreetReachMetres;
        if (sim.Lanes.NearestStreetPoint(car.Position) is not { } near)
        {
            car.KnockVelocity = Vector2.Zero;   // beyond every street: it cannot go further
            car.NeedsReplacement = true;
            return;
        }
        if (near.Distance <= reach) return;
        Vector2 outward = (car.Position - near.Point) / near.Distance;
        car.Position = near.Point + outward * reach;
        float away = Vector2.Dot(car.KnockVelocity, outward);
        if (away > 0) car.KnockVelocity -= outward * (away * (1 + KerbBounce));
        car.Speed = car.KnockVelocity.Length();
    }

    /// <summary>
    /// True when a car placed as <paramref name="box"/> would keep <paramref name="margin"/> clear of every external body in
    /// front of its tail. A body standing right behind it (the bus that bumped it, waiting) is no reason to stay: the car
    /// drives away from it.
    /// </summary>
    public static bool IsClearAhead(GroundBox box, IReadOnlyList<TrafficObstacle> external, float margin)
    {
        Vector2 tail = box.Centre - box.Heading * (box.Length / 2);
        foreach (TrafficObstacle o in external)
        {
            bool behind = Vector2.Dot(o.Position - tail, box.Heading) < -o.Length / 2 + margin;
            if (!behind && GroundBox.Of(o).Grown(margin).Overlaps(box)) return false;
        }
        return true;
    }

    static float Square(float x) => x * x;
}
