/*
 * Checks the state that GameManager carries between scenes: its defaults after a start, and that
 * one instance lasts across scene loads. Each test starts its own host first, because the instance
 * is static and earlier tests in the same process may have changed it.
 */
using Townbus.Game;
using Townbus.Engine.Hosting;
using Townbus.Game.State;

namespace Townbus.Tests.State;

[Collection(HostCollection.Name)]
public sealed class GameManagerTests
{
    [Fact]
    public void The_first_instance_of_a_process_holds_the_defaults()
    {
        using var host = GameApp.StartHeadless(new HostOptions());
        GameManager g = GameManager.Instance;
        Assert.Equal(15, g.totalMissions);
        Assert.Equal("Level1", g.destination_scene_name);
        Assert.Equal("RCCBus1", g.bus_name);
        Assert.Equal((2, 30), (g.mission_minutes, g.mission_seconds));
        Assert.True(g.isFirstTimeGamePlay);
        Assert.Empty(g.bus_stops);
        Assert.Null(g.mission_end_time);
        // Zero is the starting value for all six numbers, so no mission is chosen yet.
        Assert.Equal((0, 0, 0, 0, 0, 0), (g.mission_reward, g.mission_no, g.bus_number, g.current_bus_index, g.controllerType, g.unlockBusIndex));
        Assert.False(g.is_continuou || g.isToBusUnLock || g.fromFuelStation || g.isHowToPlay || g.isForGarage);
    }

    [Fact]
    public void The_instance_is_one_object_that_survives_scene_loads()
    {
        using var host = GameApp.StartHeadless(new HostOptions());
        host.Prefs.SetInt("IAmRunningFirstTime", 6676);   // not a first run: the seeding would reset the level
        // Kept as a reference, so that a scene load which swapped the instance for an equal copy
        // would still fail.
        GameManager before = GameManager.Instance;
        before.mission_no = 4;
        before.bus_name = "RCCBus3";
        host.LoadScene("NewMenu");
        host.Step(2);
        host.LoadScene("GamePlay");
        Assert.Same(before, GameManager.Instance);
        Assert.Equal((4, "RCCBus3"), (GameManager.Instance.mission_no, GameManager.Instance.bus_name));
    }
}
