/*
 * Turns a BusDesign into wall, glass, roof and underbody geometry, appended to the mesh builders
 * in BusMeshTargets, which the trim and interior builders also fill before BusMeshSet turns them
 * into meshes. Each wall collects the heights where paint or glazing changes, and the slabs
 * between neighbouring heights are classed as glass or paint by testing them against the window
 * bands. Along Z, Without cuts doors, wheels and the joint out of a slab. BuildCorners must run
 * before BuildRoof, because it records in topCornerSolid which hidden caps the roof may leave out.
 * A second Build on the same targets would add everything twice.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;
using static Townbus.Game.Content.Buses.BusGeometry;

namespace Townbus.Game.Content.Buses;

/// <summary>
/// The body shell: sides, nose, tail and roof, built in horizontal slabs so that paint zones,
/// window bands, wheel openings, door openings and the bellows gap all fall out of one pass.
/// The doors stand on the +X side (the bus's right, the kerb side).
/// </summary>
sealed class BusShellBuilder(BusDesign d, BusMeshTargets to)
{
    /// <summary>
    /// The sign of X on the door side. BusMeshSet.PlanDoors uses it too, for door positions, push
    /// direction and fold angle, so wall openings and leaves stay together.
    /// </summary>
    public const float DoorSideX = 1f;
    /// <summary>
    /// One millimetre of slack for comparing heights and positions that reach the same value by
    /// different sums.
    /// </summary>
    const float Eps = 0.001f;
    const int CornerSegments = 8;

    /// <summary>Whether the rear [0] and front [1] corners end under the roof in a painted post.</summary>
    readonly bool[] topCornerSolid = new bool[2];

    float R => d.CornerRadiusM;
    /// <summary>
    /// The underside of the roof shell, where walls and corner posts stop.
    /// </summary>
    float WallTop => d.RoofM - RoofShellM;
    float DoorTop => d.Windows[0].TopM;
    bool Raked => d.RakeM > 0;
    Color Paint(float y) => d.Livery.PaintAt(y);

    /// <summary>
    /// The corners come before the roof, which reads topCornerSolid. The order of the other parts
    /// does not affect their shape.
    /// </summary>
    public void Build()
    {
        BuildSide(-1f);
        BuildSide(1f);
        BuildFront();
        BuildRear();
        BuildCorners(front: true);
        BuildCorners(front: false);
        BuildRoof();
        BuildUnderbody();
        foreach (float axle in d.AxleZs())
        {
            BuildWheelWell(axle, -1f);
            BuildWheelWell(axle, 1f);
        }
    }

    /// <summary>
    /// Yields one gap centred on the joint, or nothing for a rigid bus, so callers need no case of
    /// their own.
    /// </summary>
    IEnumerable<(float From, float To)> JointHole()
    {
        if (d.JointZ is float j) yield return (j - JointLengthM / 2, j + JointLengthM / 2);
    }

    IEnumerable<(float From, float To)> Openings() => BusDesignRules.WheelOpenings(d);

    /// <summary>
    /// Returns the sorted heights that bound the slabs: skirt, wall top, paint borders and the
    /// caller's extras. Heights outside the wall are dropped, and one within 5 mm of the last kept
    /// height is merged into it, so 1.000 and 1.004 give only 1.000. This avoids sliver slabs, and
    /// since paint borders are levels, callers can take a slab's paint from its middle height.
    /// </summary>
    List<float> Levels(IEnumerable<float> extra)
    {
        var levels = new List<float> { d.SkirtM, WallTop, d.Livery.StripeBottomM, d.Livery.StripeTopM, d.Livery.UpperFromM };
        levels.AddRange(extra);
        return levels.Where(y => y >= d.SkirtM - Eps && y <= WallTop + Eps).OrderBy(y => y)
            .Aggregate(new List<float>(), (list, y) => { if (list.Count == 0 || y - list[^1] > 0.005f) list.Add(y); return list; });
    }

    /// <summary>
    /// True when the slab lies wholly inside the band. A slab that only overlaps it counts as
    /// outside, which is why callers pass the band edges to Levels.
    /// </summary>
    static bool Within(float y0, float y1, (float Bottom, float Top) band) => y0 >= band.Bottom - Eps && y1 <= band.Top + Eps;

    // ---- sides -------------------------------------------------------------------------

    void BuildSide(float side)
    {
        var bands = d.Windows.Select(w => (w.SillM, w.TopM)).ToList();
        // The arch top is added as a level so that wheel openings end on a slab border.
        List<float> levels = Levels(bands.SelectMany(b => new[] { b.SillM, b.TopM }).Append(d.ArchTopM));
        float outer = side * d.HalfWidth, inner = side * (d.HalfWidth - WallM);
        for (int i = 0; i + 1 < levels.Count; i++)
        {
            float y0 = levels[i], y1 = levels[i + 1];
            bool glass = bands.Any(b => Within(y0, y1, b));
            // The joint gap cuts the wall at every height, wheel openings only below the arch top,
            // and doors only on the door side below the top of the first window band.
            var holes = JointHole().ToList();
            if (y0 < d.ArchTopM - Eps) holes.AddRange(Openings());
            if (side == DoorSideX && y0 < DoorTop - Eps) holes.AddRange(d.Doors.Select(x => (x.StartZ, x.EndZ)));
            // A raked nose is furthest back at the slab's top, so ending the square block there
            // keeps it from poking through the slope. FillRakeWedge closes the triangle left
            // below.
            float front = SideFrontEnd(y1);
            var pieces = Without(d.RearZ + R, front, holes);
            if (glass) BuildWindowSlab(side, y0, y1, pieces);
            else foreach ((float z0, float z1) in pieces)
                    to.Body.Block(new Vector3(Math.Min(outer, inner), y0, z0), new Vector3(Math.Max(outer, inner), y1, z1), Paint((y0 + y1) / 2));
            if (Raked && y1 > d.ScreenBottomM + Eps)
                FillRakeWedge(side, y0, y1, glass ? null : Paint((y0 + y1) / 2));
        }
        BuildArches(side);
    }

    /// <summary>Where a side slab ends at the front: behind the corner, and behind the raked nose at the slab's top.</summary>
    float SideFrontEnd(float y1) => (Raked && y1 > d.ScreenBottomM + Eps ? d.FrontFaceZ(y1) : d.FrontZ) - R;

    /// <summary>The sliver of side between a slab's square front end and the sloping nose.</summary>
    void FillRakeWedge(float side, float y0, float y1, Color? paint)
    {
        float x = side * (d.HalfWidth - 0.002f);
        float zEnd = d.FrontFaceZ(y1) - R;
        // Points a and c share one Z, the slab's front end, and b lies where the nose is at the
        // slab's foot, so the three make a right-angled triangle.
        var a = new Vector3(x, y0, zEnd);
        var b = new Vector3(x, y0, d.FrontFaceZ(y0) - R);
        var c = new Vector3(x, y1, d.FrontFaceZ(y1) - R);
        // No paint means the slab is glazed. Either way the triangle is added twice with opposite
        // normals, to show from outside and from the saloon.
        if (paint is Color color) to.Body.Triangle(a, b, c, new Vector3(side, 0, 0), color).Triangle(a, b, c, new Vector3(-side, 0, 0), color);
        else to.Glass.Triangle(a, b, c, new Vector3(side, 0, 0), GlassTint).Triangle(a, b, c, new Vector3(-side, 0, 0), GlassTint);
    }

    public static readonly Color GlassTint = new(0.55f, 0.66f, 0.72f, 0.55f);

    void BuildWindowSlab(float side, float y0, float y1, List<(float From, float To)> pieces)
    {
        Color frame = d.Livery.Frame;
        float gx = side * (d.HalfWidth - WallM / 2);
        // Frames reach 1 cm inside the wall and 1.2 cm outside it, so they stand proud of the
        // paint and of the pane in mid-wall.
        float px0 = side * (d.HalfWidth - WallM - 0.01f), px1 = side * (d.HalfWidth + 0.012f);
        float xMin = Math.Min(px0, px1), xMax = Math.Max(px0, px1);
        foreach ((float z0, float z1) in pieces)
        {
            if (z1 - z0 < 2.5f * PillarM)
            {
                // Too short for a pane: a plain post between a door and the corner.
                to.Body.Block(new Vector3(xMin, y0, z0), new Vector3(xMax, y1, z1), frame);
                continue;
            }
            to.Glass.AddBox(new Vector3(gx, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(GlassM, y1 - y0, z1 - z0), GlassTint, skipBottom: false);
            // The piece is divided into whole panes nearest the design pitch, at least one: 5 m at
            // a pitch of 1.5 m gives 3 panes and 4 pillars.
            int panes = Math.Max(1, (int)MathF.Round((z1 - z0) / d.WindowPitchM));
            for (int k = 0; k <= panes; k++)
            {
                // The clamp shifts the end pillars inwards by half their width so that they stay
                // within the piece. It needs a piece at least one pillar long, which the check for
                // short pieces above ensures.
                float zc = Math.Clamp(z0 + (z1 - z0) * k / panes, z0 + PillarM / 2, z1 - PillarM / 2);
                to.Body.Block(new Vector3(xMin, y0, zc - PillarM / 2), new Vector3(xMax, y1, zc + PillarM / 2), frame);
            }
            to.Body.Block(new Vector3(xMin, y0, z0), new Vector3(xMax, y0 + 0.05f, z1), frame);
            // The top rail and the transom are seen from below, so their undersides are drawn.
            to.Body.Block(new Vector3(xMin, y1 - 0.05f, z0), new Vector3(xMax, y1, z1), frame, withBottom: true);
            if (d.WindowTransoms)
            {
                float ty = y0 + (y1 - y0) * 0.72f;
                to.Body.Block(new Vector3(xMin, ty - 0.02f, z0), new Vector3(xMax, ty + 0.02f, z1), frame, withBottom: true);
            }
        }
    }

    /// <summary>The rounded tops of the wheel openings: body filled down to a half circle, with a black rim.</summary>
    void BuildArches(float side)
    {
        // Below the arch top BuildSide leaves a rectangular hole, and nine upright strips per axle
        // fill its upper part down to the curve.
        const int strips = 9;
        float a = d.ArchRadiusM, yc = d.WheelRadiusM;
        float outer = side * d.HalfWidth, inner = side * (d.HalfWidth - WallM);
        foreach (float axle in d.AxleZs())
        {
            for (int i = 0; i < strips; i++)
            {
                float z0 = axle - a + 2 * a * i / strips, z1 = axle - a + 2 * a * (i + 1) / strips;
                float zm = (z0 + z1) / 2 - axle;
                // The circle's height at the strip's middle. The middle strip starts a full radius
                // above the wheel centre, the outermost ones, at 8/9 of the radius, about 0.46 of
                // it above. Max keeps rounding from giving the root a negative number.
                float bottom = yc + MathF.Sqrt(MathF.Max(0, a * a - zm * zm));
                foreach ((float s0, float s1) in SplitByPaint(bottom, d.ArchTopM))
                    to.Body.Block(new Vector3(Math.Min(outer, inner), s0, z0), new Vector3(Math.Max(outer, inner), s1, z1), Paint((s0 + s1) / 2), withBottom: true);
            }
            const int rim = 10;
            for (int i = 0; i < rim; i++)
            {
                // Ten short blocks follow the half circle, centred every 18 degrees from 9 to 171.
                // Each is 3 cm longer than its share of the arc, so that neighbours overlap.
                float phi = MathF.PI * (i + 0.5f) / rim;
                var at = new Vector3(side * (d.HalfWidth + 0.005f), yc + (a + 0.02f) * MathF.Sin(phi), axle + (a + 0.02f) * MathF.Cos(phi));
                var tangent = new Vector3(0, MathF.Cos(phi), -MathF.Sin(phi));
                to.Body.Oriented(at, new Vector3(WallM + 0.03f, 0.07f, MathF.PI * a / rim + 0.03f), tangent, new Vector3(side, 0, 0), d.Livery.Bumper);
            }
        }
    }

    /// <summary>
    /// Cuts a height range at the paint borders strictly inside it: 0.8 to 1.1 with a border at 0.9
    /// gives 0.8 to 0.9 and 0.9 to 1.1. A last remainder of 2 mm or less is dropped, and an empty
    /// range yields nothing.
    /// </summary>
    IEnumerable<(float, float)> SplitByPaint(float y0, float y1)
    {
        float at = y0;
        foreach (float level in new[] { d.Livery.StripeBottomM, d.Livery.StripeTopM, d.Livery.UpperFromM }.Where(l => l > y0 && l < y1).Order())
        {
            yield return (at, level);
            at = level;
        }
        if (y1 > at + 0.002f) yield return (at, y1);
    }

    // ---- nose and tail -------------------------------------------------------------------

    void BuildFront()
    {
        // The windscreen must stay first in the list: band 0 gets a centre post only when the
        // design splits it, while the window bands above always get one. FindIndex returns -1 for
        // a painted slab.
        var glassBands = new List<(float, float)> { (d.ScreenBottomM, d.ScreenTopM) };
        glassBands.AddRange(d.Windows.Skip(1).Select(w => (w.SillM, w.TopM)));
        List<float> levels = Levels(glassBands.SelectMany(b => new[] { b.Item1, b.Item2 }));
        for (int i = 0; i + 1 < levels.Count; i++)
        {
            float y0 = levels[i], y1 = levels[i + 1];
            int band = glassBands.FindIndex(b => Within(y0, y1, b));
            bool split = band > 0 || (band == 0 && d.SplitWindscreen);
            EndSlab(front: true, y0, y1, band >= 0, split);
        }
    }

    List<(float, float)> SideGlass() => d.Windows.Select(w => (w.SillM, w.TopM)).ToList();

    /// <summary>
    /// Must match the bands in BuildFront and BuildRear, or the corners would change between glass
    /// and paint at other heights than the faces beside them. At the rear the glass starts at the
    /// higher of the rear window's bottom and the side sill.
    /// </summary>
    List<(float, float)> EndGlass(bool front)
    {
        var bands = new List<(float, float)> { front ? (d.ScreenBottomM, d.ScreenTopM) : (Math.Max(d.RearWindowBottomM, d.Windows[0].SillM), d.Windows[0].TopM) };
        bands.AddRange(d.Windows.Skip(1).Select(w => (w.SillM, w.TopM)));
        return bands;
    }

    /// <summary>
    /// The rounded corners, slab by slab: glass wraps round where both faces are glazed, with a
    /// slim post in it; a dark post stands where only one face is; paint elsewhere. A raked nose
    /// gets sloping corner pieces instead.
    /// </summary>
    void BuildCorners(bool front)
    {
        List<(float, float)> sideBands = SideGlass(), endBands = EndGlass(front);
        List<float> levels = Levels(sideBands.Concat(endBands).SelectMany(b => new[] { b.Item1, b.Item2 }));
        float z = front ? d.FrontZ - R : d.RearZ + R, zSign = front ? 1f : -1f;
        // Where painted posts stand on one another the caps between them are inside the corner: only
        // the ends of each run are drawn (the top one under the roof's own corner post is hidden too).
        bool SolidPost(int i)
        {
            // An index past either end counts as not solid, so the lowest post keeps its bottom
            // cap.
            if (i < 0 || i + 1 >= levels.Count) return false;
            float y0 = levels[i], y1 = levels[i + 1];
            bool glazed = sideBands.Any(b => Within(y0, y1, b)) && endBands.Any(b => Within(y0, y1, b));
            return !glazed && !(front && Raked && y1 > d.ScreenBottomM + Eps);
        }
        // The roof's corner post stands right above this one only if the nose has not moved back
        // at roof height. On a raked nose it has, so the caps there stay.
        bool roofPostAbove = MathF.Abs((front ? d.FrontFaceZ(d.RoofM) - R : d.RearZ + R) - z) < Eps;
        // The last slab has index levels.Count - 2. The result also tells BuildRoof to leave out
        // the bottom cap of its post.
        topCornerSolid[front ? 1 : 0] = roofPostAbove && SolidPost(levels.Count - 2);
        for (int i = 0; i + 1 < levels.Count; i++)
        {
            float y0 = levels[i], y1 = levels[i + 1];
            bool sideGlass = sideBands.Any(b => Within(y0, y1, b)), endGlass = endBands.Any(b => Within(y0, y1, b));
            // A post beside glass on just one face takes the dark frame colour, to read as part of
            // the window.
            Color post = sideGlass || endGlass ? d.Livery.Frame : Paint((y0 + y1) / 2);
            bool sloped = front && Raked && y1 > d.ScreenBottomM + Eps;
            bool bottomCap = !SolidPost(i - 1), topCap = i + 2 < levels.Count ? !SolidPost(i + 1) : !topCornerSolid[front ? 1 : 0];
            foreach (float side in new[] { -1f, 1f })
            {
                if (sloped) { SlopedCorner(side, y0, y1, sideGlass && endGlass, post); continue; }
                float x = side * (d.HalfWidth - R);
                if (sideGlass && endGlass)
                {
                    to.Glass.Post(x, z, y0, y1, R - 0.01f, CornerSegments, GlassTint);
                    // An offset of 0.62 R along both axes puts the slim post about 0.88 R from the
                    // corner's centre, just within the curved glass.
                    to.Body.Post(x + side * R * 0.62f, z + zSign * R * 0.62f, y0, y1, 0.035f, 6, d.Livery.Frame);
                }
                else to.Body.Post(x, z, y0, y1, R, CornerSegments, post, topCap, bottomCap);
            }
        }
    }

    /// <summary>The square between a raked nose's edge and the side, filled along the slope.</summary>
    void SlopedCorner(float side, float y0, float y1, bool glazed, Color post)
    {
        (Vector3 center, Vector3 along, float length) = NoseStrip(y0, y1);
        // NoseStrip's centre lies half a wall behind the outer face. Adding that half back and
        // then going in by R / 2 centres a square of side R flush with the nose.
        Vector3 at = center + new Vector3(side * (d.HalfWidth - R / 2), 0, -R / 2 + WallM / 2);
        if (!glazed)
        {
            to.Body.Oriented(at, new Vector3(R + 0.02f, R + 0.02f, length), along, Vector3.UnitZ, post);
            return;
        }
        to.Glass.Oriented(at, new Vector3(R, R, length), along, Vector3.UnitZ, GlassTint);
        to.Body.Oriented(at + new Vector3(side * (R / 2 - 0.03f), 0, R / 2 - 0.03f), new Vector3(0.07f, 0.07f, length), along, Vector3.UnitZ, d.Livery.Frame);
    }

    void BuildRear()
    {
        // The tail follows the same scheme as the nose, but it is upright and its first window is
        // never split.
        var glassBands = new List<(float, float)> { (Math.Max(d.RearWindowBottomM, d.Windows[0].SillM), d.Windows[0].TopM) };
        glassBands.AddRange(d.Windows.Skip(1).Select(w => (w.SillM, w.TopM)));
        List<float> levels = Levels(glassBands.SelectMany(b => new[] { b.Item1, b.Item2 }));
        for (int i = 0; i + 1 < levels.Count; i++)
        {
            float y0 = levels[i], y1 = levels[i + 1];
            int band = glassBands.FindIndex(b => Within(y0, y1, b));
            EndSlab(front: false, y0, y1, band >= 0, split: band > 0);
        }
    }

    /// <summary>The centre line of the nose between two heights: its middle, its upward direction and its length.</summary>
    (Vector3 Center, Vector3 Along, float Length) NoseStrip(float y0, float y1)
    {
        // Both points lie in the middle of the wall's thickness. The heights must differ, since a
        // zero-length strip has no direction to normalize; the spacing kept by Levels ensures
        // that.
        var p0 = new Vector3(0, y0, d.FrontFaceZ(y0) - WallM / 2);
        var p1 = new Vector3(0, y1, d.FrontFaceZ(y1) - WallM / 2);
        return ((p0 + p1) / 2, Vector3.Normalize(p1 - p0), Vector3.Distance(p0, p1));
    }

    /// <summary>The outward normal of the nose at height <paramref name="y"/>.</summary>
    public static Vector3 NoseNormal(BusDesign d, float y)
    {
        // Below the screen the nose is upright. Above, it goes back RakeM over the height up to
        // the roof, and swapping those two lengths gives the perpendicular: 0.4 m over 1.6 m gives
        // about (0, 0.24, 0.97).
        if (d.RakeM <= 0 || y <= d.ScreenBottomM) return Vector3.UnitZ;
        return Vector3.Normalize(new Vector3(0, d.RakeM, d.RoofM - d.ScreenBottomM));
    }

    void EndSlab(bool front, float y0, float y1, bool glass, bool split)
    {
        // End faces span only the flat part between the rounded corners, which BuildCorners fills.
        float halfX = d.HalfWidth - R;
        float sign = front ? 1f : -1f;
        Vector3 center, along = Vector3.UnitY, normal = new(0, 0, sign);
        float length = y1 - y0;
        // On a raked nose, slabs from the screen's foot upwards are laid along the slope, so their
        // length is the sloping distance, which exceeds the height difference.
        if (front && Raked && y0 >= d.ScreenBottomM - Eps)
        {
            (center, along, length) = NoseStrip(y0, y1);
            normal = NoseNormal(d, (y0 + y1) / 2);
        }
        else center = new Vector3(0, (y0 + y1) / 2, front ? d.FrontZ - WallM / 2 : d.RearZ + WallM / 2);

        if (!glass)
        {
            to.Body.Oriented(center, new Vector3(2 * halfX, length, WallM), normal, along, Paint((y0 + y1) / 2));
            return;
        }
        to.Glass.Oriented(center, new Vector3(2 * halfX, length, GlassM), normal, along, GlassTint);
        // The rails are 5 cm high and stand out 1.1 cm on both faces of the wall. Moving them in
        // by half their height keeps them within the slab.
        var rail = new Vector3(2 * halfX, 0.05f, WallM + 0.022f);
        to.Body.Oriented(center - along * (length / 2 - 0.025f), rail, normal, along, d.Livery.Frame);
        to.Body.Oriented(center + along * (length / 2 - 0.025f), rail, normal, along, d.Livery.Frame);
        if (split) to.Body.Oriented(center, new Vector3(0.08f, length, WallM + 0.022f), normal, along, d.Livery.Frame);
    }

    // ---- roof ----------------------------------------------------------------------------

    void BuildRoof()
    {
        float front = d.FrontFaceZ(d.RoofM);
        Color roof = d.Livery.Roof;
        foreach ((float z0, float z1) in Without(d.RearZ, front, JointHole()))
        {
            // A rigid bus has one roof piece with both ends rounded. An articulated one has two,
            // each left square at the joint.
            bool roundRear = z0 <= d.RearZ + Eps, roundFront = z1 >= front - Eps;
            float c0 = roundRear ? z0 + R : z0, c1 = roundFront ? z1 - R : z1;
            // Two crossing blocks make the rounded outline: one full width but short of the
            // rounded ends, one full length but narrower by R on each side. The posts fill the
            // corners left between them.
            to.Body.Block(new Vector3(-d.HalfWidth, WallTop, c0), new Vector3(d.HalfWidth, d.RoofM, c1), roof, withBottom: true);
            to.Body.Block(new Vector3(-(d.HalfWidth - R), WallTop, z0), new Vector3(d.HalfWidth - R, d.RoofM, z1), roof, withBottom: true);
            foreach (float side in new[] { -1f, 1f })
            {
                if (roundRear) to.Body.Post(side * (d.HalfWidth - R), z0 + R, WallTop, d.RoofM, R, CornerSegments, roof, bottomCap: !topCornerSolid[0]);
                if (roundFront) to.Body.Post(side * (d.HalfWidth - R), z1 - R, WallTop, d.RoofM, R, CornerSegments, roof, bottomCap: !topCornerSolid[1]);
            }
            to.Body.Block(new Vector3(-(d.HalfWidth - 0.25f), d.RoofM, z0 + 0.3f), new Vector3(d.HalfWidth - 0.25f, d.RoofM + 0.03f, z1 - 0.3f), roof.Scaled(0.93f));
            // The saloon ceiling, lighter than the paint, with a glowing light strip along each side.
            to.Interior.Face(new Vector3(-(d.HalfWidth - WallM), WallTop - 0.003f, z0), new Vector3(d.HalfWidth - WallM, WallTop - 0.003f, z0),
                new Vector3(d.HalfWidth - WallM, WallTop - 0.003f, z1), new Vector3(-(d.HalfWidth - WallM), WallTop - 0.003f, z1), -Vector3.UnitY, Color.FromHex("#e6e6e0"));
            // The strips hang 5 mm below the ceiling face so that the two do not coincide.
            foreach (float side in new[] { -1f, 1f })
                to.Lamps.Face(new Vector3(side * 0.75f, WallTop - 0.008f, z0 + 0.4f), new Vector3(side * 0.6f, WallTop - 0.008f, z0 + 0.4f),
                    new Vector3(side * 0.6f, WallTop - 0.008f, z1 - 0.6f), new Vector3(side * 0.75f, WallTop - 0.008f, z1 - 0.6f), -Vector3.UnitY, Color.FromHex("#fff6dc"));
        }
    }

    // ---- underbody and wheel wells ---------------------------------------------------------

    float InnerWellX => d.TrackM / 2 - RearTyreWidthM / 2 - 0.06f;

    /// <summary>
    /// Steps are needed only for floors above 0.55 m. The climb is split into rises of at most 0.32
    /// m, and the last rise ends on the floor itself, hence the minus one: from 0.25 to 1.0 m there
    /// are 3 rises and 2 steps.
    /// </summary>
    int StepCount => d.FloorM > 0.55f ? (int)MathF.Ceiling((d.FloorM - d.SkirtM) / 0.32f) - 1 : 0;

    void BuildUnderbody()
    {
        Color under = Color.FromHex("#26282b");
        float half = d.HalfWidth - WallM;
        float top = d.FloorM - 0.02f;
        var holes = Openings().ToList();
        int steps = StepCount;
        // Without steps the underbody runs on beneath the doors, so no door zones are cut from it.
        var doorZones = steps > 0 ? d.Doors.Select(x => (x.StartZ, x.EndZ)).ToList() : [];
        foreach ((float z0, float z1) in Without(d.RearZ + WallM, d.FrontFaceZ(d.FloorM) - WallM, holes.Concat(doorZones)))
            to.Body.Block(new Vector3(-half, d.SkirtM, z0), new Vector3(half, top, z1), under);
        const float tread = 0.28f;
        foreach ((float z0, float z1) in doorZones)
        {
            float s = DoorSideX;
            // The solid block stops where the innermost tread begins. It is measured towards +X,
            // in keeping with DoorSideX.
            float innerEdge = half - tread * steps;
            to.Body.Block(new Vector3(-half, d.SkirtM, z0), new Vector3(innerEdge, top, z1), under);
            for (int k = 1; k <= steps; k++)
            {
                // Step 1 is the outermost and lowest. With the skirt at 0.25 m, the floor at 1.0 m
                // and two steps, the tops lie at 0.5 and 0.75 m.
                float stepTop = d.SkirtM + (d.FloorM - d.SkirtM) * k / (steps + 1);
                float xa = s * (half - tread * k), xb = s * (half - tread * (k - 1));
                to.Body.Block(new Vector3(Math.Min(xa, xb), d.SkirtM, z0), new Vector3(Math.Max(xa, xb), stepTop, z1), Color.FromHex("#3a3d40"));
                // A yellow strip, 4 cm deep and 1 cm high, marks the outer edge of each tread.
                float nose = s * (half - tread * (k - 1) - 0.04f);
                to.Body.Block(new Vector3(Math.Min(nose, xb), stepTop, z0), new Vector3(Math.Max(nose, xb), stepTop + 0.01f, z1), Color.FromHex("#f2c200"));
            }
        }
    }

    void BuildWheelWell(float axle, float side)
    {
        Color dark = Color.FromHex("#17181a");
        float o0 = axle - d.ArchRadiusM, o1 = axle + d.ArchRadiusM;
        float xi = side * InnerWellX, xo = side * (d.HalfWidth - WallM);
        float x0 = Math.Min(xi, xo), x1 = Math.Max(xi, xo);
        // The well's inner wall, 3 cm thick on the aisle side, reaches 5 cm below the skirt; the
        // next block is its lid.
        to.Body.Block(new Vector3(Math.Min(xi, xi - side * 0.03f), d.SkirtM - 0.05f, o0), new Vector3(Math.Max(xi, xi - side * 0.03f), d.ArchTopM, o1), dark, withBottom: true);
        to.Body.Block(new Vector3(x0, d.ArchTopM - 0.05f, o0), new Vector3(x1, d.ArchTopM, o1), dark, withBottom: true);
        // BuildUnderbody leaves the wheel openings out across the full width, so the aisle has to
        // be filled here. Build calls this method for both sides of an axle, and doing it for one
        // side only avoids doubled blocks.
        if (side < 0)
        {
            // The aisle between the two wells, and its floor.
            float top = Math.Min(d.FloorM, d.ArchTopM) - 0.02f;
            if (d.FloorM < d.ArchTopM)
            {
                to.Body.Block(new Vector3(-InnerWellX + 0.03f, d.SkirtM, o0), new Vector3(InnerWellX - 0.03f, top, o1), Color.FromHex("#26282b"));
                // When the floor lies below the arch top, this slab supplies the saloon floor
                // between the wells, 2 cm thick.
                to.Interior.Block(new Vector3(-InnerWellX, top, o0), new Vector3(InnerWellX, d.FloorM, o1), d.Livery.Floor);
            }
            else
                to.Body.Block(new Vector3(-InnerWellX + 0.03f, d.SkirtM, o0), new Vector3(InnerWellX - 0.03f, d.FloorM - 0.02f, o1), Color.FromHex("#26282b"));
        }
        // A low floor leaves the wheel standing up into the saloon, so the well gets end walls and
        // a lid there. A floor more than 2 cm above the arch top leaves a space over the well,
        // which is filled instead.
        if (d.FloorM < d.ArchTopM)
        {
            // Inside the saloon the well is a boxed hump over the wheel.
            Color hump = d.Livery.Floor.Scaled(0.8f);
            to.Interior.Block(new Vector3(x0, d.FloorM, o0 - 0.03f), new Vector3(x1, d.ArchTopM + 0.01f, o0), hump, withBottom: true);
            to.Interior.Block(new Vector3(x0, d.FloorM, o1), new Vector3(x1, d.ArchTopM + 0.01f, o1 + 0.03f), hump, withBottom: true);
            to.Interior.Block(new Vector3(x0, d.ArchTopM, o0), new Vector3(x1, d.ArchTopM + 0.01f, o1), hump);
        }
        else if (d.FloorM - 0.02f > d.ArchTopM)
            to.Body.Block(new Vector3(x0, d.ArchTopM, o0), new Vector3(x1, d.FloorM - 0.02f, o1), Color.FromHex("#26282b"));
    }
}
