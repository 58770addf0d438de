/*
 * Validation throws InvalidDataException at the first check that fails, so one run reports one
 * problem. Validate tests body, glass and paint itself and hands doors and decals to two helpers,
 * passing its local Check along so that their messages name the bus too. Lengthwise tests compare
 * z values derived by BusDesign, and WheelOpenings with Overlaps forms the shared collision test.
 * The interior builder also reads WheelOpenings, so changing it moves floors and seats as well.
 */
namespace Townbus.Game.Content.Buses;

/// <summary>
/// Checks a bus's data before anything is built from it, so that a mistyped measurement fails
/// with the bus and the entry named instead of giving a bus with a door through its wheel.
/// </summary>
public static class BusDesignRules
{
    const float LampTopM = 0.98f;
    const float DisplayHeightM = 0.34f;

    public static void Validate(BusDesign d)
    {
        // Captures the design for the message. Callers build the problem text before the test is
        // looked at, so that text must be buildable for a good design too.
        void Check(bool ok, string entry, string problem)
        {
            if (!ok) throw new InvalidDataException($"Bus \"{d.Name}\", {entry}: {problem}.");
        }

        Check(d.LengthM is >= 8f and <= 19f, "LengthM", "must be 8 to 19 m");
        Check(d.WidthM is >= 2.2f and <= 2.6f, "WidthM", "must be 2.2 to 2.6 m");
        Check(d.RoofM is >= 2.6f and <= 4.5f, "RoofM", "must be 2.6 to 4.5 m");
        Check(d.WheelRadiusM is >= 0.4f and <= 0.6f, "WheelRadiusM", "must be 0.4 to 0.6 m");
        Check(d.TrackM / 2 + BusGeometry.RearTyreWidthM / 2 <= d.HalfWidth, "TrackM", "puts the twin rear tyres outside the body");
        Check(d.TrackM / 2 - BusGeometry.RearTyreWidthM / 2 > 0.3f, "TrackM", "is too narrow for the wheel wells");
        Check(d.RakeM is >= 0f and < 1f, "RakeM", "must be 0 to 1 m");
        Check(d.WindowPitchM >= 0.8f, "WindowPitchM", "must be at least 0.8 m");
        Check(d.SeatPitchM is >= 0.7f and <= 1.0f, "SeatPitchM", "must be 0.7 to 1 m");
        Check(d.CornerRadiusM is >= 0.05f and <= 0.3f, "CornerRadiusM", "must be 0.05 to 0.3 m");

        // The body corner, half the wheel opening and 0.2 m of wall must fit between axle and body
        // end: with a 0.14 m corner and a 0.48 m wheel that is 0.14 + 0.58 + 0.2 = 0.92 m.
        float edge = d.CornerRadiusM + d.ArchRadiusM + 0.2f;
        foreach (float z in d.AxleZs())
            Check(z < d.FrontZ - edge && z > d.RearZ + edge, "axles", $"the axle at z {z:0.00} is too near an end of the body");

        Check(d.SkirtM < d.FloorM && d.FloorM < d.Windows[0].SillM, "FloorM", "must lie between the skirt and the first sill");
        // The arch top is twice the wheel radius plus 0.13 m, so a 0.48 m wheel needs a first sill
        // of at least 1.09 m.
        Check(d.ArchTopM <= d.Windows[0].SillM, "Windows", "the first sill is below the tops of the wheel arches");
        Check(d.Windows.Length is 1 or 2, "Windows", "a bus has one or two decks of windows");
        for (int i = 0; i < d.Windows.Length; i++)
        {
            Check(d.Windows[i].SillM < d.Windows[i].TopM, $"Windows[{i}]", "sill must be below top");
            if (i > 0) Check(d.Windows[i - 1].TopM + 0.3f < d.Windows[i].SillM, $"Windows[{i}]", "must start above the deck below");
        }
        float wallTop = d.RoofM - BusGeometry.RoofShellM;
        Check(d.Windows[^1].TopM <= wallTop - 0.1f, "Windows", "the top band runs into the roof");
        if (d.HasUpperDeck)
            Check(d.UpperFloorM > d.Windows[0].TopM + 0.15f && d.UpperFloorM < d.Windows[1].SillM, "UpperFloorM", "must lie between the decks' windows");

        Check(d.ScreenBottomM >= LampTopM && d.ScreenBottomM < d.ScreenTopM, "ScreenBottomM", "must clear the headlamps and lie below the screen top");
        // The display sits above the windscreen, below the upper deck's glass or, on a
        // single-decker, below the roof shell: 2.5 + 0.34 = 2.84 m fits under 3.0 - 0.12 = 2.88 m.
        float displayCeiling = d.HasUpperDeck ? d.Windows[1].SillM : wallTop;
        Check(d.ScreenTopM + DisplayHeightM <= displayCeiling, "ScreenTopM", "leaves no room for the destination display above the windscreen");
        Check(d.RearWindowBottomM < d.Windows[0].TopM - 0.3f, "RearWindowBottomM", "leaves no rear window");

        CheckDoors(d, Check);
        if (d.JointZ is float joint)
        {
            var range = (joint - BusGeometry.JointLengthM / 2, joint + BusGeometry.JointLengthM / 2);
            Check(joint > d.RearZ + 4f && joint < d.FrontZ - 4f, "JointFromFrontM", "each section must be at least 4 m long");
            Check(!Overlaps(range, WheelOpenings(d)), "JointFromFrontM", "the bellows run into a wheel arch");
        }

        BusLivery l = d.Livery;
        Check(l.StripeBottomM <= l.StripeTopM && l.StripeTopM <= l.UpperFromM, "Livery", "paint levels must rise: stripe bottom, stripe top, upper");
        // The 1 mm tolerance lets a paint level lie exactly on a sill or window top, as an upper
        // zone starting where the glass ends does.
        foreach (float level in new[] { l.StripeBottomM, l.StripeTopM, l.UpperFromM })
            Check(!d.Windows.Any(w => level > w.SillM + 0.001f && level < w.TopM - 0.001f), "Livery", $"the paint edge at {level:0.00} m cuts through a window band");
        for (int i = 0; i < d.Decals.Length; i++)
            CheckDecal(d, d.Decals[i], $"Decals[{i}]", Check);

        foreach (char c in d.Destination + d.RouteNumber)
            Check(DisplayFont.Has(c), "Destination", $"the display cannot show '{c}'");
        Check(d.RouteNumber.Length is >= 1 and <= 3, "RouteNumber", "must be 1 to 3 characters");
    }

    static void CheckDoors(BusDesign d, Action<bool, string, string> check)
    {
        check(d.Doors.Any(x => x.Name == "FrontDoor") && d.Doors.Any(x => x.Name == "RearDoor"), "Doors", "every bus has a FrontDoor and a RearDoor");
        check(d.Doors.Select(x => x.Name).Distinct().Count() == d.Doors.Length, "Doors", "door names must differ");
        var openings = WheelOpenings(d).ToList();
        // The bellows join the wheel openings, so one overlap test per door covers both.
        if (d.JointZ is float joint) openings.Add((joint - BusGeometry.JointLengthM / 2, joint + BusGeometry.JointLengthM / 2));
        foreach (DoorDesign door in d.Doors)
        {
            string entry = $"Doors \"{door.Name}\"";
            check(door.Leaves is 1 or 2, entry, "has 1 or 2 leaves");
            check(door.WidthM is >= 0.8f and <= 1.4f, entry, "must be 0.8 to 1.4 m wide");
            // A raked nose lies further back higher up, so the limit is taken at the top of the
            // first window band. The coach's face is at about z 5.48 there, which leaves 5.28 for
            // a door ending at 5.25.
            float frontLimit = d.FrontFaceZ(d.Windows[0].TopM) - d.CornerRadiusM - 0.04f;
            check(door.EndZ <= frontLimit && door.StartZ >= d.RearZ + d.CornerRadiusM + 0.2f, entry, "must lie inside the body");
            check(!Overlaps((door.StartZ - 0.05f, door.EndZ + 0.05f), openings), entry, "runs into a wheel arch or the bellows");
            // Records compare by value, so the door skips itself here; the distinct names checked
            // above keep two different doors from counting as equal.
            check(!d.Doors.Any(o => o != door && o.StartZ < door.EndZ + 0.2f && o.EndZ > door.StartZ - 0.2f), entry, "overlaps another door");
        }
    }

    static void CheckDecal(BusDesign d, SideDecal decal, string entry, Action<bool, string, string> check)
    {
        float tilt = decal.TiltDegrees * MathF.PI / 180f;
        // Half the extents of the upright box around the tilted stripe. A 1 m by 0.12 m stripe at
        // 18 degrees reaches about 0.49 m along the bus and 0.21 m up and down from its centre.
        float halfZ = (MathF.Abs(MathF.Cos(tilt)) * decal.LengthM + MathF.Abs(MathF.Sin(tilt)) * decal.HeightM) / 2;
        float halfY = (MathF.Abs(MathF.Sin(tilt)) * decal.LengthM + MathF.Abs(MathF.Cos(tilt)) * decal.HeightM) / 2;
        (float, float) zRange = (decal.CenterZ - halfZ, decal.CenterZ + halfZ);
        check(zRange.Item1 > d.RearZ + d.CornerRadiusM && zRange.Item2 < d.FrontZ - d.CornerRadiusM, entry, "must lie on the side of the body");
        check(decal.CenterY - halfY > d.SkirtM && decal.CenterY + halfY < d.RoofM, entry, "must lie between skirt and roof");
        check(!d.Windows.Any(w => decal.CenterY + halfY > w.SillM && decal.CenterY - halfY < w.TopM), entry, "runs over a window band");
        check(!Overlaps(zRange, d.Doors.Select(x => (x.StartZ, x.EndZ))), entry, "runs over a door");
        // A stripe wholly above the arch tops may pass over a wheel, so only lower ones are
        // tested.
        if (decal.CenterY - halfY < d.ArchTopM)
            check(!Overlaps(zRange, WheelOpenings(d)), entry, "runs over a wheel arch");
    }

    /// <summary>The stretches along the bus that each wheel opening takes.</summary>
    public static IEnumerable<(float From, float To)> WheelOpenings(BusDesign d)
        => d.AxleZs().Select(z => (z - d.ArchRadiusM, z + d.ArchRadiusM));

    /// <summary>
    /// Strict comparisons: ranges that merely touch do not overlap.
    /// </summary>
    static bool Overlaps((float From, float To) range, IEnumerable<(float From, float To)> others)
        => others.Any(o => o.From < range.To && o.To > range.From);
}
