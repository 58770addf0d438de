using System.Numerics;

namespace Townbus.Engine.Rendering;

/// <summary>
/// How a cloud dome round the camera lays its texture: a half ellipsoid whose texture wraps
/// <see cref="TextureWrapsAround"/> times round the horizon and climbs <see cref="TextureRise"/>
/// widths to the zenith, thin at the rim and full from <see cref="FullFromElevationShare"/> of the way up.
/// The scene builds the dome's mesh from it; the desktop draws the dome with the sky, in one pass.
/// </summary>
public static class CloudDome
{
    public const float TextureWrapsAround = 3f;
    public const float TextureRise = 1.5f;
    public const float FullFromElevationShare = 0.3f;

    /// <summary>The dome's point at <paramref name="azimuth"/> round and <paramref name="elevation"/> up (radians), its rim at the origin.</summary>
    public static Vector3 Point(float azimuth, float elevation, float radius, float height)
        => new(MathF.Cos(elevation) * MathF.Cos(azimuth) * radius, MathF.Sin(elevation) * height, MathF.Cos(elevation) * MathF.Sin(azimuth) * radius);

    /// <summary>Texture coordinates at a point of the dome.</summary>
    public static Vector2 Uv(float azimuth, float elevation)
        => new(azimuth / MathF.Tau * TextureWrapsAround, elevation / (MathF.PI / 2) * TextureRise);

    /// <summary>How much of the cloud texture shows at an elevation (radians): none at the rim, all from a third up.</summary>
    public static float Opacity(float elevation) => MathF.Min(1f, elevation / (MathF.PI / 2) / FullFromElevationShare);
}
