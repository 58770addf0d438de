using Townbus.Engine.Hosting;
using Townbus.Engine.Storage;
using Townbus.Game;
using Townbus.Game.Ads;
using Townbus.Game.Content.Gameplay;
using Townbus.Game.Gameplay;
using Townbus.Game.Menu;
using Townbus.Game.State;

namespace Townbus.Tests.Menu;

[Collection(HostCollection.Name)]
public sealed class DemoModeTests
{
    /// <summary>A returning player on the main screen, with level 3 open and the second bus chosen, the network up so adverts would fill.</summary>
    sealed class IdleMenu : IDisposable
    {
        readonly TempDirectory dir = new();

        public IdleMenu()
        {
            Host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path, NetworkReachable = true });
            PreferenceStore prefs = Host.Prefs;
            prefs.SetInt(ProgressKeys.IAmRunningFirstTime, ProgressKeys.FirstRunDone);
            prefs.SetInt(ProgressKeys.UserEarning, 2500);
            prefs.SetInt(ProgressKeys.LevelLocked, 2);
            prefs.SetInt(ProgressKeys.SelectedBus, 1);
            for (int i = 3; i <= 6; i++) prefs.SetInt(ProgressKeys.BusLockKey(i), 1);
            GameManager.Instance.mission_no = 0;
            Host.LoadScene("NewMenu");
            Host.Step(2);
        }

        public GameHost Host { get; }
        public string StorePath => Path.Combine(dir.Path, PreferenceStore.FileName);
        public string Scene => Host.ActiveSceneName!;

        public void Dispose()
        {
            Host.Dispose();
            dir.Dispose();
        }
    }

    [Fact]
    public void A_minute_untouched_on_the_main_screen_starts_the_demo_and_any_key_returns_to_the_menu()
    {
        using var menu = new IdleMenu();
        menu.Host.RunSeconds(DemoSession.IdleSeconds - 1);
        Assert.Equal("NewMenu", menu.Scene);
        menu.Host.RunSeconds(1.5);
        Assert.Equal("GamePlay", menu.Scene);
        Assert.NotNull(menu.Host.FindComponent<Autopilot>());
        Assert.True(menu.Host.Find(DemoCaptionBuilder.RootName)!.ActiveInHierarchy);
        // The highest open level, with the bus chosen last.
        Assert.Equal((2, "RCCBus2"), (GameManager.Instance.mission_no, GameManager.Instance.bus_name));

        menu.Host.RunSeconds(5);
        Assert.Equal("GamePlay", menu.Scene);
        menu.Host.Input.PressKey("Space");
        menu.Host.Step(2);
        Assert.Equal("NewMenu", menu.Scene);
        Assert.Equal(0, GameManager.Instance.mission_no);
        Assert.False(menu.Host.Runtime.LaunchOptions.ContainsKey(Autopilot.Option));
    }

    public static TheoryData<string, Action<GameHost>> Touches => new()
    {
        { "a key", h => h.Input.PressKey("W") },
        { "a click", h => h.Input.PressMouseButton(0) },
        { "the pointer moving", h => h.Input.PointerPosition = new System.Numerics.Vector2(400, 300) },
        { "a gamepad stick", h => h.Input.SetAxisForOneFrame("Gamepad LeftX", 0.6f) },
        { "a gamepad button", h => h.Input.PressKey("GamepadY") },   // A would press the focused PLAY
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Any_touch_during_the_minute_starts_it_again(string touch, Action<GameHost> act)
    {
        using var menu = new IdleMenu();
        menu.Host.RunSeconds(40);
        act(menu.Host);
        menu.Host.RunSeconds(40);
        Assert.True(menu.Scene == "NewMenu", $"{touch} did not count as the player's");
        menu.Host.RunSeconds(21);
        Assert.Equal("GamePlay", menu.Scene);
    }

    [Fact]
    public void A_screen_other_than_the_main_one_never_starts_the_demo()
    {
        using var menu = new IdleMenu();
        Assert.True(menu.Host.Press("PlayButton"));
        menu.Host.RunSeconds(DemoSession.IdleSeconds * 2);
        Assert.Equal("NewMenu", menu.Scene);
    }

    [Fact]
    public void A_demo_played_to_the_end_of_its_level_leaves_the_progress_as_it_was_and_shows_no_advert()
    {
        using var menu = new IdleMenu();
        menu.Host.Step(1);   // the menu's own start (cash floor, first-run check) has been saved
        IReadOnlyDictionary<string, int> before = menu.Host.Prefs.Snapshot();
        byte[] saved = File.ReadAllBytes(menu.StorePath);

        menu.Host.RunSeconds(DemoSession.IdleSeconds + 1);
        Autopilot autopilot = menu.Host.FindComponent<Autopilot>()!;
        for (int second = 0; second < 400 && autopilot.Results.Count == 0; second++) menu.Host.RunSeconds(1);
        AutopilotLevelResult played = Assert.Single(autopilot.Results);
        Assert.True(played.Completed, played.Line);
        menu.Host.RunSeconds(4);   // the result card fills in, with the network up, a moment late
        // Inside the demo the level paid its fare and opened the next level as always...
        Assert.True(menu.Host.Prefs.GetInt(ProgressKeys.UserEarning) > before[ProgressKeys.UserEarning]);
        Assert.Equal(3, menu.Host.Prefs.GetInt(ProgressKeys.LevelLocked));
        // An advert asked for in the demo, loaded and ready, is not put on screen.
        AdsManager ads = menu.Host.FindComponent<AdsManager>()!;
        Assert.True(ads.InterstitialReady);
        ads.InterstitialOpen(true);
        menu.Host.Step(3);
        Assert.Null(menu.Host.Runtime.Ads.Showing);

        menu.Host.Input.PressMouseButton(0);
        menu.Host.Step(3);
        Assert.Equal("NewMenu", menu.Scene);
        // ...and none of it stayed: not in the game, not on disk, and no advert was put up.
        Assert.Equal(before, menu.Host.Prefs.Snapshot());
        Assert.Equal(saved, File.ReadAllBytes(menu.StorePath));
        Assert.Null(menu.Host.Runtime.Ads.LastShownAt);
        Assert.False(menu.Host.Runtime.Ads.Suppressed);
    }
}
