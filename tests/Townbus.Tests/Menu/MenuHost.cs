using Townbus.Engine.Audio;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.Storage;
using Townbus.Engine.UI;
using Townbus.Game;
using Townbus.Game.Menu;
using Townbus.Game.State;

namespace Townbus.Tests.Menu;

/// <summary>A headless game on the menu scene, with steps that read like what the player does.</summary>
public sealed class MenuHost : IDisposable
{
    readonly TempDirectory dir = new();

    MenuHost(Action<PreferenceStore>? store, Action<GameManager>? game, Action<GameRuntime>? runtime = null)
    {
        Host = GameApp.StartHeadless(new HostOptions { DataDirectory = dir.Path });
        runtime?.Invoke(Host.Runtime);
        store?.Invoke(Host.Prefs);
        game?.Invoke(GameManager.Instance);
        Host.LoadScene("NewMenu");
    }

    public GameHost Host { get; }
    public PreferenceStore Prefs => Host.Prefs;
    public MainMenu Menu => Host.FindComponent<MainMenu>()!;
    public AudioSource Audio => Menu.audio_source!;
    public static GameManager Game => GameManager.Instance;

    /// <summary>A fresh installation: nothing stored yet. The scene is loaded but no frame has run.</summary>
    public static MenuHost FreshInstall(Action<GameManager>? game = null) => new(null, game);

    /// <summary>A returning player (the first run is done) with this store, which may add or override keys.</summary>
    public static MenuHost Returning(Action<PreferenceStore>? store = null, Action<GameManager>? game = null, Action<GameRuntime>? runtime = null)
        => new(s =>
        {
            s.SetInt(ProgressKeys.IAmRunningFirstTime, ProgressKeys.FirstRunDone);
            s.SetInt(ProgressKeys.UserEarning, 500);
            for (int i = 2; i <= 6; i++) s.SetInt(ProgressKeys.BusLockKey(i), 1);
            store?.Invoke(s);
        }, game, runtime);

    public void Frames(int count = 1) => Host.Step(count);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    public void Press(string button) => Assert.True(Host.Press(button), $"\"{button}\" could not be pressed");

    public void Key(string key)
    {
        Host.Input.PressKey(key);
        Host.Step(1);
    }

    public SceneObject Object(string name) => Host.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named \"{name}\"");

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public string Text(string name) => Object(name).GetComponent<Label>()!.Text;

    public int Cash => Prefs.GetInt(ProgressKeys.UserEarning);

    /// <summary>The bus objects that are on show right now.</summary>
    public string[] BusesOnShow => Menu.menu_buses.Where(b => b.ActiveInHierarchy).Select(b => b.Name).ToArray();

    /// <summary>From the main screen into the showroom, waiting out the transition.</summary>
    public void OpenShowroom()
    {
        Frames(1);
        Press("PlayButton");
        Seconds(1.3);
    }

    /// <summary>From the main screen through the showroom (selecting the bus on show) into the level selection.</summary>
    public void OpenLevelSelection()
    {
        OpenShowroom();
        Press("SelectBusButton");
        Seconds(1.3);
    }

    public void Dispose()
    {
        Host.Dispose();
        dir.Dispose();
    }
}
