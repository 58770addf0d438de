using Townbus.Engine.Hosting;
using Townbus.Game.Content;
using Townbus.Game.Gameplay;
using Townbus.Game.State;

namespace Townbus.Game.Menu;

/// <summary>
/// The menu's demo: the autopilot plays a level on its own while the player's progress is set aside. Everything the
/// level writes (fares, unlocks, cash paid for fuel) is kept apart and forgotten at the end, no advert is shown, and the
/// level and bus the player had chosen are theirs again when the demo hands back to the menu.
/// </summary>
public sealed class DemoSession
{
    /// <summary>The launch option the gameplay scene reads to build the demo's caption and its way back.</summary>
    public const string Option = "demo";

    /// <summary>How long the main screen stands untouched before the demo starts.</summary>
    public const float IdleSeconds = 60f;

    static DemoSession? current;
    static DemoSession() => ProcessStatics.Register(() => current = null);

    readonly int missionNo;
    readonly string busName;
    readonly bool autopilotWasAsked;

    DemoSession(GameManager game, bool autopilotWasAsked)
    {
        missionNo = game.mission_no;
        busName = game.bus_name;
        this.autopilotWasAsked = autopilotWasAsked;
    }

    public static bool IsRunning(GameRuntime runtime) => runtime.LaunchOptions.ContainsKey(Option);

    /// <summary>Sets the progress aside and loads level <paramref name="missionNo"/> (from 0) with <paramref name="busName"/> for the autopilot.</summary>
    public static void Start(GameRuntime runtime, int missionNo, string busName)
    {
        if (current is not null) return;
        GameManager game = GameManager.Instance;
        current = new DemoSession(game, runtime.LaunchOptions.ContainsKey(Autopilot.Option));
        runtime.Prefs.BeginScratch();
        runtime.Ads.Suppressed = true;
        runtime.LaunchOptions[Option] = "1";
        runtime.LaunchOptions[Autopilot.Option] = "1";
        game.mission_no = missionNo;
        game.bus_name = busName;
        runtime.Log.Write($"demo: the autopilot plays level {missionNo + 1} with {busName}");
        runtime.LoadScene(GameContent.GameplayScene);
    }

    /// <summary>Forgets what the demo wrote, gives back the player's choices and returns to the menu.</summary>
    public static void Stop(GameRuntime runtime)
    {
        if (current is not DemoSession session) return;
        current = null;
        runtime.Prefs.DiscardScratch();
        runtime.Ads.Suppressed = false;
        runtime.LaunchOptions.Remove(Option);
        if (!session.autopilotWasAsked) runtime.LaunchOptions.Remove(Autopilot.Option);
        GameManager game = GameManager.Instance;
        game.mission_no = session.missionNo;
        game.bus_name = session.busName;
        game.isHowToPlay = false;
        runtime.TimeScale = 1f;
        runtime.LoadScene(GameContent.MenuScene);
    }
}
