using Townbus.Game.Gameplay;

namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class AutopilotTests
{
    /// <summary>Runs the autopilot from <paramref name="firstLevel"/> in the town's normal traffic until <paramref name="levels"/> levels have ended.</summary>
    static List<AutopilotLevelResult> Play(int firstLevel, string bus, int levels, Action<LevelSession>? setUp = null, int cash = 0, int secondsPerLevel = 400)
    {
        using var level = new LevelSession(firstLevel, bus, beforeLoad: host =>
        {
            host.Runtime.LaunchOptions[Autopilot.Option] = "1";
            host.Prefs.SetInt("UserEarning", cash);
        });
        setUp?.Invoke(level);
        Autopilot autopilot = level.Host.FindComponent<Autopilot>()!;
        for (int second = 0; second < levels * secondsPerLevel && autopilot.Results.Count < levels && !autopilot.Finished; second++)
            level.Host.RunSeconds(1);
        if (Environment.GetEnvironmentVariable("TOWNBUS_AUTOPILOT_REPORT") is string report)
            File.AppendAllLines(report, autopilot.Results.Select(r => r.Line));
        return autopilot.Results.ToList();
    }

    [Theory]
    [InlineData(1, 2)]   // the tutorial, then "Next" to the second level with the fuel and the place the first left
    [InlineData(3, 1)]   // past people walking in the road off the crossings, just after a turn
    public void The_autopilot_completes_levels_in_time_in_town_traffic_through_the_players_controls(int firstLevel, int levels)
    {
        List<AutopilotLevelResult> results = Play(firstLevel, "RCCBus1", levels);
        Assert.Equal(Enumerable.Range(firstLevel, levels), results.Select(r => r.Level));
        Assert.All(results, r => Assert.True(r.Completed, r.Line));
        Assert.All(results, r => Assert.Equal(0, r.Hits));
        Assert.All(results, r => Assert.Equal(0, r.Pedestrians));
    }

    /// <summary>
    /// With two thirds of a tank the bus cannot serve level 9's stops; it calls at a fuel station on the way, buys fuel with
    /// the cash it has and finishes without the refill video. The countdown is lengthened: the call is what is tested here.
    /// </summary>
    [Fact]
    public void A_tank_that_will_not_last_the_level_is_filled_at_a_fuel_station_and_the_level_finished_without_the_refill_video()
    {
        const int cash = 3000;
        const float fuelAtStart = 65f;
        List<AutopilotLevelResult> results = Play(9, "RCCBus1", 1, cash: cash, secondsPerLevel: 1200, setUp: level =>
        {
            level.Controller.fuel = fuelAtStart;
            level.Controller.minutes = 20;
        });
        AutopilotLevelResult result = Assert.Single(results);
        Assert.True(result.Completed, result.Line);
        Assert.True(result.Refills == 0, result.Line);
        Assert.True(result.FuelStops >= 1, result.Line);
        Assert.True(result.Fuel > 0f, result.Line);
    }

    [Fact]
    public void After_the_last_level_there_is_no_next_and_the_run_is_over()
    {
        List<AutopilotLevelResult> results = Play(15, "RCCBus1", levels: 2);
        Assert.Equal([15], results.Select(r => r.Level));
    }
}
