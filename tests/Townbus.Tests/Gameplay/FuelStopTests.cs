using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Game;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.Scenery;

namespace Townbus.Tests.Gameplay;

/// <summary>The way the autopilot drives through each fuel station, checked against the station as the town builds it.</summary>
[Collection(HostCollection.Name)]
public sealed class FuelStopTests
{
    const float BusHalfWidthMetres = 1.3f, ClearanceMetres = 0.4f;

    [Fact]
    public void At_every_station_the_bus_stands_inside_the_pumps_volume_and_swings_in_and_out_clear_of_the_islands_and_columns()
    {
        using GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.LaunchOptions[FreeDrive.Option] = "1";
        host.LoadScene(GameContent.GameplayScene);
        TownMap town = host.FindComponent<TownMap>()!;
        Scene scene = host.Runtime.ActiveScene!;
        BoxCollider[] obstacles = scene.Objects.Where(o => o.Name is "Pump island" or "Canopy column")
                                                 .Select(o => o.GetComponent<BoxCollider>()!).ToArray();
        Assert.NotEmpty(obstacles);
        IReadOnlyList<FuelStop> stops = FuelStop.Of(town.Data);
        Assert.Equal(town.FuelStations.Count, stops.Count);

        foreach (FuelStop stop in stops)
        {
            SceneObject station = town.FuelStations.Single(s => s.Name == "FuelStation " + stop.Name);
            BoxCollider volume = station.Transform.Find("Pumps")!.SceneObject.GetComponent<BoxCollider>()!;
            // The bus stands beside the front islands: its middle inside the volume, with room for standing a little off the line.
            Assert.True(Outside(volume, stop.Pumps) < -0.5f, $"{stop.Name}: the pumps point lies {Outside(volume, stop.Pumps):0.00} m from the volume's edge");
            Vector2 toForecourt = Flat(station.Transform.Position) - stop.StreetMiddle;
            Assert.True(Vector2.Dot(new Vector2(stop.Direction.Y, -stop.Direction.X), toForecourt) > 0f, $"{stop.Name}: the forecourt is not on the right");

            foreach (Vector2 point in stop.Through().Prepend(stop.Approach))
                foreach (BoxCollider obstacle in obstacles)
                    Assert.True(Outside(obstacle, point) > BusHalfWidthMetres + ClearanceMetres,
                        $"{stop.Name}: the bus at ({point.X:0.0}, {point.Y:0.0}) comes within {Outside(obstacle, point):0.00} m of a {obstacle.SceneObject.Name}");
        }
    }

    /// <summary>How far a ground point lies outside the box seen from above; negative inside, by the distance to its nearest side.</summary>
    static float Outside(BoxCollider box, Vector2 point)
    {
        Vector3 local = box.Transform.InverseTransformPoint(new Vector3(point.X, box.Transform.Position.Y, point.Y)) - box.Center;
        Vector2 half = new(box.Size.X / 2f, box.Size.Z / 2f), beyond = new(MathF.Abs(local.X) - half.X, MathF.Abs(local.Z) - half.Y);
        return beyond.X > 0f || beyond.Y > 0f ? Vector2.Max(beyond, Vector2.Zero).Length() : MathF.Max(beyond.X, beyond.Y);
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
