using Townbus.Engine;

namespace Townbus.Game.Content.Buses;

/// <summary>How a door's leaves move: a folding door turns its leaves inwards about their
/// hinges; a plug door pushes them out of the frame and slides them along the body.</summary>
public enum DoorStyle { Folding, Plug }

/// <summary>A door in the kerb-side wall: its name ("FrontDoor" …), centre along the bus,
/// clear width, how it opens and how many leaves it has (1 or 2).</summary>
public sealed record DoorDesign(string Name, float CenterZ, float WidthM, DoorStyle Style, int Leaves = 2)
{
    public float StartZ => CenterZ - WidthM / 2;
    public float EndZ => CenterZ + WidthM / 2;
}

/// <summary>A band of side glass from <paramref name="SillM"/> up to <paramref name="TopM"/>.</summary>
public sealed record WindowBand(float SillM, float TopM);

/// <summary>A painted stripe on both sides: centre, length, height, tilt in degrees.</summary>
public sealed record SideDecal(float CenterZ, float CenterY, float LengthM, float HeightM, float TiltDegrees, Color Color);

/// <summary>
/// The paint of a bus. The sides are painted in horizontal zones: <see cref="Lower"/> up to
/// <see cref="StripeBottomM"/>, <see cref="Stripe"/> up to <see cref="StripeTopM"/>,
/// <see cref="Main"/> up to <see cref="UpperFromM"/> and <see cref="Upper"/> above it.
/// </summary>
public sealed record BusLivery(
    Color Main, Color Lower, Color Stripe, Color Upper, Color Roof,
    Color Frame, Color Bumper, Color Seat, Color SeatBack, Color Floor,
    float StripeBottomM, float StripeTopM, float UpperFromM)
{
    public Color PaintAt(float y) =>
        y < StripeBottomM ? Lower : y < StripeTopM ? Stripe : y < UpperFromM ? Main : Upper;
}

/// <summary>
/// One bus of the fleet as data: measurements in metres (+Z forward, origin on the ground
/// under the middle of the wheelbase), glass, doors, paint and the few optional features
/// that make the models differ. <see cref="BusDesignRules.Validate"/> checks it on registration.
/// </summary>
public sealed record BusDesign
{
    public required string Name { get; init; }
    public required string DisplayName { get; init; }
    public required string Destination { get; init; }
    public required string RouteNumber { get; init; }

    public required float LengthM { get; init; }
    public required float WidthM { get; init; }
    /// <summary>Top of the roof shell; roof pods and units stand above it.</summary>
    public required float RoofM { get; init; }
    public required float WheelbaseM { get; init; }
    public required float FrontOverhangM { get; init; }
    public required float WheelRadiusM { get; init; }
    public required float TrackM { get; init; }

    /// <summary>Distance behind the rear axle of an extra axle (tag axle or the rear section's), 0 for none.</summary>
    public float ExtraAxleBehindM { get; init; }

    /// <summary>Height above the road of the underside of the body sides.</summary>
    public float SkirtM { get; init; } = 0.3f;
    public required float FloorM { get; init; }

    /// <summary>Window bands, lowest first; a second band makes an upper deck.</summary>
    public required WindowBand[] Windows { get; init; }
    /// <summary>Floor of the upper deck (only with two window bands).</summary>
    public float UpperFloorM { get; init; }
    public required float ScreenBottomM { get; init; }
    public required float ScreenTopM { get; init; }
    /// <summary>How far the top of the front face sits behind its foot: a raked, sleeker nose.</summary>
    public float RakeM { get; init; }
    public float RearWindowBottomM { get; init; }
    public bool SplitWindscreen { get; init; }
    public bool WindowTransoms { get; init; }
    public required float WindowPitchM { get; init; }
    public float CornerRadiusM { get; init; } = 0.14f;

    public required DoorDesign[] Doors { get; init; }

    /// <summary>Centre of the articulation bellows, measured from the front bumper; null for a rigid bus.</summary>
    public float? JointFromFrontM { get; init; }

    public int RoofBatteryPods { get; init; }
    public bool RoofAirCon { get; init; }
    public bool LuggageBays { get; init; }
    public bool HighBackSeats { get; init; }
    public required float SeatPitchM { get; init; }

    public required BusLivery Livery { get; init; }
    public SideDecal[] Decals { get; init; } = [];

    // Derived layout: every builder reads these, so the pieces line up.
    public float FrontAxleZ => WheelbaseM / 2;
    public float RearAxleZ => -WheelbaseM / 2;
    public float? ExtraAxleZ => ExtraAxleBehindM > 0 ? RearAxleZ - ExtraAxleBehindM : null;
    public float FrontZ => FrontAxleZ + FrontOverhangM;
    public float RearZ => FrontZ - LengthM;
    public float? JointZ => JointFromFrontM is float d ? FrontZ - d : null;
    public bool HasUpperDeck => Windows.Length > 1;
    public float HalfWidth => WidthM / 2;

    /// <summary>Top of the roof including what stands on it.</summary>
    public float HeightM => RoofM + (RoofBatteryPods > 0 ? BusGeometry.PodHeightM : RoofAirCon ? BusGeometry.AirConHeightM + 0.01f : BusGeometry.HatchHeightM);

    /// <summary>Half the clear width of a wheel opening: the tyre and a hand's breadth around it.</summary>
    public float ArchRadiusM => WheelRadiusM + 0.1f;
    public float ArchTopM => WheelRadiusM + ArchRadiusM + 0.03f;

    public IEnumerable<float> AxleZs()
    {
        yield return FrontAxleZ;
        yield return RearAxleZ;
        if (ExtraAxleZ is float z) yield return z;
    }

    /// <summary>Where the front face stands at height <paramref name="y"/>, allowing for the rake.</summary>
    public float FrontFaceZ(float y)
    {
        if (RakeM <= 0 || y <= ScreenBottomM) return FrontZ;
        return FrontZ - RakeM * Math.Min(1f, (y - ScreenBottomM) / (RoofM - ScreenBottomM));
    }
}
