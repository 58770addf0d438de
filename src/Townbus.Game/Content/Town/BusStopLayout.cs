using System.Numerics;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Where things stand at a bus stop, in the stop's own frame: +z is the parked bus's heading,
/// +x runs from the carriageway across the kerb to the back of the pavement. The builder draws
/// the stop from these measurements, and the passengers' walkways go round the same furniture.
/// </summary>
internal static class BusStopLayout
{
    public const int SpotCount = 5;

    public const float PlatformLengthM = 18f;
    public const float PlatformWidthM = 1.2f;
    public const float PlatformRiseM = 0.08f;

    public const float ShelterLengthM = 6f;
    public const float ShelterDepthM = 1.5f;
    public const float ShelterHeightM = 2.5f;

    /// <summary>The shelter's glass back stands this far in front of the back of the pavement.</summary>
    public const float ShelterSetBackM = 0.9f;

    /// <summary>The bench's middle, in front of the shelter's back, and its size.</summary>
    public const float BenchFromBackM = 0.45f;
    public const float BenchDepthM = 0.4f;
    public const float BenchLengthM = ShelterLengthM - 1.6f;

    /// <summary>The timetable sign's post: across from the kerb and along the stop.</summary>
    public const float SignFromKerbM = 0.45f;
    public const float SignAlongM = 7f;

    /// <summary>From the stop position (the parked bus's centre line) to the kerb, across the stop.</summary>
    public static float Kerb(BusStopSite site, RoadProfile road) => road.HalfWidth - MathF.Abs(site.Street.Across(site.Position));

    /// <summary>The back of the shelter, across the stop.</summary>
    public static float ShelterBack(float kerb, float pavementWidth) => kerb + pavementWidth - ShelterSetBackM;

    /// <summary>
    /// The alighting spots (x across, z along): on the open pavement beyond either end of the
    /// shelter, behind the platform, where people who got off stand clear of those waiting.
    /// </summary>
    public static Vector2 Spot(int index, float kerb) => index switch
    {
        0 => new(kerb + 2.2f, -4.2f),
        1 => new(kerb + 1.5f, -5.1f),
        2 => new(kerb + 2.2f, -6.0f),
        3 => new(kerb + 2.2f, 4.2f),
        _ => new(kerb + 1.5f, 5.1f),
    };

    /// <summary>The furniture a walker goes round, as footprints (centre and size, x across and z along).</summary>
    public static IEnumerable<(Vector2 Centre, Vector2 Size)> Obstacles(float kerb, float pavementWidth)
    {
        float back = ShelterBack(kerb, pavementWidth), half = ShelterLengthM / 2, middle = back - ShelterDepthM / 2;
        yield return (new Vector2(back - 0.02f, 0), new Vector2(0.1f, ShelterLengthM));        // glass back
        yield return (new Vector2(middle, -half), new Vector2(ShelterDepthM, 0.1f));            // glass end, with its posts
        yield return (new Vector2(middle, half), new Vector2(ShelterDepthM, 0.15f));            // poster end
        yield return (new Vector2(back - BenchFromBackM, 0), new Vector2(BenchDepthM, BenchLengthM));
        yield return (new Vector2(kerb + SignFromKerbM, SignAlongM), new Vector2(0.15f, 0.15f));
    }
}
