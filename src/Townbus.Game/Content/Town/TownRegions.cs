using Townbus.Engine.Rendering;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The town cut into regions along its kerbs: every quarter block, every stretch of carriageway between two
/// junctions and every junction is a region of its own, so what a block hides can be left out whole.
/// Around the grid two rings of tiles take the outskirts and the waterfront.
/// </summary>
internal static class TownRegions
{
    public const float OuterTileMetres = 120f;
    const int outerRings = 2;

    public static RegionGrid Of(TownData data)
    {
        float half = data.Road.HalfWidth;
        return new RegionGrid(
            Edges(data.Streets.Where(s => s.Axis == StreetAxis.NorthSouth).Select(s => s.At), half),
            Edges(data.Streets.Where(s => s.Axis == StreetAxis.EastWest).Select(s => s.At), half));
    }

    static float[] Edges(IEnumerable<float> streets, float half)
    {
        var edges = new SortedSet<float>();
        float[] lines = streets.Order().ToArray();
        foreach (float at in lines) { edges.Add(at - half); edges.Add(at + half); }
        // Each block is halved both ways: a quarter block beside the camera is left out once it is behind it.
        for (int i = 1; i < lines.Length; i++) edges.Add((lines[i - 1] + lines[i]) / 2);
        float min = edges.Min, max = edges.Max;
        for (int i = 1; i <= outerRings; i++) { edges.Add(min - i * OuterTileMetres); edges.Add(max + i * OuterTileMetres); }
        return edges.ToArray();
    }
}
