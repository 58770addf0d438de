using Townbus.Game.Gameplay;

namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class AutopilotTests
{
    /// <summary>Runs the autopilot from <paramref name="firstLevel"/> in the town's normal traffic until <paramref name="levels"/> levels have ended.</summary>
    static List<AutopilotLevelResult> Play(int firstLevel, string bus, int levels)
    {
        using var level = new LevelSession(firstLevel, bus, beforeLoad: host => host.Runtime.LaunchOptions[Autopilot.Option] = "1");
        Autopilot autopilot = level.Host.FindComponent<Autopilot>()!;
        for (int second = 0; second < levels * 400 && autopilot.Results.Count < levels && !autopilot.Finished; second++)
            level.Host.RunSeconds(1);
        if (Environment.GetEnvironmentVariable("TOWNBUS_AUTOPILOT_REPORT") is string report)
            File.AppendAllLines(report, autopilot.Results.Select(r => r.Line));
        return autopilot.Results.ToList();
    }

    [Theory]
    [InlineData(1, 2)]   // the tutorial, then "Next" to the second level with the fuel and the place the first left
    [InlineData(3, 1)]
    public void The_autopilot_completes_levels_in_time_in_town_traffic_through_the_players_controls(int firstLevel, int levels)
    {
        List<AutopilotLevelResult> results = Play(firstLevel, "RCCBus1", levels);
        Assert.Equal(Enumerable.Range(firstLevel, levels), results.Select(r => r.Level));
        Assert.All(results, r => Assert.True(r.Completed, r.Line));
        Assert.All(results, r => Assert.Equal(0, r.Hits));
    }

    [Fact]
    public void After_the_last_level_there_is_no_next_and_the_run_is_over()
    {
        List<AutopilotLevelResult> results = Play(15, "RCCBus1", levels: 2);
        Assert.Equal([15], results.Select(r => r.Level));
    }
}
