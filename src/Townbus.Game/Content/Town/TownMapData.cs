/*
 * Builds a MapData from the town: flat rectangles for ground, water, blocks and streets, two
 * corners for the map's extent, and a StreetGraph for routes. Build works out the extent first,
 * because the ground rectangle and the map corners both use it, then lists the shapes and calls
 * Streets for the graph. Positions are in the ground plane, so the Y of a Vector2 here holds the
 * town's Z.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Kits.MiniMap;

namespace Townbus.Game.Content.Town;

/// <summary>The town as the maps draw it: ground, blocks by kind, the river and the streets as a graph for routes.</summary>
public static class TownMapData
{
    static readonly Color ground = Color.FromHex("#d9d3c4");
    static readonly Color road = Color.FromHex("#5b6068");
    static readonly Color water = Color.FromHex("#5b9bd5");
    static readonly Color park = Color.FromHex("#8cc26b");
    static readonly Color buildings = Color.FromHex("#c8b9a3");
    static readonly Color fuel = Color.FromHex("#e8a23a");
    static readonly Color plaza = Color.FromHex("#e6dcc8");

    public static MapData Build(TownData town)
    {
        var (minX, minZ, maxX, maxZ) = town.Bounds;
        WaterArea w = town.Water;
        // The extent grows to take in the whole water rectangle before the margin goes on, so
        // water reaching past the town's bounds still lies inside the map.
        minX = Math.Min(minX, w.MinX); minZ = Math.Min(minZ, w.MinZ);
        maxX = Math.Max(maxX, w.MaxX); maxZ = Math.Max(maxZ, w.MaxZ);
        const float margin = 40f;
        minX -= margin; minZ -= margin; maxX += margin; maxZ += margin;

        var shapes = new List<MapShape>
        {
            MapShape.Rectangle(MapShapeKind.Ground, ground, minX, minZ, maxX, maxZ),
            MapShape.Rectangle(MapShapeKind.Water, water, w.MinX, w.MinZ, w.MaxX, w.MaxZ),
        };
        // Kind and colour are chosen separately: fuel and plaza blocks share the kind Block and
        // differ only in colour.
        foreach (TownBlock block in town.Blocks)
            shapes.Add(MapShape.Rectangle(KindOf(block.Kind), ColourOf(block.Kind), block.MinX, block.MinZ, block.MaxX, block.MaxZ));

        float half = town.Road.HalfWidth;
        foreach (TownStreet street in town.Streets)
        {
            Vector2 a = street.PointAt(street.From), b = street.PointAt(street.To);
            // At is the street's fixed coordinate, From and To its range along the axis. Both ends
            // run on by half a width: with At 100, From 0, To 300 and half 5, a north–south street
            // covers X 95 to 105 and Z -5 to 305, which fills the corner where two streets end on
            // each other.
            shapes.Add(street.Axis == StreetAxis.NorthSouth
                ? MapShape.Rectangle(MapShapeKind.Road, road, street.At - half, street.From - half, street.At + half, street.To + half)
                : MapShape.Rectangle(MapShapeKind.Road, road, street.From - half, street.At - half, street.To + half, street.At + half));
        }
        return new MapData(shapes, new Vector2(minX, minZ), new Vector2(maxX, maxZ), Streets(town));
    }

    /// <summary>The street centre lines, split at every junction so routes can turn there.</summary>
    public static StreetGraph Streets(TownData town)
    {
        // Nodes go in before streets, as AddStreetThroughNodes gets only a street's two ends and
        // relies on the junctions between them being in the graph already.
        var graph = new StreetGraph();
        foreach (TownIntersection junction in town.Intersections) graph.AddNode(junction.Centre);
        foreach (TownStreet street in town.Streets)
        {
            graph.AddNode(street.PointAt(street.From));
            graph.AddNode(street.PointAt(street.To));
        }
        foreach (TownStreet street in town.Streets)
            graph.AddStreetThroughNodes(street.PointAt(street.From), street.PointAt(street.To));
        return graph;
    }

    static MapShapeKind KindOf(BlockKind kind) => kind switch
    {
        BlockKind.Park => MapShapeKind.Park,
        BlockKind.Buildings => MapShapeKind.Building,
        _ => MapShapeKind.Block,
    };

    /// <summary>
    /// Buildings take the fallback colour here, as would a kind with no case of its own, which
    /// KindOf would class as Block.
    /// </summary>
    static Color ColourOf(BlockKind kind) => kind switch
    {
        BlockKind.Park => park,
        BlockKind.Fuel => fuel,
        BlockKind.Plaza => plaza,
        _ => buildings,
    };
}
