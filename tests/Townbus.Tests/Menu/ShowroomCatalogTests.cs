/*
 * Tests the loading of the showroom line-up from JSON. The shipped file must agree with the scene
 * builder's bus names and with the pricing rules, while faulty text, fed to Parse directly, must
 * be refused with an InvalidDataException. Its message starts with the file name and, where one
 * entry is to blame, gives that entry's number counted from one.
 */
using Townbus.Game.Content;
using Townbus.Game.Content.Menu;

namespace Townbus.Tests.Menu;

public sealed class ShowroomCatalogTests
{
    [Fact]
    public void The_shipped_line_up_matches_the_bus_templates_and_rises_in_price_from_free()
    {
        IReadOnlyList<ShowroomBus> buses = ShowroomCatalog.LoadDefault();
        // The order is compared too, so reordering the file without the builder's name list fails
        // here.
        Assert.Equal(MenuSceneBuilder.ShowroomBusNames, buses.Select(b => b.Name));
        Assert.Equal(0, buses[0].Price);
        // Neighbours must rise strictly. As the first price is zero, this also makes all the later
        // ones positive.
        Assert.True(buses.Zip(buses.Skip(1)).All(p => p.First.Price < p.Second.Price));
        Assert.Equal(buses.Count, buses.Select(b => b.Title).Distinct().Count());
    }

    /// <summary>
    /// A valid first entry, put in place of the word GOOD in the cases below. It lets them reach a
    /// fault in the second bus without tripping the rule about the first.
    /// </summary>
    const string Good = """{ "name": "RCCBus1", "title": "A", "price": 0, "speed": 0.5, "handling": 0.5, "brakes": 0.5 }""";

    /// <summary>
    /// An unknown property and a fractional price are refused as an invalid file, whereas a missing
    /// or out-of-range value is reported against its bus.
    /// </summary>
    [Theory]
    [InlineData("""{ "buses": [] }""", "at least one bus")]
    [InlineData("""{ "buses": [ { "name": "RCCBus1", "title": "A", "price": 100, "speed": 0.5, "handling": 0.5, "brakes": 0.5 } ] }""", "bus 1 (\"RCCBus1\"): the first bus")]
    [InlineData("""{ "buses": [ GOOD, { "title": "B", "price": 10, "speed": 0.5, "handling": 0.5, "brakes": 0.5 } ] }""", "bus 2: \"name\" is missing")]
    [InlineData("""{ "buses": [ GOOD, { "name": "RCCBus1", "title": "B", "price": 10, "speed": 0.5, "handling": 0.5, "brakes": 0.5 } ] }""", "bus 2 (\"RCCBus1\"): the name is used twice")]
    [InlineData("""{ "buses": [ GOOD, { "name": "X", "title": "B", "price": -5, "speed": 0.5, "handling": 0.5, "brakes": 0.5 } ] }""", "bus 2 (\"X\"): \"price\"")]
    [InlineData("""{ "buses": [ GOOD, { "name": "X", "title": "B", "price": 5, "speed": 1.5, "handling": 0.5, "brakes": 0.5 } ] }""", "bus 2 (\"X\"): \"speed\" must be a rating")]
    [InlineData("""{ "buses": [ GOOD, { "name": "X", "title": "B", "price": 5, "speed": 0.5, "handling": 0.5 } ] }""", "bus 2 (\"X\"): \"brakes\"")]
    [InlineData("""{ "buses": [ GOOD, { "name": "X", "title": "B", "price": 5, "speed": 0.5, "handling": 0.5, "brakes": 0.5, "colour": 3 } ] }""", "not a valid showroom file")]
    [InlineData("""{ "buses": [ GOOD, { "name": "X", "title": "B", "price": 12.5, "speed": 0.5, "handling": 0.5, "brakes": 0.5 } ] }""", "not a valid showroom file")]
    [InlineData("""not json""", "not a valid showroom file")]
    public void A_faulty_line_up_is_refused_with_the_file_and_the_entry_named(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => ShowroomCatalog.Parse(json.Replace("GOOD", Good), "showroom.json"));
        Assert.StartsWith("showroom.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_by_its_path()
    {
        // A missing file must surface as InvalidDataException like other bad input, so a caller
        // has one exception type to handle.
        var e = Assert.Throws<InvalidDataException>(() => ShowroomCatalog.Load("/nonexistent/showroom.json"));
        Assert.StartsWith("/nonexistent/showroom.json: ", e.Message);
    }
}
