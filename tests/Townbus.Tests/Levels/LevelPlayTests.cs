using Townbus.Engine.Physics;
using Townbus.Game.Bus;
using Townbus.Game.Content.Levels;
using Townbus.Game.Content.Town;
using Townbus.Game.State;

namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class LevelPlayTests
{
    [Fact]
    public void Every_level_can_be_played_from_the_first_stop_to_the_last_and_pays_its_fare()
    {
        IReadOnlyList<LevelPlan> plans = LevelCatalog.LoadDefault(TownData.LoadDefault());
        foreach (LevelPlan plan in plans)
        {
            using var level = new LevelSession(plan.Number);
            int cashBefore = level.Host.Prefs.GetInt("UserEarning");
            Assert.Equal(plan.Stops.Count, GameManager.Instance.bus_stops.Count);
            for (int k = 0; k < plan.Stops.Count; k++)
            {
                Assert.Equal(plan.Stops[k].StationName, level.CurrentStation.Name);
                Assert.True(level.CurrentStation.ActiveSelf, $"level {plan.Number}: stop {k + 1} is not shown");
                level.ServeStop();
            }
            Assert.True(level.Controller.isMissionComplete, $"level {plan.Number} did not complete");
            Assert.Equal(cashBefore + plan.Fare, level.Host.Prefs.GetInt("UserEarning"));
            Assert.Equal(plan.Fare, GameManager.Instance.mission_reward);
        }
    }
}
