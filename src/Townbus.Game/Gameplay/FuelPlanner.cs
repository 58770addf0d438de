using System.Numerics;
using Townbus.Engine.Kits.MiniMap;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Reckons the fuel the rest of a level takes, by the corner map's routes from stop to stop, and plans the call at the
/// fuel station that adds the least driving when the tank will not last. The bus must come along the station's street
/// with the forecourt on its right, so a route that would arrive the other way goes round by the junction behind it.
/// </summary>
public sealed class FuelPlanner(StreetGraph streets, IReadOnlyList<FuelStop> stations, float lane)
{
    // Routes are measured along the street middles and the bus wanders a little: some fuel in hand on top.
    const float MarginShare = 0.15f, MarginUnits = 5f;
    // A route that starts behind the bus needs a turn in the road; counted as this much more driving, it is taken only when nothing else will do.
    const float TurnRoundMetres = 400f;

    /// <summary>Lays out the corners on the way for the bus that drives it.</summary>
    public TurnPlanner? Turns { get; init; }

    /// <summary>The fuel, in tank units, for the way from <paramref name="here"/>, facing <paramref name="heading"/>, through every point given, in order.</summary>
    public float Needed(Vector2 here, Vector2 heading, IEnumerable<Vector2> stopsLeft, float fuelPerMetre)
        => Metres(here, heading, stopsLeft) * fuelPerMetre * (1f + MarginShare) + MarginUnits;

    /// <summary>
    /// The metres by road from <paramref name="here"/>, facing <paramref name="heading"/>, through every point given, in
    /// order, by the ways the bus drives: leaving the way it faces and reaching each stop along its side of the street,
    /// round the block where need be.
    /// </summary>
    public float Metres(Vector2 here, Vector2 heading, IEnumerable<Vector2> stopsLeft)
    {
        float metres = 0f;
        Vector2 from = here, facing = heading;
        foreach (Vector2 stop in stopsLeft)
        {
            List<Vector2> route = DirectedRoute.Plan(streets, from, facing, stop);
            metres += RoutePlanner.Length(route);
            if (route.Count >= 2 && Vector2.DistanceSquared(route[^1], route[^2]) > 1e-4f) facing = Vector2.Normalize(route[^1] - route[^2]);
            from = stop;
        }
        return metres;
    }

    /// <summary>Where the bus turns in at the fuel station nearest to <paramref name="from"/> by road.</summary>
    public Vector2 NearestApproach(Vector2 from)
        => stations.Select(s => s.Approach).MinBy(approach => RoutePlanner.Length(RoutePlanner.Plan(streets, from, approach)));

    /// <summary>The way to <paramref name="nextStop"/> by whichever station adds least; null when none can be reached the right way.</summary>
    public FuelCall? Plan(Vector2 here, Vector2 heading, Vector2 nextStop)
    {
        FuelCall? best = null;
        float bestCost = float.MaxValue;
        foreach (FuelStop station in stations)
        {
            List<Vector2> onwards = RoutePlanner.Plan(streets, station.Exit, nextStop);
            float onwardsCost = RoutePlanner.Length(onwards) + (StartsBehind(onwards, station.Direction) ? TurnRoundMetres : 0f);
            foreach (List<Vector2> route in RoutesIn(here, heading, station))
            {
                float cost = RoutePlanner.Length(route) + (StartsBehind(route, heading) ? TurnRoundMetres : 0f) + onwardsCost;
                if (cost >= bestCost) continue;
                bestCost = cost;
                best = Call(route, here, station);
            }
        }
        return best;
    }

    /// <summary>Routes to the station's approach that arrive along its street in its direction: straight there, or by a turn at the junction behind it.</summary>
    IEnumerable<List<Vector2>> RoutesIn(Vector2 here, Vector2 heading, FuelStop station)
    {
        Vector2 d = station.Direction, onStreet = station.StreetMiddle + d * Vector2.Dot(station.Approach - station.StreetMiddle, d);
        List<Vector2> straight = DirectedRoute.Leaving(streets, here, heading, station.Approach);
        if (straight.Count >= 2 && Vector2.Dot(Vector2.Normalize(straight[^1] - straight[^2]), d) > 0.5f) yield return straight;
        if (JunctionBehind(station) is not int behind) yield break;
        Vector2 junction = streets.Nodes[behind];
        foreach (int neighbour in streets.NeighboursOf(behind))
        {
            if (Vector2.Dot(Vector2.Normalize(streets.Nodes[neighbour] - junction), d) > 0.5f) continue;
            List<Vector2> toNeighbour = DirectedRoute.Leaving(streets, here, heading, streets.Nodes[neighbour]);
            // Coming to the neighbour through the junction itself would turn round there.
            if (toNeighbour.Count == 0 || toNeighbour.Count >= 2 && Vector2.DistanceSquared(toNeighbour[^2], junction) < 1f) continue;
            yield return [.. toNeighbour, junction, onStreet];
        }
    }

    /// <summary>The street junction last passed before the station's opening, driving its way.</summary>
    int? JunctionBehind(FuelStop station)
    {
        Vector2 d = station.Direction, middle = station.StreetMiddle;
        int? best = null;
        float nearest = float.MaxValue;
        for (int i = 0; i < streets.Nodes.Count; i++)
        {
            Vector2 offset = streets.Nodes[i] - middle;
            float ahead = Vector2.Dot(offset, d), across = MathF.Abs(offset.X * d.Y - offset.Y * d.X);
            if (across < 0.5f && ahead < -1f && -ahead < nearest) { nearest = -ahead; best = i; }
        }
        return best;
    }

    static bool StartsBehind(List<Vector2> route, Vector2 heading)
        => route.Count >= 2 && Vector2.DistanceSquared(route[0], route[1]) > 1f && Vector2.Dot(route[1] - route[0], heading) < 0f;

    FuelCall Call(List<Vector2> route, Vector2 here, FuelStop station)
    {
        LanePath toApproach = LanePath.Along(route, here, station.Approach, lane, Turns);
        LanePath path = toApproach.Then(station.Through());
        float pumps = path.Nearest(station.Pumps, toApproach.Length, path.Length).Along;
        return new FuelCall(station, path, pumps, toApproach.Length);
    }
}
