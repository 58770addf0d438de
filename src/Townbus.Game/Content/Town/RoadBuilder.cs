/*
 * Builds the road surface and its paint as flat strips in the town's chunk meshes. Build first
 * lays the streets, cut into segments between junctions, then the junction squares, the rounded
 * corners and the zebras. Segment lays the asphalt of one stretch and works out where its lines
 * may run, and the line methods paint within those limits. StreetFrame turns distances along and
 * across a street into ground points, so the same code serves both axes. Stop lines and zebras
 * take their positions from one JunctionMarkings.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Carriageways and their paint: asphalt between the junctions, dashed centre lines, edge lines,
/// stop lines and zebra crossings at every arm, yellow bays where buses stop.
/// </summary>
internal sealed class RoadBuilder(TownContext town)
{
    const float asphaltY = 0.02f;
    /// <summary>
    /// Paint lies 15 mm above the asphalt so that the two surfaces do not flicker.
    /// </summary>
    const float paintY = 0.035f;
    const float lineWidth = 0.15f;
    const float dashMetres = 3f;
    const float gapMetres = 6f;
    const float solidCentreMetres = 14f;
    const float edgeInset = 1.4f;
    const float bayHalfLength = 10f;

    readonly JunctionMarkings markings = new(town.Road);

    float HalfWidth => town.Road.HalfWidth;

    /// <summary>From the edge of a junction's square of asphalt to its stop lines.</summary>
    float StopLineFromJunction => markings.StopLineMetres - HalfWidth;

    public void Build()
    {
        foreach (TownStreet street in town.Data.Streets) BuildStreet(street);
        foreach (TownIntersection junction in town.Data.Intersections)
        {
            Vector2 c = junction.Centre;
            town.Chunks.At(c.X, c.Y, town.Materials.Asphalt)
                .AddGroundRect(c.X - HalfWidth, c.Y - HalfWidth, c.X + HalfWidth, c.Y + HalfWidth, asphaltY, TownPalette.Road);
        }
        var corners = new CornerBuilder(town);
        foreach (TownIntersection junction in town.Data.Intersections)
            foreach (RoundedCorner corner in RoundedCorner.Of(junction, town.Road)) corners.Carriageway(corner);
        foreach (Zebra zebra in markings.Zebras(town.Data)) PaintZebra(zebra);
    }

    /// <summary>
    /// Walks the junctions in ascending order, which the moving start relies on. With a half width
    /// of 4, a street from -200 to 200 crossed at 0 and 100 gives -200 to -4, 4 to 96 and 104 to
    /// 200. Stretches of 1 m or less are dropped, so a street that begins or ends at a junction
    /// gets no stub there.
    /// </summary>
    void BuildStreet(TownStreet street)
    {
        var frame = new StreetFrame(street);
        float[] junctions = town.Data.Intersections
            .Where(i => i.NorthSouth == street || i.EastWest == street)
            .Select(i => street.Axis == StreetAxis.NorthSouth ? i.EastWest.At : i.NorthSouth.At)
            .OrderBy(a => a).ToArray();
        float start = street.From;
        bool startsAtJunction = false;
        foreach (float j in junctions)
        {
            if (j - HalfWidth > start + 1f) Segment(frame, start, j - HalfWidth, startsAtJunction, true);
            start = j + HalfWidth;
            startsAtJunction = true;
        }
        if (street.To > start + 1f) Segment(frame, start, street.To, startsAtJunction, false);
    }

    void Segment(StreetFrame frame, float a0, float a1, bool junctionAtStart, bool junctionAtEnd)
    {
        float mid = (a0 + a1) / 2;
        Vector2 centre = frame.Point(mid, 0);
        TownShapes.Strip(town.Chunks.At(centre.X, centre.Y, town.Materials.Asphalt), frame.Point(a0, 0), frame.Point(a1, 0), town.Road.Width, asphaltY, TownPalette.Road);
        MeshBuilder paint = town.Plain(centre.X, centre.Y);

        // Lines stop at the stop line on a junction end, and half a metre short of an open end.
        float lineStart = a0 + (junctionAtStart ? StopLineFromJunction : 0.5f);
        float lineEnd = a1 - (junctionAtEnd ? StopLineFromJunction : 0.5f);
        CentreLine(frame, paint, lineStart, lineEnd, junctionAtStart, junctionAtEnd);
        foreach (float side in new[] { -1f, 1f }) EdgeLine(frame, paint, side, lineStart, lineEnd);

        if (junctionAtStart) StopLine(frame, paint, a0, +1f);
        if (junctionAtEnd) StopLine(frame, paint, a1, -1f);
    }

    /// <summary>
    /// Paints 14 m of solid line before a junction, but only if the whole line is longer than 28 m;
    /// shorter ones are dashed throughout. From 0 to 100 with junctions at both ends, the solid
    /// parts are 0 to 14 and 86 to 100, and seven dashes start at 20, 29 and so on up to 74.
    /// </summary>
    void CentreLine(StreetFrame frame, MeshBuilder paint, float from, float to, bool solidAtStart, bool solidAtEnd)
    {
        float dashedFrom = from, dashedTo = to;
        if (solidAtStart && to - from > 2 * solidCentreMetres)
        {
            Line(frame, paint, from, from + solidCentreMetres, 0, TownPalette.Marking);
            dashedFrom += solidCentreMetres + gapMetres;
        }
        if (solidAtEnd && to - from > 2 * solidCentreMetres)
        {
            Line(frame, paint, to - solidCentreMetres, to, 0, TownPalette.Marking);
            dashedTo -= solidCentreMetres + gapMetres;
        }
        for (float a = dashedFrom; a + dashMetres <= dashedTo; a += dashMetres + gapMetres)
            Line(frame, paint, a, a + dashMetres, 0, TownPalette.Marking);
    }

    /// <summary>The solid line between lane and gutter, opened where a bus bay is painted instead.</summary>
    void EdgeLine(StreetFrame frame, MeshBuilder paint, float side, float from, float to)
    {
        float across = side * (HalfWidth - edgeInset);
        var bays = town.Data.Stops
            .Where(s => s.Street == frame.Street && MathF.Sign(s.Street.Across(s.Position)) == MathF.Sign(side))
            .Select(s => s.Street.Along(s.Position)).OrderBy(a => a).ToList();
        // Here a marks how far the side is painted, so the bays must come sorted. On a line from 0
        // to 100 a stop at 40 gives line to 30, bay to 50, then line again. Stops on other
        // segments of the street are skipped.
        float a = from;
        foreach (float bay in bays)
        {
            if (bay + bayHalfLength < from || bay - bayHalfLength > to) continue;
            if (bay - bayHalfLength > a) Line(frame, paint, a, bay - bayHalfLength, across, TownPalette.Marking);
            BusBay(frame, paint, bay, side);
            a = bay + bayHalfLength;
        }
        if (to > a) Line(frame, paint, a, to, across, TownPalette.Marking);
    }

    void BusBay(StreetFrame frame, MeshBuilder paint, float along, float side)
    {
        float inner = side * (HalfWidth - edgeInset - 1.3f), kerb = side * (HalfWidth - 0.25f);
        Line(frame, paint, along - bayHalfLength, along + bayHalfLength, inner, TownPalette.YellowMarking);
        // The step is the bay's full length, so this runs twice, once for each end stroke; the
        // 0.01 keeps rounding from losing the second.
        for (float a = along - bayHalfLength; a <= along + bayHalfLength + 0.01f; a += 2 * bayHalfLength)
            TownShapes.Strip(paint, frame.Point(a, inner), frame.Point(a, kerb), lineWidth * 1.5f, paintY, TownPalette.YellowMarking);
    }

    /// <summary>Stop line over the incoming lane; <paramref name="inward"/> points away from the junction.</summary>
    void StopLine(StreetFrame frame, MeshBuilder paint, float edge, float inward)
    {
        // At a segment's end (inward -1) forward traffic meets the junction, so the line lies on
        // the forward lane's side; at its start the approaching traffic runs the other way and the
        // side flips.
        float incomingSide = -inward * frame.ForwardLaneSide;
        float stopAt = edge + inward * StopLineFromJunction;
        TownShapes.Strip(paint, frame.Point(stopAt, incomingSide * 0.2f), frame.Point(stopAt, incomingSide * (HalfWidth - 0.3f)), 0.45f, paintY, TownPalette.Marking);
    }

    /// <summary>The stripes of a zebra, each running along the street.</summary>
    void PaintZebra(Zebra zebra)
    {
        var frame = new StreetFrame(zebra.Street);
        Vector2 centre = zebra.Centre;
        MeshBuilder paint = town.Plain(centre.X, centre.Y);
        foreach (float across in markings.StripeOffsetsMetres())
            TownShapes.Strip(paint, frame.Point(zebra.FromAlong, across), frame.Point(zebra.ToAlong, across), JunctionMarkings.StripeWidthMetres, paintY, TownPalette.Marking);
    }

    void Line(StreetFrame frame, MeshBuilder paint, float a0, float a1, float across, Color color)
    {
        // Drops specks, such as 0.1 m left between two bays.
        if (a1 - a0 < 0.2f) return;
        TownShapes.Strip(paint, frame.Point(a0, across), frame.Point(a1, across), lineWidth, paintY, color);
    }
}
