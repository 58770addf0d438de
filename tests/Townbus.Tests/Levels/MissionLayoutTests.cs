/*
 * Checks what a level sets up on loading: the stations placed, the one shown, the boarding and
 * leaving stations of each passenger, and the lines logged. Each test loads a level through
 * LevelSession and reads the result from its Mission, its log or the static GameManager. As that
 * manager outlives a scene, one test reloads the scene to see that its stop list is rebuilt.
 */
using Townbus.Engine.Scenes;
using Townbus.Game.Bus;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Tests.Levels;

[Collection(HostCollection.Name)]
public sealed class MissionLayoutTests
{
    /// <summary>
    /// Keeps the order of the passenger array, because the rule under test goes by a passenger's
    /// place in it.
    /// </summary>
    static (string, string)[] Rides(LevelSession level)
        => level.Mission.passanger.Select(p => p!.GetComponent<BusPassanger>()!).Select(r => (r.pickStop, r.dropStop)).ToArray();

    const string A = BoardingRule.StopA, B = BoardingRule.StopB, D = BoardingRule.StopD, E = BoardingRule.StopE, F = BoardingRule.StopF;

    [Fact]
    public void The_boarding_rule_gives_each_passenger_its_stations_by_level_and_place()
    {
        // The block form disposes this session before the next one starts, so that two levels
        // never share GameManager at once.
        using (var level6 = new LevelSession(6))
            Assert.Equal([(A, B), (A, B), (A, B), (D, B), (D, B)], Rides(level6));
        using (var level7 = new LevelSession(7))
            Assert.Equal([(A, B), (A, B), (D, B), (D, B)], Rides(level7));
        using var level13 = new LevelSession(13);
        (string, string)[] rides = Rides(level13);
        // Only the first six places follow the rule on level 13; the remaining two are compared
        // separately.
        Assert.Equal([(D, B), (D, B), (D, E), (F, B), (F, B), (F, B)], rides[..6]);
        Assert.Equal([(A, F), (D, B)], rides[6..]);   // the rule leaves these two as the level set them
        Assert.Contains("Called", level13.Host.LogLines);
    }

    [Fact]
    public void Only_the_first_station_shows_and_the_stop_list_holds_exactly_this_loads_stations_after_a_restart()
    {
        using var level = new LevelSession(3);
        // A copy, so that the stations of the first load can still be told from those of the
        // second after the reload.
        List<SceneObject> first = [.. GameManager.Instance.bus_stops];
        Assert.Equal(["StopA(Clone)", "NewStopD(Clone)", "StopB(Clone)"], first.Select(s => s.Name));
        Assert.Equal([true, false, false], first.Select(s => s.ActiveSelf));
        Assert.All(first, s => Assert.Null(s.Transform.Parent));

        level.Host.Runtime.ReloadActiveScene();
        level.Host.Step(2);
        // Three and not six: stations of the new load must replace the old entries, not be added
        // to them.
        Assert.Equal(3, GameManager.Instance.bus_stops.Count);
        Assert.All(GameManager.Instance.bus_stops, s => Assert.DoesNotContain(s, first));
        Assert.All(GameManager.Instance.bus_stops, s => Assert.False(s.IsDestroyed));
    }

    [Fact]
    public void Level_four_logs_each_station_it_places_and_level_nine_its_passenger_count()
    {
        // The filter keeps only the two kinds of line in question, in logged order, so each
        // station's name must directly follow its own "Mission 1".
        using (var level4 = new LevelSession(4))
            Assert.Equal(["Mission 1", "StopA(Clone)", "Mission 1", "NewStopD(Clone)", "Mission 1", "StopB(Clone)"],
                         level4.Host.LogLines.Where(l => l.StartsWith("Mission 1", StringComparison.Ordinal) || l.EndsWith("(Clone)", StringComparison.Ordinal)));
        using var level9 = new LevelSession(9);
        int riders = level9.Mission.passanger.Length;
        // The count is logged once per passenger: with five riders, the line "5" must appear five
        // times.
        Assert.Equal(riders, level9.Host.LogLines.Count(l => l == riders.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_level_started_after_the_last_one_plays_the_last_level()
    {
        GameManager.Instance.mission_no = 15;
        // Level 16 gives a mission_no of 15, one past the last level's index of 14, which must
        // still lead to the last level and a bus.
        using var level = new LevelSession(16);
        Assert.True(level.Controller.levels[14].ActiveSelf);
        Assert.Equal("Level 15", level.Controller.levels[14].Name);
        Assert.NotNull(level.Controller.bus);
        _ = GameContent.GameplayScene;
    }
}
