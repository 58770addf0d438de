namespace Townbus.Engine.Rendering;

/// <summary>The textures the renderer generates at load; materials name them. UVs are in metres
/// for the tiling ones.</summary>
public static class TextureNames
{
    /// <summary>Facade: rows of lit and dark windows, one window bay per 3 m (tiles per 3 m).</summary>
    public const string Windows = "windows";
    /// <summary>Asphalt with fine grain, tiling every 4 m.</summary>
    public const string Asphalt = "asphalt";
    /// <summary>Paving slabs for pavements and platforms, tiling every 2 m.</summary>
    public const string Paving = "paving";
    /// <summary>Grass, tiling every 4 m.</summary>
    public const string Grass = "grass";
    /// <summary>Water ripples, tiling every 8 m; scrolled by the water effect.</summary>
    public const string Water = "water";
    /// <summary>Yellow-and-black chevrons of a parking marker, scrolled along v.</summary>
    public const string Parking = "parking";
    /// <summary>Soft clouds for the sky dome, scrolled along u.</summary>
    public const string Clouds = "clouds";
    /// <summary>Bus window glass with a sheen.</summary>
    public const string Glass = "glass";
}
