using System.Numerics;
using Townbus.Engine.Navigation;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Passengers;

/// <summary>
/// Where passengers walk: every pavement of the town at kerb height (round each block, along the
/// outer streets and the river front) and the raised platforms of the stops, round the shelters,
/// benches, sign posts, lamp posts and street trees. The road is not part of it, so nobody steps
/// off the kerb into the traffic or walks through a parked bus. Built once with the gameplay
/// scene: about 7 ms for the town's 1.5 million cells once the code is warm.
/// </summary>
public static class PassengerWalkways
{
    public const string ObjectName = "PassengerWalkways";
    public const float CellSizeM = 0.5f;

    /// <summary>Street furniture is what stands out of the pavement this much and is no wider than
    /// <see cref="FurnitureMaxWidthM"/>; buildings stand back from the pavement anyway.</summary>
    const float FurnitureMinHeightM = 0.3f;
    const float FurnitureMaxWidthM = 3f;

    /// <summary>Waiting passengers stand in a row this far behind the kerb, this far apart.</summary>
    const float WaitingFromKerbM = 0.75f;
    const float WaitingApartM = 0.8f;
    /// <summary>The middle of the queue along the stop: between the shelter and a bus's front door.</summary>
    const float WaitingMiddleAlongM = 3.6f;

    /// <summary>How far a waiting passenger stands from the shelter's walls and the sign post.</summary>
    const float ClearOfFurnitureM = 0.55f;

    public static NavSurface Build(Scene scene, TownMap town)
    {
        NavSurface surface = scene.CreateObject(ObjectName).AddComponent<NavSurface>();
        surface.Grid = Grid(town);
        WarmUp(surface, town);
        return surface;
    }

    /// <summary>The path-finder makes its buffers at its first search: let that be while the scene
    /// loads rather than in the frame the first doors open.</summary>
    static void WarmUp(NavSurface surface, TownMap town)
    {
        if (town.StopPositions.FirstOrDefault() is not SceneObject stop || stop.Transform.ChildCount < BusStopLayout.SpotCount) return;
        surface.Pathfinder?.FindPath(stop.Transform.GetChild(0).Position, stop.Transform.GetChild(BusStopLayout.SpotCount - 1).Position);
    }

    /// <summary>The walkable grid of the town, without putting it in a scene.</summary>
    public static NavGrid Grid(TownMap town)
    {
        TownData data = town.Data;
        (float minX, float minZ, float maxX, float maxZ) = data.Bounds;
        // Whole-metre corners line the cells up with the kerbs, which lie on half metres.
        float x0 = MathF.Floor(minX) - 1, z0 = MathF.Floor(minZ) - 1;
        var grid = new NavGrid(x0, z0, MathF.Ceiling(maxX) + 1 - x0, MathF.Ceiling(maxZ) + 1 - z0, CellSizeM);
        float pavement = data.Road.KerbHeight, width = data.Road.PavementWidth;
        foreach (TownBlock block in data.Blocks)
        {
            grid.AddWalkableRect(block.MinX, block.MinZ, block.MaxX, block.MinZ + width, pavement);
            grid.AddWalkableRect(block.MinX, block.MaxZ - width, block.MaxX, block.MaxZ, pavement);
            grid.AddWalkableRect(block.MinX, block.MinZ, block.MinX + width, block.MaxZ, pavement);
            grid.AddWalkableRect(block.MaxX - width, block.MinZ, block.MaxX, block.MaxZ, pavement);
        }
        // The pavements round the edge of the grid: the town's outer streets and the river front.
        grid.AddWalkableRect(minX, minZ, maxX, minZ + width, pavement);
        grid.AddWalkableRect(minX, maxZ - width, maxX, maxZ, pavement);
        grid.AddWalkableRect(minX, minZ, minX + width, maxZ, pavement);
        grid.AddWalkableRect(maxX - width, minZ, maxX, maxZ, pavement);
        foreach (BusStopSite site in data.Stops) AddStop(grid, site, data.Road);
        if (town.Transform.Find("Colliders") is Transform colliders) AddFurniture(grid, colliders, pavement);
        return grid;
    }

    static void AddStop(NavGrid grid, BusStopSite site, RoadProfile road)
    {
        float kerb = BusStopLayout.Kerb(site, road);
        float rise = road.KerbHeight + BusStopLayout.PlatformRiseM;
        grid.AddWalkableRect(OnStreet(site, new Vector2(kerb + BusStopLayout.PlatformWidthM / 2, 0)),
                             new Vector2(BusStopLayout.PlatformWidthM, BusStopLayout.PlatformLengthM), site.HeadingDegrees, rise);
        foreach ((Vector2 centre, Vector2 size) in BusStopLayout.Obstacles(kerb, road.PavementWidth))
            grid.AddObstacleRect(OnStreet(site, centre), size, site.HeadingDegrees);
    }

    static void AddFurniture(NavGrid grid, Transform colliders, float pavement)
    {
        foreach (Transform child in colliders.Children)
        {
            if (child.SceneObject.GetComponent<BoxCollider>() is not BoxCollider box || box.IsTrigger) continue;
            Vector3 size = box.Size;
            if (MathF.Max(size.X, size.Z) > FurnitureMaxWidthM) continue;
            Vector3 centre = child.TransformPoint(box.Center);
            if (centre.Y + size.Y / 2 < pavement + FurnitureMinHeightM) continue;
            Vector3 forward = child.Forward;
            float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            grid.AddObstacleRect(new Vector2(centre.X, centre.Z), new Vector2(size.X, size.Z), yaw);
        }
    }

    /// <summary>A point of the stop's own frame (x across from its centre line, z along) on the ground plane.</summary>
    static Vector2 OnStreet(BusStopSite site, Vector2 local)
    {
        float yaw = site.HeadingDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        // The same turn as the stop object's: its x goes to (cos, -sin), its z to (sin, cos).
        return site.Position + new Vector2(cos, -sin) * local.X + new Vector2(sin, cos) * local.Y;
    }

    /// <summary>
    /// <paramref name="count"/> places for passengers to wait at the stop whose stop-position
    /// object is given: a row on the platform just behind the kerb, clear of the shelter's ends
    /// and the sign, centred between the shelter and where a bus's front door stops, each
    /// facing the road. A second row behind the first takes any who do not fit.
    /// </summary>
    public static IReadOnlyList<(Vector3 Position, Quaternion Rotation)> WaitingSpots(SceneObject stopPosition, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        TownMap town = stopPosition.GetComponentInParent<TownMap>()
            ?? throw new ArgumentException($"\"{stopPosition.Name}\" is not a stop of a town.", nameof(stopPosition));
        BusStopSite site = town.Data.Stops.FirstOrDefault(s => s.ObjectName == stopPosition.Name)
            ?? throw new ArgumentException($"\"{stopPosition.Name}\" is not one of the town's stop positions.", nameof(stopPosition));
        RoadProfile road = town.Data.Road;
        float kerb = BusStopLayout.Kerb(site, road);
        Quaternion facingRoad = stopPosition.Transform.Rotation * Transform.Euler(0, -90f, 0);
        var spots = new List<(Vector3, Quaternion)>(count);
        foreach (Vector2 local in WaitingPlaces(kerb, road.PavementWidth).Take(count))
        {
            float height = local.X < kerb + BusStopLayout.PlatformWidthM ? road.KerbHeight + BusStopLayout.PlatformRiseM : road.KerbHeight;
            Vector3 at = stopPosition.Transform.TransformPoint(new Vector3(local.X, 0, local.Y));
            spots.Add((at with { Y = height }, facingRoad));
        }
        return spots;
    }

    /// <summary>Places in the stop's frame, best first: the front row nearest the middle of the queue, then the row behind.</summary>
    static IEnumerable<Vector2> WaitingPlaces(float kerb, float pavementWidth)
    {
        float half = BusStopLayout.PlatformLengthM / 2 - 0.5f;
        var blockers = BusStopLayout.Obstacles(kerb, pavementWidth).ToList();
        foreach (float across in new[] { kerb + WaitingFromKerbM, kerb + WaitingFromKerbM + WaitingApartM * 1.5f })
        {
            var row = new List<Vector2>();
            for (float along = -half; along <= half + 1e-3f; along += WaitingApartM)
            {
                var p = new Vector2(across, along);
                if (!blockers.Any(b => Inside(p, b.Centre, b.Size + new Vector2(2 * ClearOfFurnitureM)))) row.Add(p);
            }
            foreach (Vector2 p in row.OrderBy(p => MathF.Abs(p.Y - WaitingMiddleAlongM))) yield return p;
        }
    }

    static bool Inside(Vector2 p, Vector2 centre, Vector2 size)
        => MathF.Abs(p.X - centre.X) <= size.X / 2 && MathF.Abs(p.Y - centre.Y) <= size.Y / 2;
}
