using System.Numerics;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.MiniMap;

/// <summary>
/// The round map in a corner of the screen, centred on the player. The game hands it the player's
/// transform and the map data; it keeps the route to the next visible station up to date along the
/// streets. What it shows is read by the renderer.
/// </summary>
public sealed class MiniMapController : Component
{
    /// <summary>Distance of the map's rim from the screen's edges, in canvas units.</summary>
    public const float MarginUnits = 20f;
    const float ReplanDistanceM = 8f;
    const float ReplanSeconds = 1f;

    Vector2 plannedFrom = new(float.NaN);
    MapMarker? plannedTo;
    double plannedAt = double.NegativeInfinity;
    readonly List<Vector2> route = new();

    /// <summary>The transform the map is centred on (the bus).</summary>
    public Transform? Player { get; set; }

    public MapData? Map { get; set; }

    /// <summary>Diameter of the round map in canvas units.</summary>
    public float SizeUnits { get; set; } = 230f;

    public MiniMapCorner Corner { get; set; } = MiniMapCorner.TopRight;

    /// <summary>How much further from its corner's edges the map sits (x from the side, y from the top or bottom), to clear other controls.</summary>
    public Vector2 OffsetUnits { get; set; }

    /// <summary>True: the map turns so the player's heading points up. False: north is up.</summary>
    public bool HeadingUp { get; set; } = true;

    /// <summary>How many metres the map's diameter spans.</summary>
    public float MetresAcross { get; set; } = 260f;

    public bool ShowStationMarkers { get; set; } = true;

    /// <summary>Draw the route to the next visible station along the streets.</summary>
    public bool ShowRoute { get; set; } = true;

    /// <summary>The current route, (x, z) points from the player to the station.</summary>
    public IReadOnlyList<Vector2> Route => route;

    /// <summary>The station the route leads to, or null.</summary>
    public MapMarker? RouteTarget => plannedTo;

    /// <summary>The square the round map fills on a canvas of <paramref name="canvasSize"/> units.</summary>
    public UI.UiRect AreaFor(Vector2 canvasSize)
    {
        float inX = MarginUnits + OffsetUnits.X, inY = MarginUnits + OffsetUnits.Y;
        bool left = Corner is MiniMapCorner.TopLeft or MiniMapCorner.BottomLeft;
        bool top = Corner is MiniMapCorner.TopLeft or MiniMapCorner.TopRight;
        float x = left ? inX : canvasSize.X - inX - SizeUnits;
        float y = top ? inY : canvasSize.Y - inY - SizeUnits;
        return new UI.UiRect(x, y, SizeUnits, SizeUnits);
    }

    /// <summary>Markers to draw now: active markers of the scene, stations only when they are shown.</summary>
    public IEnumerable<MapMarker> VisibleMarkers()
        => SceneObject.Scene.FindComponents<MapMarker>()
            .Where(m => m.IsActiveAndEnabled && (m.Kind != MapMarkerKind.Station || ShowStationMarkers));

    /// <summary>The map's rotation in radians: the player's heading when heading-up, else 0.</summary>
    public float MapRotationRadians
    {
        get
        {
            if (!HeadingUp || Player is null) return 0f;
            Vector3 f = Player.Forward;
            return MathF.Atan2(f.X, f.Z);
        }
    }

    protected override void LateUpdate() => RefreshRoute();

    /// <summary>Keeps the route current; the large map calls it while the corner map is hidden.</summary>
    public void RefreshRoute()
    {
        if (!ShowRoute || Map is null || Player is null)
        {
            route.Clear();
            plannedTo = null;
            return;
        }
        MapMarker? target = NextStation();
        Vector2 here = new(Player.Position.X, Player.Position.Z);
        bool stale = target != plannedTo
                     || float.IsNaN(plannedFrom.X)
                     || (Vector2.Distance(here, plannedFrom) > ReplanDistanceM && Runtime.Clock.UnscaledTime - plannedAt > ReplanSeconds);
        if (!stale) return;
        Replan(here, target);
    }

    void Replan(Vector2 here, MapMarker? target)
    {
        route.Clear();
        plannedTo = target;
        plannedFrom = here;
        plannedAt = Runtime.Clock.UnscaledTime;
        if (target is null) return;
        Vector3 t = target.Transform.Position;
        route.AddRange(RoutePlanner.Plan(Map!.Streets, here, new Vector2(t.X, t.Z)));
    }

    MapMarker? NextStation()
        => SceneObject.Scene.FindComponents<MapMarker>()
            .Where(m => m.Kind == MapMarkerKind.Station && m.IsActiveAndEnabled)
            .OrderBy(m => Vector3.DistanceSquared(m.Transform.Position, Player!.Position))
            .FirstOrDefault();
}
