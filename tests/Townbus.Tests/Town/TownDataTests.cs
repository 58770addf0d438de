/*
 * Pins down how the town's JSON is loaded and how the map is built from it, without starting a
 * host. The good case reads the shipped file and checks least sizes and counts. Each bad case
 * takes a fresh copy, spoils it in memory, turns it back into text for the loader and expects a
 * TownDataException whose message leads to the fault. TownMapDataTests then compares the map's
 * shapes and street graph with the same shipped town.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Town;

public sealed class TownDataTests
{
    /// <summary>
    /// Read and parsed anew at every call, since the bad cases edit the tree they get and must not
    /// spoil each other's.
    /// </summary>
    static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(TownData.DefaultPath))!.AsObject();

    static TownData Parse(JsonObject town) => TownData.Parse(town.ToJsonString(), "town.json");

    [Fact]
    public void The_shipped_town_is_big_enough_to_drive_around_with_its_signals_stops_fuel_and_river()
    {
        TownData town = TownData.Load(TownData.DefaultPath);
        var (minX, minZ, maxX, maxZ) = town.Bounds;
        Assert.True(maxX - minX >= 600f && maxZ - minZ >= 600f);
        Assert.True(town.SignalledIntersections.Count() >= 12);
        Assert.True(town.Stops.Count >= 16);
        Assert.True(town.FuelStations.Count >= 2);
        Assert.Contains(town.Blocks, b => b.Kind == BlockKind.Park);
        Assert.Contains(town.Blocks, b => b.Kind == BlockKind.Plaza);
        Assert.True(town.Water.QuayZ > maxZ - town.Road.PavementWidth);
        Assert.NotEmpty(town.Water.Slipways);
        // Same, not Equal: the stop must hold the very street object that the town finds at its
        // position.
        Assert.All(town.Stops, s => Assert.Same(s.Street, town.StreetAt(s.Position)));
    }

    /// <summary>
    /// Each row is a label, an edit and a piece of the expected message. Indices, names and
    /// coordinates rest on the shipped file, so reordering its lists or renaming entries means
    /// changing the rows too. An edit must leave its own fault as the one reported: the overlapping
    /// stop gets heading 0 as well as its new place at (-56, 10).
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadEntries => new()
    {
        { "unknown block kind", t => Block(t, 3)["kind"] = "mall", "blocks[3] \"Old Brewery\": unknown kind \"mall\"" },
        { "missing heading", t => Stop(t, 2).Remove("heading"), "stops[2] \"Market Square\": missing field \"heading\"" },
        { "stop on no street", t => Stop(t, 0)["position"] = new JsonArray(-20, 20), "stops[0] \"Central Station\": at (-20, 20) is on no street" },
        { "overlapping stops", t => { Stop(t, 1)["position"] = new JsonArray(-56, 10); Stop(t, 1)["heading"] = 0; }, "stops[1] \"Town Hall\": overlaps stop \"Central Station\"" },
        { "stop in the opposite lane", t => Stop(t, 0)["heading"] = 180, "stops[0] \"Central Station\": stands in the lane against the traffic" },
        { "stop across its street", t => Stop(t, 0)["heading"] = 90, "stops[0] \"Central Station\": heading 90 does not follow \"King Street\"" },
        { "stop in a junction", t => Stop(t, 0)["position"] = new JsonArray(-56, -58), "stops[0] \"Central Station\": stands in the junction of \"King Street\" and \"High Street\"" },
        { "unknown street", t => t["intersections"]![0]!["streets"]![0] = "Nowhere Road", "intersections[0]: names no street \"Nowhere Road\"" },
        { "parallel streets", t => t["intersections"]![0]!["streets"] = new JsonArray("Mill Lane", "King Street"), "intersections[0]: \"Mill Lane\" and \"King Street\" run the same way" },
        { "fuel on a park", t => t["fuelStations"]![0]!["block"] = "Alder Park", "fuelStations[0] \"Southgate Garage\": block \"Alder Park\" is not a fuel block" },
        { "fuel block without station", t => t["fuelStations"]!.AsArray().RemoveAt(1), "fuel block \"Dockside Fuel\" has no entry" },
        { "water over a street", t => t["water"]!["minZ"] = 250, "water: covers street" },
        { "slipway off the quay", t => t["water"]!["slipways"]![0]!["x"] = 5000, "water.slipways[0]: lies outside the quay" },
        { "street name twice", t => t["streets"]![1]!["name"] = "Mill Lane", "streets[1] \"Mill Lane\": another street has the same name" },
        { "text where a number belongs", t => Block(t, 0)["seed"] = "seven", "blocks[0] \"Southgate Garage\": field \"seed\" must be a whole number" },
        { "missing list", t => t.Remove("stops"), "missing list \"stops\"" },
    };

    /// <summary>
    /// Hands out the live node inside the tree, so an edit through it changes the town that is
    /// parsed afterwards.
    /// </summary>
    static JsonObject Block(JsonObject town, int index) => town["blocks"]![index]!.AsObject();
    static JsonObject Stop(JsonObject town, int index) => town["stops"]![index]!.AsObject();

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void Bad_data_is_refused_with_a_message_naming_the_file_and_the_entry(string fault, Action<JsonObject> spoil, string expected)
    {
        JsonObject town = Shipped();
        spoil(town);
        var e = Assert.Throws<TownDataException>(() => Parse(town));
        Assert.StartsWith("town.json: ", e.Message);
        Assert.True(e.Message.Contains(expected), $"{fault}: {e.Message}");
    }

    [Fact]
    public void A_file_that_is_not_json_or_not_there_is_reported_with_its_name()
    {
        Assert.StartsWith("town.json: is not valid JSON", Assert.Throws<TownDataException>(() => TownData.Parse("{ \"name\": ", "town.json")).Message);
        // A new GUID in the name keeps the path from matching a file that exists.
        string missing = Path.Combine(Path.GetTempPath(), "no-such-town-" + Guid.NewGuid().ToString("N") + ".json");
        Assert.StartsWith(missing, Assert.Throws<TownDataException>(() => TownData.Load(missing)).Message);
    }
}

public sealed class TownMapDataTests
{
    [Fact]
    public void The_map_shows_every_block_street_and_junction_and_routes_can_turn_at_every_junction()
    {
        TownData town = TownData.Load(TownData.DefaultPath);
        var map = TownMapData.Build(town);
        // Three kinds are counted together because a block may be drawn as any of them; the sum
        // must come to one shape a block.
        Assert.Equal(town.Blocks.Count, map.Shapes.Count(s => s.Kind is MapShapeKind.Block or MapShapeKind.Park or MapShapeKind.Building));
        Assert.Equal(town.Streets.Count, map.Shapes.Count(s => s.Kind == MapShapeKind.Road));
        Assert.Single(map.Shapes, s => s.Kind == MapShapeKind.Water);

        var graph = map.Streets;
        Assert.Equal(town.Intersections.Count, graph.Nodes.Count);
        foreach (TownIntersection junction in town.Intersections)
        {
            // AddNode serves as a lookup: it has to hand back the node already at this centre,
            // since a fresh one would have no neighbours and fail the count below. A junction with
            // three arms needs three neighbours.
            int node = graph.AddNode(junction.Centre);
            int arms = TravelDirections.All.Count(junction.HasArm);
            Assert.Equal(arms, graph.NeighboursOf(node).Count);
        }
        // A stop lies in a lane, not on the street's middle line, so it may be up to half the
        // road's width from the graph.
        Assert.All(town.Stops, s => Assert.True(Vector2.Distance(graph.NearestPointOnStreets(s.Position).Point, s.Position) <= town.Road.HalfWidth));
    }
}
