/*
 * Six fixed bus designs are built once, when the class is initialised, and gathered in All. Static
 * fields initialise in textual order, so All has to stay below the designs; placed above one, it
 * would hold null for it. Each row gives only source measurements, from which BusDesign derives
 * the z positions of axles, ends and joint. Changing a wheelbase, overhang or length therefore
 * shifts those positions, while door and decal centres stay where they are and need checking
 * against BusDesignRules.
 */
using Townbus.Engine;

namespace Townbus.Game.Content.Buses;

/// <summary>The fleet: one data row per bus of the showroom, in showroom order.</summary>
public static class BusDesigns
{
    /// <summary>
    /// Shortens the livery rows; it runs during static initialisation, so a colour that fails to
    /// parse would make the whole class unusable.
    /// </summary>
    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// The body runs from z 5.45 to -6.45. The floor at 0.85 m is still below the 1.13 m arch tops,
    /// so it is cut at the wheels. Without pods or air conditioning, the overall height is the roof
    /// plus a hatch, 3.11 m.
    /// </summary>
    public static readonly BusDesign CityClassic = new()
    {
        Name = "RCCBus1", DisplayName = "City Classic", Destination = "CITY CENTRE", RouteNumber = "12",
        LengthM = 11.9f, WidthM = 2.5f, RoofM = 3.05f, WheelbaseM = 5.8f, FrontOverhangM = 2.55f,
        WheelRadiusM = 0.5f, TrackM = 1.95f, FloorM = 0.85f,
        Windows = [new(1.4f, 2.5f)], ScreenBottomM = 1.15f, ScreenTopM = 2.5f, RearWindowBottomM = 1.6f,
        SplitWindscreen = true, WindowTransoms = true, WindowPitchM = 1.25f, CornerRadiusM = 0.12f,
        Doors = [new("FrontDoor", 4.55f, 1.1f, DoorStyle.Folding), new("RearDoor", -1.0f, 1.2f, DoorStyle.Folding)],
        SeatPitchM = 0.8f,
        Livery = new(Main: C("#c8202f"), Lower: C("#a81a28"), Stripe: C("#efe3c2"), Upper: C("#efe3c2"), Roof: C("#e9e6dd"),
            Frame: C("#1b1b1b"), Bumper: C("#2b2b2b"), Seat: C("#7b3b2a"), SeatBack: C("#5c2a20"), Floor: C("#6b6b5f"),
            StripeBottomM: 1.18f, StripeTopM: 1.3f, UpperFromM: 2.5f),
    };

    /// <summary>
    /// The rear door spans z -5.0 to -3.9, behind the rear wheel opening, which ends at -3.53. The
    /// tilted decal fills the wall behind that door, reaching forward to about -5.16, so moving
    /// either one needs a look at the other.
    /// </summary>
    public static readonly BusDesign MetroLowFloor = new()
    {
        Name = "RCCBus2", DisplayName = "Metro Low-Floor", Destination = "HARBOUR", RouteNumber = "24",
        LengthM = 12.0f, WidthM = 2.55f, RoofM = 3.0f, WheelbaseM = 5.9f, FrontOverhangM = 2.7f,
        WheelRadiusM = 0.48f, TrackM = 2.0f, FloorM = 0.34f,
        Windows = [new(1.12f, 2.62f)], ScreenBottomM = 1.0f, ScreenTopM = 2.5f, RakeM = 0.18f, RearWindowBottomM = 1.7f,
        WindowPitchM = 1.45f, RoofAirCon = true,
        Doors = [new("FrontDoor", 4.7f, 1.2f, DoorStyle.Plug), new("MiddleDoor", -0.2f, 1.25f, DoorStyle.Plug), new("RearDoor", -4.45f, 1.1f, DoorStyle.Plug)],
        SeatPitchM = 0.78f,
        Livery = new(Main: C("#f2f4f5"), Lower: C("#1d4f9c"), Stripe: C("#2aa7e0"), Upper: C("#f2f4f5"), Roof: C("#f7f7f7"),
            Frame: C("#111418"), Bumper: C("#23272b"), Seat: C("#2c4f8f"), SeatBack: C("#1f3a6b"), Floor: C("#5a5f66"),
            StripeBottomM: 0.85f, StripeTopM: 0.95f, UpperFromM: 2.62f),
        Decals = [new(-5.65f, 0.72f, 1.0f, 0.12f, 18f, C("#2aa7e0"))],
    };

    /// <summary>
    /// The joint centre falls at z 5.65 - 9.95 = -4.3, so the bellows take -4.75 to -3.85, just
    /// behind the rear wheel opening that ends at -3.53. The extra axle at -9.35 and the rear door
    /// both belong to the section behind the joint.
    /// </summary>
    public static readonly BusDesign MetroArticulated = new()
    {
        Name = "RCCBus3", DisplayName = "Metro Articulated", Destination = "AIRPORT", RouteNumber = "7X",
        LengthM = 18.0f, WidthM = 2.55f, RoofM = 3.0f, WheelbaseM = 5.9f, FrontOverhangM = 2.7f, ExtraAxleBehindM = 6.4f,
        WheelRadiusM = 0.48f, TrackM = 2.0f, FloorM = 0.34f,
        Windows = [new(1.12f, 2.62f)], ScreenBottomM = 1.0f, ScreenTopM = 2.5f, RakeM = 0.18f, RearWindowBottomM = 1.7f,
        WindowPitchM = 1.45f, RoofAirCon = true, JointFromFrontM = 9.95f,
        Doors = [new("FrontDoor", 4.7f, 1.2f, DoorStyle.Plug), new("MiddleDoor", -0.2f, 1.25f, DoorStyle.Plug), new("RearDoor", -6.4f, 1.25f, DoorStyle.Plug)],
        SeatPitchM = 0.78f,
        Livery = new(Main: C("#f4c20d"), Lower: C("#3b3f45"), Stripe: C("#1a1a1a"), Upper: C("#f4c20d"), Roof: C("#e8e8e8"),
            Frame: C("#15171a"), Bumper: C("#2a2d31"), Seat: C("#c0392b"), SeatBack: C("#922b21"), Floor: C("#4d5359"),
            StripeBottomM: 0.9f, StripeTopM: 0.98f, UpperFromM: 2.62f),
    };

    /// <summary>
    /// The second window band is what makes this a double-decker, and UpperFloorM has to lie
    /// between the two bands. The stripe from 2.2 to 2.32 m uses the same strip of wall between
    /// them, and the upper paint starts just above the top glass.
    /// </summary>
    public static readonly BusDesign DoubleDecker = new()
    {
        Name = "RCCBus4", DisplayName = "Double Decker", Destination = "OLD TOWN", RouteNumber = "36",
        LengthM = 11.2f, WidthM = 2.55f, RoofM = 4.3f, WheelbaseM = 5.9f, FrontOverhangM = 2.3f,
        WheelRadiusM = 0.5f, TrackM = 2.0f, FloorM = 0.36f,
        Windows = [new(1.15f, 2.08f), new(2.6f, 3.95f)], UpperFloorM = 2.4f,
        ScreenBottomM = 1.05f, ScreenTopM = 2.02f, RearWindowBottomM = 1.5f, WindowPitchM = 1.15f, CornerRadiusM = 0.2f,
        Doors = [new("FrontDoor", 4.4f, 1.1f, DoorStyle.Plug), new("RearDoor", -0.9f, 1.2f, DoorStyle.Plug)],
        SeatPitchM = 0.76f,
        Livery = new(Main: C("#1f3b73"), Lower: C("#1f3b73"), Stripe: C("#f2b632"), Upper: C("#e9edf2"), Roof: C("#e9edf2"),
            Frame: C("#101318"), Bumper: C("#1c1f24"), Seat: C("#8e1b3a"), SeatBack: C("#6d1530"), Floor: C("#5d5a54"),
            StripeBottomM: 2.2f, StripeTopM: 2.32f, UpperFromM: 4.0f),
    };

    /// <summary>
    /// The floor at 1.35 m clears the 1.17 m arch tops, so the interior needs neither floor
    /// cut-outs nor raised seats over the wheels. The extra axle stands at z -4.65 and its opening
    /// ends at -5.27; both decals start behind that, the longer one at about -5.40.
    /// </summary>
    public static readonly BusDesign IntercityCoach = new()
    {
        Name = "RCCBus5", DisplayName = "Intercity Coach", Destination = "INTERCITY", RouteNumber = "X9",
        LengthM = 12.9f, WidthM = 2.55f, RoofM = 3.6f, WheelbaseM = 6.4f, FrontOverhangM = 2.65f, ExtraAxleBehindM = 1.45f,
        WheelRadiusM = 0.52f, TrackM = 2.0f, SkirtM = 0.32f, FloorM = 1.35f,
        Windows = [new(1.75f, 3.15f)], ScreenBottomM = 1.05f, ScreenTopM = 3.1f, RakeM = 0.45f, RearWindowBottomM = 2.0f,
        WindowPitchM = 1.6f, RoofAirCon = true, LuggageBays = true, HighBackSeats = true, CornerRadiusM = 0.16f,
        Doors = [new("FrontDoor", 4.8f, 0.9f, DoorStyle.Plug, Leaves: 1), new("RearDoor", -0.3f, 0.9f, DoorStyle.Plug, Leaves: 1)],
        SeatPitchM = 0.86f,
        Livery = new(Main: C("#f5f5f2"), Lower: C("#2b2f36"), Stripe: C("#d35400"), Upper: C("#f5f5f2"), Roof: C("#fafafa"),
            Frame: C("#101215"), Bumper: C("#22252a"), Seat: C("#3b4a5a"), SeatBack: C("#2f3b48"), Floor: C("#3a3a3a"),
            StripeBottomM: 1.5f, StripeTopM: 1.62f, UpperFromM: 3.15f),
        Decals = [new(-6.1f, 1.02f, 1.4f, 0.14f, 12f, C("#d35400")), new(-6.1f, 1.3f, 1.3f, 0.08f, 12f, C("#c0392b"))],
    };

    /// <summary>
    /// Battery pods decide the overall height, 3.0 + 0.34 = 3.34 m. The decals have little room:
    /// the longer one ends about 3 cm short of the rear corner limit at z -6.27, and the upper one
    /// stays about 4 cm below the sill.
    /// </summary>
    public static readonly BusDesign ElectricLine = new()
    {
        Name = "RCCBus6", DisplayName = "E-Line Electric", Destination = "GREEN LINE", RouteNumber = "E1",
        LengthM = 12.2f, WidthM = 2.55f, RoofM = 3.0f, WheelbaseM = 6.0f, FrontOverhangM = 2.75f,
        WheelRadiusM = 0.48f, TrackM = 2.0f, FloorM = 0.34f,
        Windows = [new(1.1f, 2.66f)], ScreenBottomM = 1.0f, ScreenTopM = 2.5f, RakeM = 0.25f, RearWindowBottomM = 1.4f,
        WindowPitchM = 1.5f, RoofBatteryPods = 3, CornerRadiusM = 0.18f,
        Doors = [new("FrontDoor", 4.75f, 1.1f, DoorStyle.Plug), new("MiddleDoor", -0.25f, 1.25f, DoorStyle.Plug), new("RearDoor", -4.55f, 1.1f, DoorStyle.Plug)],
        SeatPitchM = 0.78f,
        Livery = new(Main: C("#f4f7f6"), Lower: C("#008c8c"), Stripe: C("#7dc242"), Upper: C("#f4f7f6"), Roof: C("#e9f0ef"),
            Frame: C("#0f1514"), Bumper: C("#1d2423"), Seat: C("#1f8a7a"), SeatBack: C("#16665a"), Floor: C("#55605e"),
            StripeBottomM: 0.95f, StripeTopM: 1.04f, UpperFromM: 2.66f),
        Decals = [new(-5.75f, 0.7f, 1.0f, 0.12f, 18f, C("#7dc242")), new(-5.7f, 0.9f, 0.8f, 0.07f, 18f, C("#008c8c"))],
    };

    /// <summary>Every bus, in showroom order.</summary>
    public static readonly IReadOnlyList<BusDesign> All = [CityClassic, MetroLowFloor, MetroArticulated, DoubleDecker, IntercityCoach, ElectricLine];
}
