using System.Globalization;

namespace Townbus.Game.Gameplay;

/// <summary>How one level went under the autopilot, as the headless run prints it; a failed level also says where the
/// bus stood longest and what held it there.</summary>
public sealed record AutopilotLevelResult(int Level, string Bus, bool Completed, string TimeLeft, int Fare, float Fuel, float Health, int Hits, int Refills, int FuelStops, int Pedestrians, string? Stood = null)
{
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"level {Level} {Bus}: {(Completed ? "completed" : "failed")}, time left {TimeLeft}, fare {Fare}, fuel {Fuel:0}, health {Health:0}, hits {Hits}, pedestrians {Pedestrians}, fuel stops {FuelStops}, refills {Refills}{(Stood is null ? "" : "; " + Stood)}");
}
