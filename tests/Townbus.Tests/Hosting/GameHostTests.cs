/*
 * Checks the life of a game host: a second one is refused while the first is alive, a new one
 * after disposal finds the game state reset, and the menu scene loads and shows its cash.
 */
using Townbus.Engine.Hosting;
using Townbus.Game;
using Townbus.Game.State;

namespace Townbus.Tests.Hosting;

[Collection(HostCollection.Name)]
public sealed class GameHostTests
{
    [Fact]
    public void A_second_host_while_one_is_alive_is_refused_with_a_clear_message()
    {
        using var host = GameApp.StartHeadless(new HostOptions());
        var e = Assert.Throws<InvalidOperationException>(() => GameApp.StartHeadless(new HostOptions()));
        Assert.Contains("already running", e.Message);
    }

    [Fact]
    public void A_new_host_starts_like_a_fresh_process()
    {
        // The block disposes of the first host before the second starts; otherwise the second
        // would be refused instead of starting fresh.
        using (var first = GameApp.StartHeadless(new HostOptions()))
        {
            GameManager.Instance.mission_no = 7;
            GameManager.Instance.bus_name = "RCCBus4";
        }
        using var second = GameApp.StartHeadless(new HostOptions());
        Assert.Equal(0, GameManager.Instance.mission_no);
        Assert.Equal("RCCBus1", GameManager.Instance.bus_name);
    }

    [Fact]
    public void The_menu_scene_loads_and_shows_the_floor_cash_in_its_first_frame()
    {
        // An empty directory means no saved cash. Declared before the host, it is also disposed
        // after it.
        using var dir = new TempDirectory();
        using var host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path });
        host.LoadScene("NewMenu");
        Assert.Equal("NewMenu", host.ActiveSceneName);
        host.Step(1);
        Assert.Equal(500, host.Prefs.GetInt("UserEarning", 0));
        Assert.Equal("500", host.Find("UserEarningText")!.GetComponent<Townbus.Engine.UI.Label>()!.Text);
    }
}
