using Townbus.Engine.Audio;
using Townbus.Engine.Hosting;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// The gameplay scene's sounds: the pedestrians' cries, the doors, the fuel warnings, the
/// result stings, the parking tick and the stop chime. Each is made the first time it is asked
/// for and then shared, so the sound card loads it once; a new process makes them afresh.
/// </summary>
public static class GameplaySounds
{
    static readonly object gate = new();
    static Dictionary<string, object>? made;

    static GameplaySounds() => ProcessStatics.Register(() => { lock (gate) made = null; });

    /// <summary>
    /// The passengers' and doors' clips: 0–4 five men's cries, 5–9 five women's cries,
    /// 10 the doors opening, 11 the doors closing.
    /// </summary>
    public static AudioClip[] AudioClips()
    {
        AudioClip[] clips = Once<AudioClip[]>("audioClips", () =>
            [.. PedestrianVoices.Male(), .. PedestrianVoices.Female(), DoorSounds.Opening(), DoorSounds.Closing()]);
        return (AudioClip[])clips.Clone();
    }

    /// <summary>The low-fuel warning; it is made to be looped.</summary>
    public static AudioClip FuelWarning() => Once("fuelWarning", DashboardSounds.FuelWarning);

    /// <summary>The tank running empty, played once.</summary>
    public static AudioClip FuelEnd() => Once("fuelEnd", DashboardSounds.FuelEnd);

    /// <summary>The pump filling the tank after a purchase at a fuel station.</summary>
    public static AudioClip FuelRefill() => Once("fuelRefill", PumpSounds.FuelRefill);

    public static AudioClip MissionComplete() => Once("missionComplete", ResultSounds.MissionComplete);

    public static AudioClip MissionFailed() => Once("missionFailed", ResultSounds.MissionFailed);

    /// <summary>A soft tick for each second the bus waits in the stop's box.</summary>
    public static AudioClip ParkingTick() => Once("parkingTick", DashboardSounds.ParkingTick);

    /// <summary>The bus's "next stop" chime.</summary>
    public static AudioClip Chime() => Once("chime", DashboardSounds.Chime);

    static T Once<T>(string key, Func<T> make) where T : class
    {
        lock (gate)
        {
            made ??= new Dictionary<string, object>();
            if (!made.TryGetValue(key, out object? sound)) made[key] = sound = make();
            return (T)sound;
        }
    }
}
