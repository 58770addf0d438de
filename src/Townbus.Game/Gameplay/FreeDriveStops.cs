using System.Numerics;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Town;
using Townbus.Game.Scenery;

namespace Townbus.Game.Gameplay;

/// <summary>
/// Free drive's loose errand: one station at a time is put at a town stop a few blocks away, so the
/// maps show where to go. Standing still in its bay for a moment moves it on to another stop.
/// </summary>
public sealed class FreeDriveStops : Component
{
    const float MinLegMetres = 150f;
    const float ArrivedWithinMetres = 5f;
    const float StandingBelowMetresPerSecond = 1.5f;
    const float DwellSeconds = 3f;

    public TownMap? Town { get; set; }
    public CarController? Bus { get; set; }
    public Label? NextStopText { get; set; }

    /// <summary>The station the bus is sent to now.</summary>
    public SceneObject? Station { get; private set; }

    public string StationName { get; private set; } = "";
    public int StopsMade { get; private set; }

    int stationStop = -1;
    int templateTurn;
    float dwelt;

    /// <summary>Puts the first station out, a few blocks from where the bus stands.</summary>
    public void Begin()
    {
        if (Town is null || Bus is null || Station is not null) return;
        PlaceStation(Flat(Bus.Transform.Position));
    }

    protected override void Start() => Begin();

    protected override void Update()
    {
        if (Station is null || Bus is null) return;
        bool inBay = Vector2.Distance(Flat(Bus.Transform.Position), Flat(Station.Transform.Position)) <= ArrivedWithinMetres;
        bool standing = Bus.Speed < StandingBelowMetresPerSecond;
        dwelt = inBay && standing ? dwelt + Runtime.Clock.DeltaTime : 0f;
        if (dwelt < DwellSeconds) return;
        StopsMade++;
        Vector2 from = Flat(Station.Transform.Position);
        SceneObject.Scene.Destroy(Station);
        Station = null;
        PlaceStation(from);
    }

    /// <summary>The nearest stop at least a few blocks from <paramref name="from"/>, other than the one just served.</summary>
    void PlaceStation(Vector2 from)
    {
        IReadOnlyList<SceneObject> stops = Town!.StopPositions;
        int pick = -1;
        float best = float.MaxValue;
        for (int i = 0; i < stops.Count; i++)
        {
            float d = Vector2.Distance(from, Flat(stops[i].Transform.Position));
            if (i == stationStop || d < MinLegMetres || d >= best) continue;
            (pick, best) = (i, d);
        }
        if (pick < 0) return;
        stationStop = pick;
        dwelt = 0f;
        string template = StopTemplates.Folder + StopTemplates.Names[templateTurn++ % StopTemplates.Names.Length];
        Transform at = stops[pick].Transform;
        Station = SceneObject.Scene.Instantiate(Runtime.Templates.Load(template)!, at.Position, at.Rotation);
        StationName = Town.Data.Stops[pick].Name;
        if (Station.Transform.Find("MapMarker")?.SceneObject.GetComponent<MapMarker>() is MapMarker marker) marker.Label = StationName;
        if (NextStopText is not null) NextStopText.Text = "Next stop: " + StationName;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
