using System.Numerics;
using System.Text.Json.Nodes;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Game.Content.Levels;
using Townbus.Game.Content.Town;

namespace Townbus.Tests.Levels;

public sealed class LevelDataTests
{
    static readonly TownData town = TownData.LoadDefault();
    static IReadOnlyList<LevelPlan> Shipped => LevelCatalog.LoadDefault(town);

    // A careful driver: about 18 km/h on average with the lights, and each stop's three seconds in the
    // bay, the cover, the doors and the dwell time. The limits leave such a driver 20 to 40 % of the time.
    const float CarefulMetresPerSecond = 5f;
    const float StopOverheadSeconds = 8f;
    // A full tank lasts about 830 m above 18 km/h (0.12 of the tank per metre).
    const float FullTankMetres = 100f / 0.12f;

    static float RouteMetres(LevelPlan plan)
    {
        StreetGraph streets = TownMapData.Streets(town);
        Vector2 At(string stop) => town.Stop(stop)!.Position;
        float metres = plan.Start.BackMetres;
        for (int k = 1; k < plan.Stops.Count; k++)
            metres += RoutePlanner.Length(RoutePlanner.Plan(streets, At(plan.Stops[k - 1].At), At(plan.Stops[k].At)));
        return metres;
    }

    [Fact]
    public void Each_levels_time_limit_leaves_a_careful_driver_a_fifth_to_two_fifths_of_it()
    {
        foreach (LevelPlan plan in Shipped)
        {
            float needed = RouteMetres(plan) / CarefulMetresPerSecond + plan.Stops.Sum(s => s.DwellSeconds + StopOverheadSeconds);
            float left = 1f - needed / plan.CountdownSeconds;
            Assert.True(left is >= 0.2f and <= 0.4f, $"level {plan.Number}: {RouteMetres(plan):0} m and {plan.Stops.Count} stops leave {left:P0} of {plan.CountdownSeconds} s");
        }
    }

    [Fact]
    public void The_first_five_levels_need_no_fuel_stop_and_the_last_ones_do()
    {
        foreach (LevelPlan plan in Shipped)
        {
            float metres = RouteMetres(plan);
            if (plan.Number <= 5) Assert.True(metres < 0.85f * FullTankMetres, $"level {plan.Number} is {metres:0} m long");
            if (plan.Number >= 10) Assert.True(metres > FullTankMetres, $"level {plan.Number} is only {metres:0} m long");
        }
    }

    [Fact]
    public void Fares_rise_from_about_300_to_about_1500_and_add_up_to_the_showroom()
    {
        int[] fares = Shipped.Select(p => p.Fare).ToArray();
        Assert.InRange(fares[0], 250, 350);
        Assert.InRange(fares[^1], 1400, 1600);
        Assert.True(fares.Zip(fares.Skip(1)).All(pair => pair.Second > pair.First), string.Join(", ", fares));
        int showroom = Townbus.Game.Content.Menu.ShowroomCatalog.LoadDefault().Sum(b => b.Price);
        Assert.InRange(fares.Sum(), showroom - 300, showroom + 300);
    }

    [Fact]
    public void Level_one_is_two_stops_for_the_tutorial_and_levels_grow_to_five()
    {
        Assert.Equal(["StopA", "StopB"], Shipped[0].Stops.Select(s => s.Template));
        Assert.Equal(5, Shipped.Max(p => p.Stops.Count));
        Assert.True(Shipped.Zip(Shipped.Skip(1)).All(pair => pair.Second.Stops.Count >= pair.First.Stops.Count - 1));
    }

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
        JsonObject file = JsonNode.Parse(File.ReadAllText(LevelCatalog.DefaultPath))!.AsObject();
        spoil(file["levels"]![0]!.AsObject());
        var error = Assert.Throws<LevelDataException>(() => LevelCatalog.Parse(file.ToJsonString(), "levels.json", town));
        Assert.True(error.Message.StartsWith("levels.json: ", StringComparison.Ordinal), fault);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Extra_riders_on_the_last_levels_must_name_their_stations()
    {
        JsonObject file = JsonNode.Parse(File.ReadAllText(LevelCatalog.DefaultPath))!.AsObject();
        file["levels"]![11]!["passengers"]![6]!.AsObject().Remove("drop");
        var error = Assert.Throws<LevelDataException>(() => LevelCatalog.Parse(file.ToJsonString(), "levels.json", town));
        Assert.Contains("level 12: passengers[6].drop: missing", error.Message);
    }
}
