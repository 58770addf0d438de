namespace Townbus.Engine.Kits.Traffic;

/// <summary>The stretch of one lane that a car's body covers, as distances along that lane.</summary>
internal readonly record struct BodySpan(TrafficCarState Car, float Rear, float Front);

/// <summary>
/// Which cars cover which lanes this step, and which cars hold a claim on a way through an
/// intersection they are about to enter. A way is free when neither it nor any way it conflicts
/// with is covered or claimed by another car.
/// </summary>
internal sealed class LaneOccupancy
{
    readonly List<BodySpan>[] spans;
    readonly List<TrafficCarState>[] claims;
    readonly List<int> touched = new();

    public LaneOccupancy(LaneGraph graph)
    {
        spans = new List<BodySpan>[graph.Lanes.Count];
        claims = new List<TrafficCarState>[graph.Lanes.Count];
        for (int i = 0; i < spans.Length; i++) { spans[i] = new(); claims[i] = new(); }
    }

    public IReadOnlyList<BodySpan> On(Lane lane) => spans[lane.Id];

    public IReadOnlyList<TrafficCarState> ClaimsOn(Lane lane) => claims[lane.Id];

    public void Rebuild(IReadOnlyList<TrafficCarState> cars)
    {
        foreach (int id in touched) spans[id].Clear();
        touched.Clear();
        foreach (TrafficCarState car in cars)
        {
            if (car.IsKnocked) continue;
            Add(car.Lane, new BodySpan(car, Math.Max(0, car.S - car.Length), car.S));
            float trailing = car.Length - car.S;
            for (int i = 0; i < car.Behind.Count && trailing > 0; i++)
            {
                Lane lane = car.Behind[i];
                Add(lane, new BodySpan(car, Math.Max(0, lane.Length - trailing), lane.Length));
                trailing -= lane.Length;
            }
        }
    }

    void Add(Lane lane, BodySpan span)
    {
        if (spans[lane.Id].Count == 0) touched.Add(lane.Id);
        spans[lane.Id].Add(span);
    }

    public bool IsUsedByOther(Lane way, TrafficCarState car)
    {
        foreach (BodySpan span in spans[way.Id]) if (span.Car != car) return true;
        foreach (TrafficCarState c in claims[way.Id]) if (c != car) return true;
        return false;
    }

    /// <summary>True when <paramref name="car"/> may take <paramref name="way"/> without crossing another car's path.</summary>
    public bool IsFreeFor(Lane way, TrafficCarState car)
    {
        foreach (Lane other in way.Conflicts)
            if (IsUsedByOther(other, car)) return false;
        return true;
    }

    public void Claim(TrafficCarState car, Lane way)
    {
        if (car.Claim == way) return;
        Release(car);
        car.Claim = way;
        car.ClaimHeldSeconds = 0;
        claims[way.Id].Add(car);
    }

    public void Release(TrafficCarState car)
    {
        if (car.Claim is null) return;
        claims[car.Claim.Id].Remove(car);
        car.Claim = null;
    }
}
