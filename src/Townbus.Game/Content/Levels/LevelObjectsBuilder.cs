using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content.Passengers;
using Townbus.Game.Content.Town;
using Townbus.Game.Gameplay;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Levels;

/// <summary>
/// Turns the level file into the scene's level objects: one hidden object per level carrying its
/// <see cref="MissionHandler"/>, whose first children mark the level's stops in order (the tutorial's
/// arrow points at them), then the passengers' start points and the passengers themselves; and the
/// bus's start pose of every level.
/// </summary>
public static class LevelObjectsBuilder
{
    /// <summary>The level object of <paramref name="plan"/>; passengers only when <paramref name="withPassengers"/> (levels before the one played are never shown).</summary>
    public static SceneObject Build(Scene scene, TownMap town, LevelPlan plan, Template[] stationTemplates, bool withPassengers)
    {
        SceneObject level = scene.CreateObject("Level " + plan.Number);
        MissionHandler mission = level.AddComponent<MissionHandler>();
        SceneObject[] stopPositions = plan.Stops.Select(s => town.StopPosition(s.At)!).ToArray();
        for (int k = 0; k < plan.Stops.Count; k++)
        {
            SceneObject mark = level.CreateChild("Stop " + (k + 1));
            mark.Transform.Position = stopPositions[k].Transform.Position;
            mark.Transform.Rotation = stopPositions[k].Transform.Rotation;
        }

        mission.busstops = plan.Stops.Select(s => (Template?)stationTemplates[Array.IndexOf(StopTemplates.Names, s.Template)]).ToArray();
        mission.busstops_pos = stopPositions;
        mission.stopTimer = plan.Stops.Select(s => s.DwellSeconds).ToArray();
        mission.last_stop = plan.LastStop;
        mission.fair = plan.Fare;
        mission.missionMinutes = plan.Minutes;
        mission.missionSeconds = plan.Seconds;
        mission.StopNames = plan.Stops.Select(s => s.At).ToArray();
        if (withPassengers) AddPassengers(level, mission, plan, stopPositions);
        else
        {
            mission.passanger = [];
            mission.passanger_pos = [];
        }
        level.SetActive(false);
        return level;
    }

    static void AddPassengers(SceneObject level, MissionHandler mission, LevelPlan plan, SceneObject[] stopPositions)
    {
        int count = plan.Passengers.Count;
        int[] waitsAt = Enumerable.Range(0, count).Select(k => PickUpStop(plan, k)).ToArray();
        var spots = Enumerable.Range(0, plan.Stops.Count)
            .Select(stop => PassengerWalkways.WaitingSpots(stopPositions[stop], waitsAt.Count(s => s == stop)))
            .ToArray();
        var taken = new int[plan.Stops.Count];
        var people = new SceneObject?[count];
        var starts = new SceneObject?[count];
        for (int k = 0; k < count; k++)
        {
            int stop = waitsAt[k];
            SceneObject start = level.CreateChild($"PassengerStart {k}");
            (start.Transform.Position, start.Transform.Rotation) = spots[stop][taken[stop]++];
            starts[k] = start;

            LevelPassenger rider = plan.Passengers[k];
            SceneObject person = PassengerBuilder.Create(level, $"Passenger {k}", rider.Female, plan.Number * 31 + k);
            BusPassanger passenger = person.GetComponent<BusPassanger>()!;
            if (rider.Pick is not null) passenger.pickStop = rider.Pick;
            if (rider.Drop is not null) passenger.dropStop = rider.Drop;
            people[k] = person;
        }
        mission.passanger = people;
        mission.passanger_pos = starts;
    }

    /// <summary>Which of the level's stops passenger <paramref name="k"/> waits at: where it boards.</summary>
    static int PickUpStop(LevelPlan plan, int k)
    {
        string pick = plan.Passengers[k].Pick ?? BoardingRule.For(plan.Index, k)!.Value.Pick;
        return Math.Max(0, plan.Stops.ToList().FindIndex(s => s.StationName == pick));
    }

    /// <summary>The bus's start pose for <paramref name="plan"/>: in the lane of its start stop, some way behind it, facing along the street.</summary>
    public static SceneObject StartPose(Scene scene, TownData town, LevelPlan plan)
    {
        SceneObject start = scene.CreateObject("BusStart " + plan.Number);
        (start.Transform.Position, start.Transform.Rotation) = LanePose(town, town.Stop(plan.Start.Stop)!, plan.Start.BackMetres);
        return start;
    }

    /// <summary>In the lane of <paramref name="stop"/>, <paramref name="backMetres"/> behind it, facing the way the traffic goes.</summary>
    public static (Vector3 Position, Quaternion Rotation) LanePose(TownData town, BusStopSite stop, float backMetres)
    {
        Quaternion rotation = Engine.Scenes.Transform.Euler(0, stop.HeadingDegrees, 0);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        var atStop = new Vector3(stop.Position.X, 0, stop.Position.Y);
        float across = stop.Street.Across(stop.Position);
        float laneCentre = town.Road.HalfWidth / 2f;
        // From the kerb to the middle of the lane: the kerb is on the bus's right.
        Vector3 lane = atStop - right * (MathF.Abs(across) - laneCentre);
        return ((lane - forward * backMetres) with { Y = 0.05f }, rotation);
    }
}
