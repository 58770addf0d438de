using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Where the paint of a junction's arms lies, in metres out from the junction's centre: a zebra
/// crossing, then the stop line behind it. The road painter draws them from here and the town's
/// traffic takes its crossings and stop lines from here, so that people walk over the stripes and
/// waiting cars keep off them.
/// </summary>
internal sealed class JunctionMarkings(RoadProfile road)
{
    // Measured from where the kerb runs straight again past the junction's rounded corner.
    const float zebraClearOfJunctionMetres = 1.0f;
    const float zebraDepthMetres = 3.2f;
    const float stopLineClearOfJunctionMetres = 5.2f;

    const float stripeClearOfKerbMetres = 0.8f;
    const float stripePitchMetres = 1.1f;
    public const float StripeWidthMetres = 0.55f;

    /// <summary>Where the kerb of each arm starts to run straight, past the rounded corner.</summary>
    public float CornerEndMetres => road.HalfWidth + road.CornerRadius;

    public float ZebraNearMetres => CornerEndMetres + zebraClearOfJunctionMetres;

    public float ZebraFarMetres => ZebraNearMetres + zebraDepthMetres;

    /// <summary>The zebra's middle: the line people walk over the street along.</summary>
    public float CrossingMetres => (ZebraNearMetres + ZebraFarMetres) / 2;

    /// <summary>The middle of the painted stop line, behind the zebra.</summary>
    public float StopLineMetres => CornerEndMetres + stopLineClearOfJunctionMetres;

    /// <summary>How far the stripes reach to either side of the centre line.</summary>
    public float ZebraHalfWidthMetres => StripeOffsetsMetres().Max() + StripeWidthMetres / 2;

    /// <summary>The centre of each stripe, across the street from its centre line.</summary>
    public IEnumerable<float> StripeOffsetsMetres()
    {
        for (float across = -road.HalfWidth + stripeClearOfKerbMetres; across <= road.HalfWidth - stripeClearOfKerbMetres; across += stripePitchMetres)
            yield return across;
    }

    /// <summary>A zebra over every arm of every junction where the street runs on past it.</summary>
    public IEnumerable<Zebra> Zebras(TownData town)
    {
        foreach (TownIntersection junction in town.Intersections)
            foreach (TravelDirection towards in TravelDirections.All)
            {
                bool northSouth = towards is TravelDirection.Northbound or TravelDirection.Southbound;
                TownStreet street = northSouth ? junction.NorthSouth : junction.EastWest;
                float centre = northSouth ? junction.EastWest.At : junction.NorthSouth.At;
                float outward = towards is TravelDirection.Northbound or TravelDirection.Eastbound ? 1f : -1f;
                float near = centre + outward * ZebraNearMetres, far = centre + outward * ZebraFarMetres;
                if (!street.Spans(far)) continue;
                yield return new Zebra(street, MathF.Min(near, far), MathF.Max(near, far), ZebraHalfWidthMetres);
            }
    }
}
