/*
 * Covers the level screen, from which buttons are open, through picking a level, to the launch of
 * the gameplay scene. Levels are zero-based in the helpers, in the stored LevelLocked and in
 * mission_no, while object names and visible texts count from one. Progress is stored before the
 * scene loads, because the menu sets up its buttons from it at the start. Picking only sets
 * mission_no and moves the highlight; LoadGameButton then launches the level held there.
 */
using Townbus.Game.Menu;
using Townbus.Engine.UI;

namespace Townbus.Tests.Menu;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which matters because
/// GameManager.Instance is shared by the whole process.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class LevelSelectionTests
{
    static bool Usable(MenuHost menu, int level) => menu.Object("LevelButton" + (level + 1)).GetComponent<Button>()!.Enabled;

    /// <summary>
    /// Reads the marker's own flag and not ActiveInHierarchy, because the lock test runs on the
    /// main screen, where the level screen above the marker is hidden.
    /// </summary>
    static bool MarkedLocked(MenuHost menu, int level) => menu.Object("LevelButton" + (level + 1)).Transform.Find("Locked")!.SceneObject.ActiveSelf;

    static float Scale(MenuHost menu, int level) => menu.Object("LevelButton" + (level + 1)).Transform.LocalScale.X;

    /// <summary>
    /// The stored value is the highest open index, not a count: 0 opens level 1 alone and 3 opens
    /// levels 1 to 4. Anything above 14 opens all fifteen.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(14, 14)]
    [InlineData(15, 14)]
    [InlineData(99, 14)]
    public void Level_buttons_open_up_to_the_highest_unlocked_level(int stored, int lastOpen)
    {
        using var menu = MenuHost.Returning(s => s.SetInt("LevelLocked", stored));
        menu.Frames(1);
        Assert.Equal(15, menu.Menu.game_levels.Length);
        for (int k = 0; k < 15; k++)
        {
            Assert.Equal(k <= lastOpen, Usable(menu, k));
            Assert.Equal(k > lastOpen, MarkedLocked(menu, k));
        }
    }

    [Fact]
    public void With_every_level_unlocked_the_rest_of_the_start_runs_on_and_the_showroom_opens_at_the_selected_bus()
    {
        // The value 15 lies one past the last index, and the start must get through it to reach
        // the bus setup. These keys are written after the defaults of Returning, so the 0 replaces
        // the lock on RCCBus4; SelectedBus is zero-based, so 3 means that bus.
        using var menu = MenuHost.Returning(s => { s.SetInt("LevelLocked", 15); s.SetInt("RCCBus4", 0); s.SetInt("SelectedBus", 3); });
        menu.OpenShowroom();
        Assert.Equal(["RCCBus4"], menu.BusesOnShow);
        menu.Press("SelectBusButton");
        menu.Seconds(1.3);
        Assert.True(menu.Shown("level_selection"));
        Assert.Equal("RCCBus4", MenuHost.Game.bus_name);
    }

    [Fact]
    public void A_locked_level_button_cannot_be_pressed()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("LevelLocked", 1));
        menu.OpenLevelSelection();
        Assert.True(menu.Host.Press("LevelButton2"));
        // Host.Press is called directly because MenuHost.Press would fail the test on a refused
        // button. The 1 checked next was set by LevelButton2, so the refused press changed
        // nothing.
        Assert.False(menu.Host.Press("LevelButton3"));
        Assert.Equal(1, MenuHost.Game.mission_no);
    }

    [Fact]
    public void Picking_a_level_highlights_its_button_and_a_second_pick_moves_the_highlight()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("LevelLocked", 6));
        menu.OpenLevelSelection();
        int clicks = menu.Audio.PlayCount;

        menu.Press("LevelButton3");
        Assert.Equal(2, MenuHost.Game.mission_no);
        Assert.Equal(clicks + 1, menu.Audio.PlayCount);
        Assert.Same(menu.Menu.defualtClip, menu.Audio.LastPlayed);
        // The highlight grows from 1 to 1.1 in 12 frames, 0.2 s, so 6 frames give the halfway
        // value 1.05.
        menu.Frames(6);
        Assert.Equal(1.05f, Scale(menu, 2), 3);
        menu.Frames(6);
        Assert.Equal(1.1f, Scale(menu, 2), 4);
        // The highlight takes Z to 0 while X and Y grow, so scaling all three axes alike would
        // fail here.
        Assert.Equal(0f, menu.Object("LevelButton3").Transform.LocalScale.Z);
        Assert.Equal("NewMenu", menu.Host.ActiveSceneName);   // choosing does not start anything

        menu.Press("LevelButton5");
        menu.Seconds(0.2);
        Assert.Equal(4, MenuHost.Game.mission_no);
        Assert.Equal(1f, Scale(menu, 2), 4);
        Assert.Equal(1.1f, Scale(menu, 4), 4);
        Assert.Equal(1.1f, menu.Object("LevelButton5").Transform.LocalScale.Y, 4);
        Assert.Equal("PLAY LEVEL 5", menu.Object("LoadGameButton").Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Play_fades_the_loading_screen_in_and_loads_the_gameplay_scene_half_a_second_after_the_press()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("LevelLocked", 4));
        menu.OpenLevelSelection();
        menu.Press("LevelButton4");
        menu.Press("LoadGameButton");

        Assert.False(menu.Shown("level_selection"));
        Assert.True(menu.Shown("loading_screen"));
        Assert.Equal("LEVEL 4", menu.Text("LoadingLevel"));
        Assert.Contains(menu.Host.LogLines, l => l.StartsWith("menu: launching level 4"));
        Image cover = menu.Object("loading_screen").GetComponent<Image>()!;
        // The fade ends in frame 21, 0.35 s after the press; one frame earlier the cover must be
        // almost, but not quite, opaque.
        menu.Frames(20);
        Assert.InRange(cover.Alpha, 0.9f, 0.99f);
        menu.Frames(1);
        Assert.Equal(1f, cover.Alpha, 4);
        // 20 + 1 + 8 = 29 frames still leave the menu active; the 30th, at 0.5 s, loads the
        // gameplay scene.
        menu.Frames(8);
        Assert.Equal("NewMenu", menu.Host.ActiveSceneName);
        menu.Frames(1);
        Assert.Equal("GamePlay", menu.Host.ActiveSceneName);
        Assert.Equal(3, MenuHost.Game.mission_no);
        Assert.Equal("RCCBus1", MenuHost.Game.bus_name);
    }

    [Theory]
    [InlineData(null, 0)]     // a fresh process that never pressed a level button
    [InlineData(9, 9)]        // the level reached in the gameplay scene is kept
    [InlineData(15, 14)]      // one past the last level, after its next-level step: the last level instead
    public void Play_without_picking_launches_the_level_held_from_before(int? held, int launched)
    {
        // The level is set before the menu scene loads, as if carried over from play. For null
        // nothing is written.
        using var menu = MenuHost.Returning(s => s.SetInt("LevelLocked", 15), g => { if (held is int h) g.mission_no = h; });
        menu.OpenLevelSelection();
        menu.Press("LoadGameButton");
        menu.Seconds(0.5);
        Assert.Equal("GamePlay", menu.Host.ActiveSceneName);
        Assert.Equal(launched, MenuHost.Game.mission_no);
    }

    [Fact]
    public void A_locked_level_is_covered_whole_and_clicking_it_names_the_level_that_opens_it()
    {
        using var menu = MenuHost.Returning(s => s.SetInt("LevelLocked", 2));
        menu.OpenLevelSelection();
        Assert.False(menu.Shown("LockedLevel3"));
        Assert.Equal(1f, menu.Object("LockedLevel6").GetComponent<Image>()!.Color.A);   // no faded number shows through
        int clicks = menu.Audio.PlayCount;

        menu.Press("LockedLevel6");
        Assert.Equal("Finish level 5 to unlock level 6.", menu.Text("LevelHint"));
        Assert.Equal(clicks + 1, menu.Audio.PlayCount);
        Assert.NotEqual(5, MenuHost.Game.mission_no);
        // The hint is temporary and must have returned to the default text within 4.1 s.
        menu.Seconds(4.1);
        Assert.Equal(MainMenu.LevelHintDefault, menu.Text("LevelHint"));
    }
}
