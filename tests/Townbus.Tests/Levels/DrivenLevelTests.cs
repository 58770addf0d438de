namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class DrivenLevelTests
{
    [Theory]
    [InlineData(2, "RCCBus1")]
    [InlineData(2, "RCCBus3")]
    public void A_level_can_be_finished_by_driving_to_each_stop_along_the_maps_route(int number, string bus)
    {
        using var level = new LevelSession(number, bus, trafficDensity: 0);
        var driver = new RouteDriver(level);
        using var trace = Environment.GetEnvironmentVariable("TOWNBUS_TRACE") is string file ? new StreamWriter(file + number) : null;
        driver.Trace = trace;
        int stops = level.Mission.busstops_pos.Length;
        for (int k = 0; k < stops; k++)
        {
            Assert.True(driver.DriveToStation(maxSeconds: 120), $"level {number}: the bus did not park at stop {k + 1} ({level.CurrentStation.Name} at {level.CurrentStation.Transform.Position}); it stands at {level.BusTransform.Position} after {driver.Frames} frames, route {string.Join(" ", level.Controller.miniMap!.Route)}");
            level.PressDoor();
            level.Advance(level.Mission.stopTimer[k] + 0.1f);
            level.PressDoor();
            level.Host.Step(1);
        }
        Assert.True(level.Controller.isMissionComplete);
    }
}
