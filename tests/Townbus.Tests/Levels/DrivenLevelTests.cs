/*
 * Plays whole levels by having a RouteDriver steer the bus to each stop along the mini map's
 * route, with the test working the doors. At every stop the order is park, open, wait out the
 * dwell, close; the last closing has to complete the mission.
 */
namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class DrivenLevelTests
{
    [Theory]
    [InlineData(1, "RCCBus1")]
    [InlineData(2, "RCCBus1")]
    [InlineData(2, "RCCBus3")]
    [InlineData(3, "RCCBus4")]
    [InlineData(5, "RCCBus6")]
    [InlineData(6, "RCCBus2")]
    [InlineData(7, "RCCBus5")]
    [InlineData(8, "RCCBus1")]
    [InlineData(9, "RCCBus3")]
    [InlineData(10, "RCCBus4")]
    [InlineData(11, "RCCBus2")]
    [InlineData(12, "RCCBus6")]
    [InlineData(13, "RCCBus5")]
    [InlineData(14, "RCCBus1")]
    [InlineData(15, "RCCBus6")]
    public void A_level_can_be_finished_by_driving_to_each_stop_along_the_maps_route(int number, string bus)
    {
        // No traffic, so the outcome depends on the route, the bus and the clock.
        using var level = new LevelSession(number, bus, trafficDensity: 0);
        var driver = new RouteDriver(level);
        // Tracing is optional: without the variable the writer is null, which using accepts. The
        // level number is added to the file name.
        using var trace = Environment.GetEnvironmentVariable("TOWNBUS_TRACE") is string file ? new StreamWriter(file + number) : null;
        driver.Trace = trace;
        int stops = level.Mission.busstops_pos.Length;
        for (int k = 0; k < stops; k++)
        {
            Assert.True(driver.DriveToStation(maxSeconds: 120), $"level {number}: the bus did not park at stop {k + 1} ({level.CurrentStation.Name} at {level.CurrentStation.Transform.Position}); it stands at {level.BusTransform.Position} after {driver.Frames} frames, route {string.Join(" ", level.Controller.miniMap!.Route)}");
            level.PressDoor();
            // The door button is hidden during the dwell, so the wait runs 0.1 s past it before
            // the second press.
            level.Advance(level.Mission.stopTimer[k] + 0.1f);
            level.PressDoor();
            level.Host.Step(1);
        }
        Assert.True(level.Controller.isMissionComplete);
        if (Environment.GetEnvironmentVariable("TOWNBUS_TRACE") is string report)
            File.AppendAllText(report + ".levels", $"level {number} {bus}: left {level.Controller.missionCompleteTimeText?.Text} of {level.Mission.missionMinutes}:{level.Mission.missionSeconds:00}, fuel {level.Controller.fuel:0}, health {level.Controller.Health:0}, {driver.Frames / 60f:0} s driving\n");
        // Only a failure with fuel left counts as a lost countdown; an empty tank also marks the
        // mission as failed.
        Assert.False(level.Controller.IsMissionFailed && level.Controller.fuel > 0, $"level {number}: the countdown ran out");
    }
}
