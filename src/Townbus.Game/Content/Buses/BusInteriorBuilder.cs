/*
 * Building the saloon adds boxes, bars and glass to the mesh targets and collects the passenger
 * seat points in one list. Build lays the floor and cab first, then the stairs, because their z
 * range decides where seats and the upper floor slabs may go, and then fills each deck with seats.
 * The cab is placed from the driver's eye height, which sets the dashboard top and through it the
 * dashboard's rear face, the seat and the steering wheel. Build is meant to run once per instance:
 * a second call would add the geometry and seat points again.
 */
using System.Numerics;
using Townbus.Engine;
using static Townbus.Game.Content.Buses.BusGeometry;

namespace Townbus.Game.Content.Buses;

/// <summary>
/// The saloon: floors, the driver's cab, stairs, grab poles and the seats, with one seat point
/// per seat (on the deck floor at the seat's middle, facing the way the seat faces).
/// </summary>
sealed class BusInteriorBuilder(BusDesign d, BusMeshTargets to)
{
    const float SeatWidthM = 0.44f;
    /// <summary>
    /// Measured back from the foot of the front face; lower-deck seats and stairs start behind it.
    /// </summary>
    const float CabLengthM = 1.95f;
    const float DriverPlatformM = 0.22f;
    const float EyeShareOfScreen = 0.55f, EyeAboveDashM = 0.4f, EyeBehindDashM = 0.55f;
    static readonly Color PoleYellow = Color.FromHex("#f2c200");
    static readonly Color DashGrey = Color.FromHex("#5b6068");
    static readonly Color SeatFrame = Color.FromHex("#7d8389");

    /// <summary>
    /// Filled by AddSeat in build order, lower deck before upper, and returned by Build as the same
    /// list.
    /// </summary>
    readonly List<Vector3> seats = new();
    float Inner => d.HalfWidth - WallM;
    float WallTop => d.RoofM - RoofShellM;
    /// <summary>
    /// Used as a sign along X: it is compared exactly with the -1 and 1 of the seat loops, and its
    /// negative is the driver's side.
    /// </summary>
    float DoorSide => BusShellBuilder.DoorSideX;

    /// <summary>The driver sits on the side away from the doors.</summary>
    public float DriverX => -DoorSide * (d.HalfWidth - 0.62f);
    /// <summary>
    /// The driver's eye is a little above the middle of the windscreen and close to it, so the
    /// glass fills the view with the road, not the header or the dashboard.
    /// </summary>
    public float EyeM => MathF.Max(d.ScreenBottomM + EyeShareOfScreen * (d.ScreenTopM - d.ScreenBottomM), d.FloorM + DriverPlatformM + 0.85f);

    // The dashboard stays below the driver's line of sight down to the road.
    float DashTopM => Math.Clamp(EyeM - EyeAboveDashM, d.FloorM + 0.6f, d.FloorM + 1.1f);
    /// <summary>
    /// Taken at the dashboard's top, where a raked nose lies further back than at its foot. On the
    /// City Classic the eye is at 1.92 m and the top at 1.52 m, which gives 5.45 - 0.06 - 0.55 =
    /// 4.84.
    /// </summary>
    public float DashBackZ => d.FrontFaceZ(DashTopM) - WallM - 0.55f;
    public Vector3 DriverEye => new(DriverX, EyeM, DashBackZ - EyeBehindDashM);

    public IReadOnlyList<Vector3> Build()
    {
        BuildFloor();
        BuildCab();
        (float, float)? stairs = d.HasUpperDeck ? BuildStairs() : null;
        BuildDeck(d.FloorM, d.FrontZ - CabLengthM, lowerDeck: true, stairs);
        if (d.HasUpperDeck)
        {
            // The stairs have a value here because the same HasUpperDeck test built them.
            BuildUpperFloor(stairs!.Value);
            BuildDeck(d.UpperFloorM, d.FrontFaceZ(d.UpperFloorM) - WallM - 0.35f, lowerDeck: false, stairs);
        }
        return seats;
    }

    void BuildFloor()
    {
        // Only a floor below the arch tops is cut at the wheels; a higher one passes over them in
        // one piece.
        var holes = d.FloorM < d.ArchTopM ? BusDesignRules.WheelOpenings(d).ToList() : [];
        foreach ((float z0, float z1) in Without(d.RearZ + WallM, d.FrontFaceZ(d.FloorM) - WallM, holes))
            to.Interior.Block(new Vector3(-Inner, d.FloorM - 0.02f, z0), new Vector3(Inner, d.FloorM, z1), d.Livery.Floor);
    }

    void BuildCab()
    {
        float dashTop = DashTopM;
        float front = d.FrontFaceZ(dashTop) - WallM - 0.02f;
        to.Interior.Block(new Vector3(-Inner, d.FloorM, DashBackZ), new Vector3(Inner, dashTop, front), DashGrey);
        float x = DriverX;
        to.Interior.Block(new Vector3(x - 0.45f, d.FloorM, DashBackZ - 1.2f), new Vector3(x + 0.45f, d.FloorM + DriverPlatformM, DashBackZ), Color.FromHex("#3a3d40"));
        // No seat point is asked for, so passengers are not given the driver's seat.
        AddSeat(new Vector3(x, d.FloorM + DriverPlatformM, DashBackZ - 0.95f), highBack: true, Color.FromHex("#303338"), Color.FromHex("#23262a"));
        BuildSteeringWheel(new Vector3(x, EyeM - 0.55f, DashBackZ - 0.2f));
        // A glazed screen behind the driver.
        float screenZ = DashBackZ - 1.25f;
        to.Glass.AddBox(new Vector3(x + DoorSide * 0.05f, d.FloorM + 1.1f, screenZ), new Vector3(0.9f, 1.3f, GlassM), BusShellBuilder.GlassTint, skipBottom: false);
    }

    /// <summary>A rim of short bars round a hub, lying nearly flat, so the driver's view passes over it.</summary>
    void BuildSteeringWheel(Vector3 center)
    {
        const int bars = 12;
        const float radius = 0.24f;
        Color black = Color.FromHex("#141414");
        // The wheel's axis leans about 30 degrees from vertical towards the driver; u and w span
        // the plane of the rim.
        var axis = Vector3.Normalize(new Vector3(0, 0.85f, -0.5f));
        Vector3 u = Vector3.UnitX, w = Vector3.Normalize(Vector3.Cross(axis, u));
        for (int i = 0; i < bars; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / bars;
            Vector3 at = center + (u * MathF.Cos(a) + w * MathF.Sin(a)) * radius;
            Vector3 tangent = -u * MathF.Sin(a) + w * MathF.Cos(a);
            // Each bar is a twelfth of the circumference plus 1 cm, about 0.136 m, so that
            // neighbours meet without gaps.
            to.InteriorDetail.Oriented(at, new Vector3(0.035f, 0.035f, MathF.Tau * radius / bars + 0.01f), tangent, axis, black);
        }
        to.InteriorDetail.AddCylinder(center, axis, 0.05f, 0.05f, 8, black);
        to.InteriorDetail.Oriented(center - axis * 0.25f, new Vector3(0.07f, 0.07f, 0.5f), axis, Vector3.UnitZ, black);
    }

    (float From, float To) BuildStairs()
    {
        // A straight stair on the driver's side behind the cab, rising towards the front.
        const int steps = 8;
        float to0 = d.FrontZ - CabLengthM - 0.1f, from0 = to0 - 2.2f;
        // Dividing by one more than the steps leaves a last rise onto the upper floor: from 0.36
        // to 2.4 m there are nine rises of about 0.227 m, and the top tread lies at about 2.17 m.
        float side = -DoorSide, run = (to0 - from0) / steps, rise = (d.UpperFloorM - d.FloorM) / (steps + 1);
        float xa = side * Inner, xb = side * 0.1f;
        for (int k = 0; k < steps; k++)
        {
            float z0 = from0 + k * run;
            // Each block reaches forward to the top of the stair, so the steps stack into a solid
            // flight with nothing open beneath.
            to.Interior.Block(new Vector3(Math.Min(xa, xb), d.FloorM, z0), new Vector3(Math.Max(xa, xb), d.FloorM + rise * (k + 1), to0), Color.FromHex("#4a4d50"));
            to.InteriorDetail.Block(new Vector3(Math.Min(xa, xb), d.FloorM + rise * (k + 1), z0), new Vector3(Math.Max(xa, xb), d.FloorM + rise * (k + 1) + 0.01f, z0 + 0.04f), PoleYellow);
        }
        to.InteriorDetail.Post(xb, from0, d.FloorM, d.UpperFloorM + 1.0f, 0.025f, 6, PoleYellow);
        return (from0, to0);
    }

    void BuildUpperFloor((float From, float To) stairs)
    {
        // BuildDeck subtracts the same 0.14 m to find the lower deck's ceiling, so the two must
        // change together.
        float y0 = d.UpperFloorM - 0.14f, y1 = d.UpperFloorM;
        float front = d.FrontFaceZ(y1) - WallM, rear = d.RearZ + WallM;
        float side = -DoorSide;
        to.Interior.Block(new Vector3(-Inner, y0, rear), new Vector3(Inner, y1, stairs.From), d.Livery.Floor, withBottom: true);
        to.Interior.Block(new Vector3(-Inner, y0, stairs.To), new Vector3(Inner, y1, front), d.Livery.Floor, withBottom: true);
        // From the wall opposite the stairs to their inner edge; with the slabs behind and ahead,
        // this leaves the stairwell open.
        float xa = -side * Inner, xb = side * 0.1f;
        to.Interior.Block(new Vector3(Math.Min(xa, xb), y0, stairs.From), new Vector3(Math.Max(xa, xb), y1, stairs.To), d.Livery.Floor, withBottom: true);
        to.Interior.Face(new Vector3(-Inner, y0 - 0.003f, rear), new Vector3(Inner, y0 - 0.003f, rear), new Vector3(Inner, y0 - 0.003f, front), new Vector3(-Inner, y0 - 0.003f, front), -Vector3.UnitY, Color.FromHex("#e6e6e0"));
    }

    void BuildDeck(float floor, float frontLimit, bool lowerDeck, (float From, float To)? stairs)
    {
        float pitch = d.SeatPitchM;
        float benchZ = d.RearZ + WallM + 0.42f;
        float ceiling = lowerDeck && d.HasUpperDeck ? d.UpperFloorM - 0.14f : WallTop;
        int row = 0;
        // Rows run from front to back and stop short of the rear bench. On the City Classic they
        // start at z 3.1 and the eleventh, at -4.9, is the last. The row count also rises where no
        // pair fits, so poles keep to alternate positions.
        for (float z = frontLimit - pitch / 2; z - pitch / 2 > benchZ + 0.35f; z -= pitch, row++)
            foreach (float side in new[] { -1f, 1f })
            {
                if (!PairFits(z, side, lowerDeck, stairs)) continue;
                // Seats over a wheel stand 1 cm above the arch top, on a box that fills the height
                // down to the floor.
                float baseY = lowerDeck && OverWheel(z) ? d.ArchTopM + 0.01f : floor;
                if (baseY > floor + 0.01f)
                    to.Interior.Block(new Vector3(side > 0 ? Inner - 2 * SeatWidthM - 0.05f : -Inner, floor, z - 0.35f), new Vector3(side > 0 ? Inner : -Inner + 2 * SeatWidthM + 0.05f, baseY, z + 0.3f), d.Livery.Floor.Scaled(0.8f));
                for (int k = 0; k < 2; k++)
                    AddSeat(new Vector3(side * (Inner - 0.05f - SeatWidthM * (k + 0.5f)), baseY, z), d.HighBackSeats, d.Livery.Seat, d.Livery.SeatBack, seatPoint: true);
                if (!d.HighBackSeats && row % 2 == 0)
                    to.InteriorDetail.Post(side * (Inner - 0.07f - 2 * SeatWidthM), z + 0.32f, baseY, ceiling, 0.02f, 6, PoleYellow);
            }
        // Five seats across the back, centred on the bus. On the lower deck they are raised 0.3 m
        // to stand on the platform built below.
        for (int k = 0; k < 5; k++)
            AddSeat(new Vector3((k - 2) * SeatWidthM, floor + (lowerDeck ? 0.3f : 0f), benchZ), d.HighBackSeats, d.Livery.Seat, d.Livery.SeatBack, seatPoint: true);
        if (lowerDeck) to.Interior.Block(new Vector3(-Inner, floor, d.RearZ + WallM), new Vector3(Inner, floor + 0.3f, benchZ + 0.3f), d.Livery.Floor.Scaled(0.8f));
        Color rail = d.HighBackSeats ? Color.FromHex("#9aa0a6") : PoleYellow;
        foreach (float x in new[] { -0.38f, 0.38f })
            to.InteriorDetail.AddCylinder(new Vector3(x, ceiling - (d.HighBackSeats ? 0.32f : 0.12f), (frontLimit + benchZ) / 2), Vector3.UnitZ, 0.018f, frontLimit - benchZ, 6, rail);
    }

    /// <summary>
    /// Tells whether a pair centred at z stays clear of the bellows, the stairs and the doors. The
    /// stairs block the driver's side on both decks, since the upper floor is open there; doors
    /// matter only on the lower deck. The margins allow for the seats' depth and some legroom.
    /// </summary>
    bool PairFits(float z, float side, bool lowerDeck, (float From, float To)? stairs)
    {
        if (d.JointZ is float j && MathF.Abs(z - j) < JointLengthM / 2 + 0.45f) return false;
        if (stairs is (float s0, float s1) && side == -DoorSide && z > s0 - 0.45f && z < s1 + 0.3f) return false;
        if (!lowerDeck) return true;
        if (side == DoorSide && d.Doors.Any(x => z > x.StartZ - 0.5f && z < x.EndZ + 0.4f)) return false;
        return true;
    }

    /// <summary>
    /// The 0.3 m margin catches seats whose centre is beside the opening but whose cushion or legs
    /// would reach over it.
    /// </summary>
    bool OverWheel(float z) => d.FloorM < d.ArchTopM && BusDesignRules.WheelOpenings(d).Any(o => z > o.From - 0.3f && z < o.To + 0.3f);

    /// <summary>A seat facing forward (+Z) standing at <paramref name="at"/>; its point is added when it can take a passenger.</summary>
    void AddSeat(Vector3 at, bool highBack, Color cushion, Color back, bool seatPoint = false)
    {
        // Narrower than the seat spacing, leaving 4 cm between neighbours.
        float w = SeatWidthM - 0.04f;
        to.Interior.AddBox(at + new Vector3(0, SeatCushionM - 0.05f, 0.02f), new Vector3(w, 0.1f, 0.42f), cushion);
        to.InteriorDetail.AddBox(at + new Vector3(0, (SeatCushionM - 0.1f) / 2, 0.02f), new Vector3(0.06f, SeatCushionM - 0.1f, 0.3f), SeatFrame);
        float backTop = highBack ? 1.28f : 1.0f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathF.PI / 180f);
        float backHeight = backTop - SeatCushionM;
        to.Interior.AddBox(at + new Vector3(0, SeatCushionM + backHeight / 2, -0.2f), new Vector3(w, backHeight, 0.07f), back, tilt);
        if (highBack)
            to.InteriorDetail.AddBox(at + new Vector3(0, backTop - 0.12f, -0.227f), new Vector3(w - 0.08f, 0.18f, 0.02f), Color.FromHex("#e8e8e2"), tilt, skipBottom: false);
        else
            to.InteriorDetail.AddBox(at + new Vector3(0, backTop + 0.03f, -0.21f), new Vector3(w - 0.1f, 0.04f, 0.04f), SeatFrame);
        // The point keeps the height the seat stands at, including any raised base.
        if (seatPoint) seats.Add(at);
    }
}
