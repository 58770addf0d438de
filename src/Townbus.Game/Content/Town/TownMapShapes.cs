/*
 * Turns the town into map rectangles and a route graph, with a wide margin of land around it and a
 * separate square on each junction. Build fixes the two map corners, adds land, water, blocks,
 * roads and junctions in that order, and hands the list over with the graph from Streets. Nothing
 * is kept between calls; the colours and the margin are the only fields.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Kits.MiniMap;

namespace Townbus.Game.Content.Town;

/// <summary>
/// The town as the maps draw it: land, river, parks, blocks, carriageways and junctions, and the
/// street graph along the centre lines that routes follow.
/// </summary>
public static class TownMapShapes
{
    static readonly Color land = Color.FromHex("#cfd8c4"), water = Color.FromHex("#6fa8d6"), park = Color.FromHex("#8cc17a");
    static readonly Color block = Color.FromHex("#e4ddd0"), plaza = Color.FromHex("#efe6d2"), fuel = Color.FromHex("#e9c9c5");
    static readonly Color road = Color.FromHex("#59606a"), crossing = Color.FromHex("#6b737e");
    const float marginMetres = 120f;

    public static MapData Build(TownData town)
    {
        var (minX, minZ, maxX, maxZ) = town.Bounds;
        // Of the water only QuayZ counts towards the extent, and only on the high Z side: with
        // maxZ 300 and QuayZ 340 the map ends at 460, with QuayZ 280 at 420.
        Vector2 boundsMin = new(minX - marginMetres, minZ - marginMetres), boundsMax = new(maxX + marginMetres, MathF.Max(maxZ, town.Water.QuayZ) + marginMetres);
        var shapes = new List<MapShape>
        {
            MapShape.Rectangle(MapShapeKind.Ground, land, boundsMin.X, boundsMin.Y, boundsMax.X, boundsMax.Y),
            MapShape.Rectangle(MapShapeKind.Water, water, town.Water.MinX, town.Water.MinZ, town.Water.MaxX, town.Water.MaxZ),
        };
        // Kind and colour are picked together, so a new BlockKind needs one case here; until then
        // it is drawn as a plain block, as buildings are.
        foreach (TownBlock b in town.Blocks)
        {
            (MapShapeKind kind, Color color) = b.Kind switch
            {
                BlockKind.Park => (MapShapeKind.Park, park),
                BlockKind.Plaza => (MapShapeKind.Block, plaza),
                BlockKind.Fuel => (MapShapeKind.Block, fuel),
                _ => (MapShapeKind.Block, block),
            };
            shapes.Add(MapShape.Rectangle(kind, color, b.MinX, b.MinZ, b.MaxX, b.MaxZ));
        }
        float h = town.Road.HalfWidth;
        foreach (TownStreet s in town.Streets)
        {
            // The h added at both ends carries a street across the full width of one it meets at
            // its end, not just to that centre line.
            shapes.Add(s.Axis == StreetAxis.NorthSouth
                ? MapShape.Rectangle(MapShapeKind.Road, road, s.At - h, s.From - h, s.At + h, s.To + h)
                : MapShape.Rectangle(MapShapeKind.Road, road, s.From - h, s.At - h, s.To + h, s.At + h));
        }
        // Each square is one road width across, 2h, and covers exactly the overlap of the two
        // carriageways; it follows the roads in the list because it lies on top of them.
        foreach (TownIntersection i in town.Intersections)
            shapes.Add(MapShape.Rectangle(MapShapeKind.Crossing, crossing, i.Centre.X - h, i.Centre.Y - h, i.Centre.X + h, i.Centre.Y + h));
        return new MapData(shapes, boundsMin, boundsMax, Streets(town));
    }

    /// <summary>Centre lines split at every junction, so a route can turn at each one.</summary>
    public static StreetGraph Streets(TownData town)
    {
        // Junction centres must be in the graph before the streets are laid through them, or there
        // would be nothing to split the centre lines at.
        var graph = new StreetGraph();
        foreach (TownIntersection i in town.Intersections) graph.AddNode(i.Centre);
        foreach (TownStreet s in town.Streets) graph.AddStreetThroughNodes(s.PointAt(s.From), s.PointAt(s.To));
        return graph;
    }
}
