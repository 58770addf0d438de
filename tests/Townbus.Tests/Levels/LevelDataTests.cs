/*
 * Checks the shipped level data against the town's street map, and that the parser refuses bad
 * data with a message naming the level and field. The travel checks turn each plan into a list of
 * stops with Legs, plan a street route for each pair of neighbours, and derive metres or a careful
 * driver's seconds from it. The refusal tests spoil one value in a fresh copy of the level file
 * and parse that. No game host is started, so the class needs no host collection.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Game.Content.Levels;
using Townbus.Game.Content.Town;

namespace Townbus.Tests.Levels;

public sealed class LevelDataTests
{
    /// <summary>
    /// Static fields are set in the order they are written, and streets is built from town, so town
    /// must stay above it.
    /// </summary>
    static readonly TownData town = TownData.LoadDefault();
    static IReadOnlyList<LevelPlan> Shipped => LevelCatalog.LoadDefault(town);

    // A careful driver in the longest bus: about 18 km/h on average with the lights, slowing to a walk
    // for each turn, and each stop's three seconds in the bay, the cover, the doors and the dwell time.
    // The limits leave such a driver 20 to 40 % of the time.
    const float CarefulMetresPerSecond = 5f;
    /// <summary>
    /// Charged for each sharp change of direction in Seconds, on top of the time the distance
    /// takes.
    /// </summary>
    const float SecondsPerTurn = 12f;
    const float StopOverheadSeconds = 8f;
    // A full tank lasts about 830 m above 18 km/h (0.12 of the tank per metre).
    const float FullTankMetres = 100f / 0.12f;
    // Played one after another, the tank carried over runs low from the third level on: each level's
    // limit also holds the cheapest call at a fuel station on its way and the pull-in and out there.
    const int FirstLevelWithFuelCall = 3;
    /// <summary>
    /// Time spent at the station itself; the extra driving to reach it is worked out by
    /// FuelDetourSeconds.
    /// </summary>
    const float FuelCallSeconds = 20f;

    static readonly StreetGraph streets = TownMapData.Streets(town);

    /// <summary>
    /// Expects a stop name the town knows; an unknown one throws here instead of giving a position.
    /// </summary>
    static Vector2 At(string stop) => town.Stop(stop)!.Position;

    static float Metres(Vector2 from, Vector2 to) => RoutePlanner.Length(RoutePlanner.Plan(streets, from, to));

    /// <summary>Seconds for a careful driver from one point to another along the map's route.</summary>
    static float Seconds(Vector2 from, Vector2 to)
    {
        List<Vector2> route = RoutePlanner.Plan(streets, from, to);
        int turns = 0;
        Vector2? before = null;
        for (int i = 1; i < route.Count; i++)
        {
            // Points less than a metre apart are passed over: their direction means little, and
            // normalizing a zero step would give NaN.
            if (Vector2.Distance(route[i], route[i - 1]) < 1f) continue;
            Vector2 way = Vector2.Normalize(route[i] - route[i - 1]);
            // A dot product under 0.7 means a change of direction of more than about 45 degrees;
            // gentler bends cost nothing.
            if (before is Vector2 b && Vector2.Dot(b, way) < 0.7f) turns++;
            before = way;
        }
        // For example, 300 m with two turns takes 300 / 5 + 2 * 12 = 84 s.
        return RoutePlanner.Length(route) / CarefulMetresPerSecond + turns * SecondsPerTurn;
    }

    /// <summary>The stops a level drives between: where it starts (the last level's last stop), then its own.</summary>
    static List<string> Legs(LevelPlan plan) => [plan.Start.Stop, .. plan.Stops.Select(s => s.At)];

    /// <summary>
    /// Includes the metres the bus starts back from its first stop, which no leg covers.
    /// </summary>
    static float RouteMetres(LevelPlan plan)
    {
        List<string> stops = Legs(plan);
        float metres = plan.Start.BackMetres;
        for (int k = 1; k < stops.Count; k++) metres += Metres(At(stops[k - 1]), At(stops[k]));
        return metres;
    }

    /// <summary>
    /// Gives the middle of the block's edge that faces the street, as the point a driver heads for.
    /// The vector's Y holds the town's Z, so north is the largest Z.
    /// </summary>
    static Vector2 Forecourt(FuelStationSite station)
    {
        TownBlock b = station.Block;
        Vector2 middle = new((b.MinX + b.MaxX) / 2, (b.MinZ + b.MaxZ) / 2);
        return station.Frontage switch
        {
            CompassSide.North => middle with { Y = b.MaxZ },
            CompassSide.South => middle with { Y = b.MinZ },
            CompassSide.East => middle with { X = b.MaxX },
            _ => middle with { X = b.MinX },
        };
    }

    /// <summary>The fewest extra seconds a call at a fuel station adds to one of the level's legs.</summary>
    static float FuelDetourSeconds(LevelPlan plan)
    {
        List<string> stops = Legs(plan);
        // Stays infinite if there is no leg or station to try; the time-limit test then fails
        // instead of passing unnoticed.
        float best = float.PositiveInfinity;
        for (int k = 1; k < stops.Count; k++)
            foreach (FuelStationSite station in town.FuelStations)
            {
                Vector2 a = At(stops[k - 1]), b = At(stops[k]), f = Forecourt(station);
                // The extra time is both halves of the trip by way of the station less the direct
                // drive: 40 s + 50 s - 70 s = 20 s. It is held at zero so that a station can't
                // make a leg cheaper.
                best = Math.Min(best, Math.Max(0f, Seconds(a, f) + Seconds(f, b) - Seconds(a, b)));
            }
        return best;
    }

    static float CarefulSeconds(LevelPlan plan)
    {
        List<string> stops = Legs(plan);
        float seconds = plan.Start.BackMetres / CarefulMetresPerSecond + plan.Stops.Sum(s => s.DwellSeconds + StopOverheadSeconds);
        for (int k = 1; k < stops.Count; k++) seconds += Seconds(At(stops[k - 1]), At(stops[k]));
        // The fuel call is charged once per level, on whichever leg makes it cheapest.
        if (plan.Number >= FirstLevelWithFuelCall) seconds += FuelDetourSeconds(plan) + FuelCallSeconds;
        return seconds;
    }

    [Fact]
    public void Each_levels_time_limit_leaves_a_careful_driver_a_fifth_to_two_fifths_of_it()
    {
        foreach (LevelPlan plan in Shipped)
        {
            // The share of the limit left over: with a limit of 300 s, a careful drive of 210 s
            // leaves 0.3. The accepted band for that limit is 180 to 240 s.
            float left = 1f - CarefulSeconds(plan) / plan.CountdownSeconds;
            Assert.True(left is >= 0.2f and <= 0.4f, $"level {plan.Number}: {RouteMetres(plan):0} m, {plan.Stops.Count} stops and a fuel call {FuelDetourSeconds(plan):0} s out of the way leave {left:P0} of {plan.CountdownSeconds} s");
        }
    }

    [Fact]
    public void Each_level_starts_where_the_one_before_ended_and_every_leg_runs_with_the_stops()
    {
        // Level one has no level before it, so it starts at its own first stop; later levels must
        // not serve their starting stop again.
        Assert.Equal(Shipped[0].Stops[0].At, Shipped[0].Start.Stop);
        foreach ((LevelPlan before, LevelPlan next) in Shipped.Zip(Shipped.Skip(1)))
        {
            Assert.True(next.Start.Stop == before.Stops[^1].At && next.Start.BackMetres == 0, $"level {next.Number} starts at {next.Start.Stop}, {next.Start.BackMetres} m back; level {before.Number} ends at {before.Stops[^1].At}");
            Assert.DoesNotContain(next.Start.Stop, next.Stops.Select(s => s.At));
        }
        foreach (LevelPlan plan in Shipped)
        {
            List<string> stops = Legs(plan);
            for (int k = 1; k < stops.Count; k++)
            {
                // Level one's first leg begins and ends at the same stop, so it has no direction
                // to check.
                if (stops[k - 1] == stops[k]) continue;
                List<Vector2> route = RoutePlanner.Plan(streets, At(stops[k - 1]), At(stops[k]));
                string leg = $"level {plan.Number}: {stops[k - 1]} to {stops[k]}";
                // A dot product above 0.5 means the first stretch of road lies within 60 degrees
                // of the way the stop faces.
                Assert.True(Vector2.Dot(FirstStep(route), Heading(stops[k - 1])) > 0.5f, leg + " sets off against the stop's direction");
                // Walking the route backwards, the first step points away from the stop, so a
                // proper arrival gives a step opposite to the stop's heading.
                Assert.True(Vector2.Dot(FirstStep(Enumerable.Reverse(route).ToList()), Heading(stops[k])) < -0.5f, leg + " arrives against the stop's direction");
            }
        }
    }

    /// <summary>
    /// Skips steps of a metre or less. A route with no longer step gives zero, whose dot product is
    /// 0, so both direction checks fail on it.
    /// </summary>
    static Vector2 FirstStep(List<Vector2> route)
    {
        for (int i = 1; i < route.Count; i++)
            if (Vector2.Distance(route[i], route[i - 1]) > 1f) return Vector2.Normalize(route[i] - route[i - 1]);
        return Vector2.Zero;
    }

    /// <summary>
    /// Degrees count from +Z towards +X: 0 gives (0, 1) and 90 gives (1, 0), in the same X and Z
    /// layout as the route points.
    /// </summary>
    static Vector2 Heading(string stop)
    {
        float radians = town.Stop(stop)!.HeadingDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(radians), MathF.Cos(radians));
    }

    [Fact]
    public void The_first_five_levels_need_no_fuel_stop_and_the_last_ones_do()
    {
        // Slowing for junctions and bays burns less than the full-speed figure: a level of a tank's
        // length is finished on one.
        foreach (LevelPlan plan in Shipped)
        {
            float metres = RouteMetres(plan);
            // A full tank is about 833 m, so the early levels may be up to 850 m. Levels 6 to 9
            // may fall on either side.
            if (plan.Number <= 5) Assert.True(metres < 1.02f * FullTankMetres, $"level {plan.Number} is {metres:0} m long");
            if (plan.Number >= 10) Assert.True(metres > FullTankMetres, $"level {plan.Number} is only {metres:0} m long");
        }
    }

    [Fact]
    public void Fares_rise_from_about_300_to_about_1500_and_add_up_to_the_showroom()
    {
        int[] fares = Shipped.Select(p => p.Fare).ToArray();
        Assert.InRange(fares[0], 250, 350);
        Assert.InRange(fares[^1], 1400, 1600);
        // Each fare must be strictly higher than the one before; equal fares fail too.
        Assert.True(fares.Zip(fares.Skip(1)).All(pair => pair.Second > pair.First), string.Join(", ", fares));
        int showroom = Townbus.Game.Content.Menu.ShowroomCatalog.LoadDefault().Sum(b => b.Price);
        // The fares of all levels together must come within 300 of the price of all showroom
        // buses.
        Assert.InRange(fares.Sum(), showroom - 300, showroom + 300);
    }

    [Fact]
    public void Level_one_is_two_stops_for_the_tutorial_and_levels_grow_to_five()
    {
        Assert.Equal(["StopA", "StopB"], Shipped[0].Stops.Select(s => s.Template));
        Assert.Equal(5, Shipped.Max(p => p.Stops.Count));
        // A level may have one stop fewer than the level before it, but not two.
        Assert.True(Shipped.Zip(Shipped.Skip(1)).All(pair => pair.Second.Stops.Count >= pair.First.Stops.Count - 1));
    }

    /// <summary>
    /// Each row holds a label for the fault, a change made to the first level's JSON, and the text
    /// the error must contain. As only level one is spoiled, every expected text starts with that
    /// level.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadLevels => new()
    {
        { "an unknown stop", l => l["stops"]![1]!["at"] = "Nowhere Street", "level 1: stops[1].at: the town has no stop named \"Nowhere Street\"" },
        { "a missing dwell time", l => l["stops"]![0]!.AsObject().Remove("dwell"), "level 1: stops[0].dwell: missing dwell time" },
        { "a last stop naming none of the stations", l => l["lastStop"] = "NewStopF(Clone)", "level 1: lastStop: \"NewStopF(Clone)\" names none of the level's stations" },
        { "a fare out of range", l => l["fare"] = 99999, "level 1: fare: 99999 is outside 50 to 5000" },
        { "a time limit out of range", l => l["time"] = "0:10", "level 1: time: \"0:10\" is outside" },
        { "seconds past 59", l => l["time"] = "2:75", "level 1: time: \"2:75\" is not minutes and seconds" },
        { "an unknown template", l => l["stops"]![0]!["template"] = "StopZ", "level 1: stops[0].template: \"StopZ\" is not a station template" },
        { "no passengers", l => l["passengers"] = new JsonArray(), "level 1: passengers: a level needs at least one passenger" },
        { "stations a rule fixes given anyway", l => l["passengers"]![0]!["pick"] = "StopB(Clone)", "level 1: passengers[0]: this level gives the passenger its stations by rule" },
        { "a rider nobody picks up", l => { l["stops"]![0]!["template"] = "NewStopD"; }, "level 1: passengers[0]: boards at \"StopA(Clone)\", which the level does not serve" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Bad_level_data_is_refused_naming_the_level_and_the_field(string fault, Action<JsonObject> spoil, string expected)
    {
        // Parsed anew for each row, so one row's damage can't reach the next and the spoiled field
        // is the only difference from the shipped file.
        JsonObject file = JsonNode.Parse(File.ReadAllText(LevelCatalog.DefaultPath))!.AsObject();
        spoil(file["levels"]![0]!.AsObject());
        var error = Assert.Throws<LevelDataException>(() => LevelCatalog.Parse(file.ToJsonString(), "levels.json", town));
        // The message must open with the source name passed to Parse; the row's label is shown if
        // it doesn't.
        Assert.True(error.Message.StartsWith("levels.json: ", StringComparison.Ordinal), fault);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Extra_riders_on_the_last_levels_must_name_their_stations()
    {
        JsonObject file = JsonNode.Parse(File.ReadAllText(LevelCatalog.DefaultPath))!.AsObject();
        // Indexes count from zero: entry 11 is level 12, and passenger 6 is its seventh.
        file["levels"]![11]!["passengers"]![6]!.AsObject().Remove("drop");
        var error = Assert.Throws<LevelDataException>(() => LevelCatalog.Parse(file.ToJsonString(), "levels.json", town));
        Assert.Contains("level 12: passengers[6].drop: missing", error.Message);
    }
}
