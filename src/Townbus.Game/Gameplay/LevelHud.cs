using Townbus.Engine.Audio;
using System.Globalization;
using Townbus.Engine;
using Townbus.Engine.Input;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The level's display: speed and gear, the next stop and how many are served, the cue to stay in
/// the bay while the bus waits there, the health bar's colour and the headlight button's glow. It
/// only reads the level; the buttons' handlers change it. Escape is the back key: the top-most
/// overlay goes first, else the game pauses.
/// </summary>
public sealed class LevelHud : Component
{
    public const string BackKey = "Escape";
    const float ReversingBelowMetresPerSecond = -0.3f;
    const float HealthyAbove = 60f, WornAbove = 35f;

    static readonly Color healthy = Color.FromHex("#3ddc84");
    static readonly Color worn = Color.FromHex("#ffb020");
    static readonly Color broken = Color.FromHex("#ff3b3b");

    public GameController? Controller { get; set; }
    public Label? SpeedText { get; set; }
    public SceneObject? ReverseCue { get; set; }
    public Label? NextStopText { get; set; }
    public Label? StopCountText { get; set; }
    public SceneObject? ParkingCue { get; set; }
    public Image? ParkingFill { get; set; }
    public Label? ParkingText { get; set; }
    public Image? HeadLightGlow { get; set; }
    public LargeMap? LargeMap { get; set; }
    public SceneObject? PauseDialog { get; set; }
    public SceneObject? UnlockBusDialog { get; set; }

    /// <summary>The control-scheme dialog, top-most while it is open: the back key confirms it, the pause key waits for it.</summary>
    public SceneObject? SettingsDialog { get; set; }

    /// <summary>The settings screen, top-most while it is open: the back key goes to it, the pause key waits for it.</summary>
    public Settings.SettingsScreen? SettingsScreen { get; set; }

    /// <summary>Cards the back key simply closes (fuel, refill, repair), in the order they stack.</summary>
    public SceneObject[] ClosableCards { get; set; } = [];

    /// <summary>Plays the bay's tick each second of the wait and the chime when the next stop is shown.</summary>
    public AudioSource? Cues { get; set; }
    public AudioClip? TickClip { get; set; }
    public AudioClip? ChimeClip { get; set; }

    CarController? car;
    int tickedSecond = -1;
    int chimedStop;
    MissionHandler? shownLevel;
    int shownKmh = -1;
    (IReadOnlyList<string>, int, bool, bool) shownStops;
    int shownParkingTenths = -1;

    protected override void Update()
    {
        if (Controller is null) return;
        car ??= Controller.bus?.SceneObject.GetComponent<CarController>();
        ShowSpeed();
        ShowStops();
        ShowParkingCue();
        PlayCues();
        ShowHealthColour();
        if (HeadLightGlow is not null) HeadLightGlow.SceneObject.SetActive(Controller.IsHeadLightOn);
        OfferObjectiveOfNextLevel();
        if (Runtime.Input.GetKeyDown(BackKey) || Runtime.Input.GetKeyDown(GamepadButtons.Back)) Back();
        else if (Runtime.Keys.WentDown(Runtime.Input, KeyBindings.Pause)) TogglePause();
    }

    void ShowSpeed()
    {
        if (car is null) return;
        int kmh = (int)MathF.Round(MathF.Abs(car.ForwardSpeed) * 3.6f);
        if (kmh != shownKmh && SpeedText is not null)
        {
            shownKmh = kmh;
            SpeedText.Text = kmh.ToString(CultureInfo.InvariantCulture);
        }
        bool reversing = car.IsReversing || car.ForwardSpeed < ReversingBelowMetresPerSecond;
        ReverseCue?.SetActive(reversing);
    }

    void ShowStops()
    {
        IReadOnlyList<string> names = Controller!.Mission?.StopNames ?? [];
        int stop = Controller.BusController?.CurrentStop ?? 0;
        bool running = !Controller.isMissionComplete && stop < names.Count;
        bool parked = Controller.BusController?.IsParked == true;
        NextStopText?.SceneObject.Transform.Parent?.SceneObject.SetActive(running);
        // The texts change a few times a level; building them every frame would only make garbage.
        var shown = (names, stop, running, parked);
        if (shown == shownStops) return;
        shownStops = shown;
        if (NextStopText is not null)
            NextStopText.Text = !running ? "" : (parked ? "At " : "Next stop: ") + names[stop];
        if (StopCountText is not null)
            StopCountText.Text = running ? $"Stop {stop + 1} of {names.Count}" : "";
    }

    void ShowParkingCue()
    {
        float? left = Controller!.BusController?.ParkingSecondsLeft;
        ParkingCue?.SetActive(left is not null);
        if (left is not float seconds) return;
        if (ParkingFill is not null) ParkingFill.FillAmount = 1f - seconds / Bus.BusController.ParkAfterSeconds;
        int tenths = (int)MathF.Round(seconds * 10f);
        if (ParkingText is null || tenths == shownParkingTenths) return;
        shownParkingTenths = tenths;
        ParkingText.Text = "STAY IN THE BOX  " + (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
    }

    void PlayCues()
    {
        Bus.BusController? bus = Controller!.BusController;
        if (bus is null) return;
        int second = bus.ParkingSecondsLeft is float left ? (int)MathF.Ceiling(left) : -1;
        if (second != tickedSecond && second > 0) Play(TickClip);
        tickedSecond = second;
        if (bus.CurrentStop != chimedStop && bus.CurrentStop > 0) Play(ChimeClip);
        chimedStop = bus.CurrentStop;
    }

    void Play(AudioClip? clip)
    {
        if (Cues is null || clip is null) return;
        Cues.Clip = clip;
        Cues.Play();
    }

    void ShowHealthColour()
    {
        Image? bar = Controller!.healthBar;
        if (bar is null) return;
        float health = Controller.Health;
        Color colour = health > HealthyAbove ? healthy : health > WornAbove ? worn : broken;
        // The blink owns the alpha.
        bar.Color = colour.WithAlpha(bar.Color.A);
    }

    /// <summary>A level reached with "Next" opens with its objective, as the first level of a scene does.</summary>
    void OfferObjectiveOfNextLevel()
    {
        MissionHandler? level = Controller!.Mission;
        if (level == shownLevel) return;
        bool changed = shownLevel is not null;
        shownLevel = level;
        if (!changed || level is null || Controller.isMissionComplete || State.GameManager.Instance.mission_no == 0) return;
        Controller.objectiveDialog?.SetActive(true);
        // It may still be open from the level before.
        Controller.objectiveDialog?.GetComponent<ObjectiveDialog>()?.Fill();
    }

    /// <summary>The pause button: the controller hears of it, and the pause dialog opens.</summary>
    public void Pause()
    {
        Controller?.pausebtnAds();
        PauseDialog?.SetActive(true);
    }

    /// <summary>The complete dialog's new-bus notice opens the unlock prompt.</summary>
    public void ShowUnlockBusPrompt() => UnlockBusDialog?.SetActive(true);

    void TogglePause()
    {
        if (SettingsDialog is { ActiveSelf: true } || SettingsOpen) return;
        if (PauseDialog is { ActiveSelf: true }) PauseDialog.GetComponent<PauseDialog>()?.Buttons("Resume");
        else if (LargeMap is not { IsShowing: true }) Pause();
    }

    bool SettingsOpen => SettingsScreen is { SceneObject.ActiveSelf: true };

    static void CloseCard(SceneObject card)
    {
        if (card.GetComponent<BackKeyButton>()?.Press() != true) card.SetActive(false);
    }

    /// <summary>The back key: the top-most overlay closes; with none open the game pauses.</summary>
    void Back()
    {
        if (SettingsOpen) SettingsScreen!.Back();
        else if (LargeMap is { IsShowing: true }) LargeMap.CloseMapButton();
        // Every pick in the scheme dialog is already in force, so backing out of it is its OK.
        else if (SettingsDialog is { ActiveSelf: true }) SettingsDialog.GetComponent<SettingsDialogClose>()?.Ok();
        else if (UnlockBusDialog is { ActiveSelf: true }) UnlockBusDialog.GetComponent<UnLockBusDialog>()?.Buttons("Close");
        else if (PauseDialog is { ActiveSelf: true }) PauseDialog.GetComponent<PauseDialog>()?.Buttons("Resume");
        else if (ClosableCards.LastOrDefault(c => c.ActiveSelf) is SceneObject card) CloseCard(card);
        else if (Controller?.objectiveDialog is { ActiveSelf: true } objective) objective.GetComponent<ObjectiveDialog>()?.Buttons("GO");
        else Pause();
    }
}
