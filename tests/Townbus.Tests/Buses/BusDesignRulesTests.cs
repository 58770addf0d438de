/*
 * Checks that BusDesignRules accepts the whole fleet and refuses damaged designs with a message
 * naming the bus and the faulty entry. The damaged ones are made from valid designs by changing
 * one property each.
 */
using Townbus.Game.Content.Buses;

namespace Townbus.Tests.Buses;

public sealed class BusDesignRulesTests
{
    static readonly BusDesign Good = BusDesigns.MetroLowFloor;

    /// <summary>
    /// Pairs the entry the message must name with a design that breaks it. The with expressions
    /// make changed copies, so Good stays valid for the other rows.
    /// </summary>
    public static TheoryData<string, BusDesign> Broken => new()
    {
        { "TrackM", Good with { TrackM = 2.3f } },
        { "Doors \"MiddleDoor\"", Good with { Doors = [Good.Doors[0], Good.Doors[1] with { CenterZ = Good.RearAxleZ + 0.5f }, Good.Doors[2]] } },
        { "Doors \"FrontDoor\"", Good with { Doors = [Good.Doors[0] with { CenterZ = Good.FrontZ - 0.3f }, Good.Doors[1], Good.Doors[2]] } },
        { "Doors", Good with { Doors = [Good.Doors[0], Good.Doors[1]] } },
        { "Windows", Good with { Windows = [new(1.12f, 2.95f)] } },
        { "Windows", Good with { Windows = [new(0.9f, 2.6f)] } },
        { "Destination", Good with { Destination = "HARBOUR!" } },
        { "Livery", Good with { Livery = Good.Livery with { StripeBottomM = 1.5f, StripeTopM = 1.6f } } },
        { "Decals[0]", Good with { Decals = [new(-4.45f, 0.7f, 1.0f, 0.1f, 0f, Good.Livery.Stripe)] } },
        { "JointFromFrontM", BusDesigns.MetroArticulated with { JointFromFrontM = 8.4f } },
        { "UpperFloorM", BusDesigns.DoubleDecker with { UpperFloorM = 2.7f } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_design_is_refused_naming_the_bus_and_the_entry(string entry, BusDesign design)
    {
        var e = Assert.Throws<InvalidDataException>(() => BusDesignRules.Validate(design));
        Assert.StartsWith($"Bus \"RCCBus", e.Message);
        // The comma before and the colon after pin the whole entry name: "Doors" does not match a
        // message about one particular door.
        Assert.Contains($", {entry}:", e.Message);
    }

    [Fact]
    public void The_fleet_passes_its_own_checks() => Assert.All(BusDesigns.All, BusDesignRules.Validate);
}
