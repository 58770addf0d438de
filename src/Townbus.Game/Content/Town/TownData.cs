using System.Numerics;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The town as its data file describes it: the street grid, the blocks between the streets, the
/// junctions with signals, the bus-stop positions, the fuel stations and the river. Loaded and
/// checked by <see cref="TownDataReader"/>; the scene is built from it by <see cref="TownBuilder"/>.
/// </summary>
public sealed record TownData(
    string Name,
    RoadProfile Road,
    IReadOnlyList<TownStreet> Streets,
    IReadOnlyList<TownIntersection> Intersections,
    IReadOnlyList<TownBlock> Blocks,
    IReadOnlyList<BusStopSite> Stops,
    IReadOnlyList<FuelStationSite> FuelStations,
    WaterArea Water)
{
    public const string FileName = "town.json";

    /// <summary>Where the build puts the town's data file, next to the game's assembly.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Town", FileName);

    static TownData? cachedDefault;

    /// <summary>The town shipped with the game, read once per process.</summary>
    public static TownData LoadDefault() => cachedDefault ??= Load(DefaultPath);

    public static TownData Load(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TownDataException($"{path}: cannot be read ({e.Message}).", e);
        }
        return TownDataReader.Parse(json, Path.GetFileName(path));
    }

    public static TownData Parse(string json, string fileName = FileName) => TownDataReader.Parse(json, fileName);

    public TownStreet? Street(string name) => Streets.FirstOrDefault(s => s.Name == name);

    public BusStopSite? Stop(string name) => Stops.FirstOrDefault(s => s.Name == name);

    public IEnumerable<TownIntersection> SignalledIntersections => Intersections.Where(i => i.HasLights);

    /// <summary>Extent of the street grid, kerb to kerb plus pavements: (min x, min z, max x, max z).</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Bounds
    {
        get
        {
            float r = Road.Reserve;
            float minX = Streets.Min(s => s.Axis == StreetAxis.NorthSouth ? s.At : s.From) - r;
            float maxX = Streets.Max(s => s.Axis == StreetAxis.NorthSouth ? s.At : s.To) + r;
            float minZ = Streets.Min(s => s.Axis == StreetAxis.EastWest ? s.At : s.From) - r;
            float maxZ = Streets.Max(s => s.Axis == StreetAxis.EastWest ? s.At : s.To) + r;
            return (minX, minZ, maxX, maxZ);
        }
    }

    /// <summary>The street whose carriageway holds <paramref name="point"/>, if any.</summary>
    public TownStreet? StreetAt(Vector2 point)
        => Streets.FirstOrDefault(s => MathF.Abs(s.Across(point)) <= Road.HalfWidth && s.Spans(s.Along(point)));
}
