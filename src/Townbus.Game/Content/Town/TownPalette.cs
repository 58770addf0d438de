/*
 * Holds the colours that the town's meshes carry in their vertices, parsed once from hex when the
 * class is first used. Arrays offer a choice for things that vary from one to the next, single
 * fields give one fixed colour. The town maps define colours of their own, so a change here does
 * not reach them.
 */
using Townbus.Engine;

namespace Townbus.Game.Content.Town;

/// <summary>The town's colours: warm brick and stone facades, painted render, dark slate roofs.</summary>
internal static class TownPalette
{
    /// <summary>
    /// The readonly arrays fix only the reference: writing to an element would change the colour
    /// for all later users.
    /// </summary>
    public static readonly Color[] Facades =
    [
        Color.FromHex("#a4553f"), Color.FromHex("#c9775a"), Color.FromHex("#7a4636"), Color.FromHex("#d8c19a"),
        Color.FromHex("#e9dfc6"), Color.FromHex("#f1ece1"), Color.FromHex("#b9b4aa"), Color.FromHex("#8fa7b8"),
        Color.FromHex("#a8b99a"), Color.FromHex("#d9a85e"), Color.FromHex("#e3c7b0"), Color.FromHex("#9c8f80"),
    ];

    public static readonly Color[] Towers =
    [
        Color.FromHex("#7f9fb8"), Color.FromHex("#9fb3bf"), Color.FromHex("#c2c6c4"), Color.FromHex("#8a97a3"), Color.FromHex("#d4cbbb"),
    ];

    public static readonly Color[] Awnings =
    [
        Color.FromHex("#b8342f"), Color.FromHex("#2f6f4e"), Color.FromHex("#27517a"), Color.FromHex("#d9932b"), Color.FromHex("#6b3b6e"), Color.FromHex("#e8e1d0"),
    ];

    public static readonly Color[] PitchedRoofs = [Color.FromHex("#8c3f2c"), Color.FromHex("#a2503a"), Color.FromHex("#4d5359"), Color.FromHex("#5e5048")];

    public static readonly Color Roof = Color.FromHex("#55585c");
    public static readonly Color RoofDetail = Color.FromHex("#8b8f92");
    public static readonly Color ShopGlass = Color.FromHex("#2c3a45");
    public static readonly Color Road = Color.FromHex("#a2a4a8");
    public static readonly Color Marking = Color.FromHex("#f2f2ee");
    public static readonly Color YellowMarking = Color.FromHex("#f1c232");
    public static readonly Color Kerb = Color.FromHex("#a9a79f");
    public static readonly Color Pavement = Color.FromHex("#cfc8bb");
    public static readonly Color Courtyard = Color.FromHex("#b3aa9a");
    public static readonly Color Grass = Color.FromHex("#7fae58");
    public static readonly Color ParkGrass = Color.FromHex("#6fa94c");
    /// <summary>
    /// Near and far tree meshes both take this colour, so the trunk does not change hue when one
    /// replaces the other.
    /// </summary>
    public static readonly Color Trunk = Color.FromHex("#5c4330");
    /// <summary>
    /// TownProps picks by random index over the array's length, so entries can be added freely, but
    /// an empty array would throw, and a new length or order recolours trees grown from the same
    /// seed. Crowns scale the pick from 0.82 at the bottom to 1.1 at the top.
    /// </summary>
    public static readonly Color[] Leaves = [Color.FromHex("#3f7a35"), Color.FromHex("#4f8a3a"), Color.FromHex("#5d9640"), Color.FromHex("#386b3a"), Color.FromHex("#6f9a3c")];
    public static readonly Color LampPost = Color.FromHex("#2d3b3a");
    public static readonly Color Metal = Color.FromHex("#3a3d40");
    public static readonly Color Wood = Color.FromHex("#8a5a36");
    public static readonly Color Stone = Color.FromHex("#8f8a80");
    public static readonly Color QuayStone = Color.FromHex("#7d776c");
    public static readonly Color Concrete = Color.FromHex("#bdbab2");
    public static readonly Color RiverBed = Color.FromHex("#3c4a3a");
    /// <summary>
    /// Conifers start from this colour and move 0.3 of the way towards a random leaf colour, so
    /// changing it shifts them too.
    /// </summary>
    public static readonly Color Hedge = Color.FromHex("#356b32");
}
