/*
 * Plays levels through LevelSession's steps and checks stations, completion and pay. Each
 * ServeStop call parks, opens and closes the doors and moves the bus on to its next stop, so
 * calling it once per stop finishes the level. Earnings are compared with the amount read at the
 * start of the session, because the stored balance need not be zero.
 */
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
            // A new session for each level, disposed at the end of each turn, since the sessions
            // share GameManager.Instance.
            using var level = new LevelSession(plan.Number);
            int cashBefore = level.Host.Prefs.GetInt("UserEarning");
            Assert.Equal(plan.Stops.Count, GameManager.Instance.bus_stops.Count);
            for (int k = 0; k < plan.Stops.Count; k++)
            {
                // CurrentStation follows the bus's CurrentStop, so this also shows that the
                // previous ServeStop moved on by one.
                Assert.Equal(plan.Stops[k].StationName, level.CurrentStation.Name);
                Assert.True(level.CurrentStation.ActiveSelf, $"level {plan.Number}: stop {k + 1} is not shown");
                level.ServeStop();
            }
            Assert.True(level.Controller.isMissionComplete, $"level {plan.Number} did not complete");
            Assert.Equal(cashBefore + plan.Fare, level.Host.Prefs.GetInt("UserEarning"));
            Assert.Equal(plan.Fare, GameManager.Instance.mission_reward);
        }
    }

    [Fact]
    public void Next_plays_two_levels_in_one_scene_with_the_same_bus_paying_each_fare()
    {
        using var level = new LevelSession(2);
        int cash = level.Host.Prefs.GetInt("UserEarning");
        var bus = level.Controller.bus;
        int paid = 0;
        for (int played = 0; played < 2; played++)
        {
            // Copied because the game's list is filled with other stations for the next level; the
            // copy is needed below to check that the old ones are destroyed.
            List<Townbus.Engine.Scenes.SceneObject> stations = [.. GameManager.Instance.bus_stops];
            for (int k = 0; k < stations.Count; k++) level.ServeStop();
            Assert.True(level.Controller.isMissionComplete);
            // Must be read before Next is pressed, while Mission is still the level just finished.
            paid += level.Mission.fair;
            Assert.Equal(cash + paid, level.Host.Prefs.GetInt("UserEarning"));
            Assert.True(level.Host.Press("Next"));
            level.Host.Step(2);
            Assert.All(stations, s => Assert.True(s.IsDestroyed));
            Assert.True(level.Host.Press("GO"), "the next level is briefed");
        }
        // mission_no counts from zero: level 2 starts it at 1, and two presses of Next bring it to
        // 3, shown as level 4.
        Assert.Equal(3, GameManager.Instance.mission_no);
        Assert.Same(bus, level.Controller.bus);
        Assert.Equal("Level - 4", level.Controller.levelNumberText!.Text);
        Assert.True(level.CurrentStation.ActiveSelf);
    }

    [Fact]
    public void The_briefing_gets_out_of_the_way_once_the_bus_drives_off()
    {
        using var level = new LevelSession(2);
        Assert.True(level.Controller.objectiveDialog!.ActiveSelf);
        // Drives off without pressing GO, so it must be the driving that closes the briefing.
        level.Host.Input.HoldKey("W");
        level.Advance(2f);
        Assert.True(level.Controller.objectiveDialog.ActiveSelf == false, "the briefing still covers the road while the bus drives");
    }
}
