/*
 * Runs one level from the bus's spawn to its end. Start places the bus, activates the level and
 * loads its time; Update then steps the countdown, burns fuel and grants video rewards, in that
 * order. The level's end hangs on two flags, isMissionComplete and isMissionFailed, and an empty
 * tank sets the second until a refill lifts it. Warnings are latched by flags or by a running
 * tween, so frames that find the same state do not start them again. Doors, lights, damage and
 * completion come in through public methods.
 */
using Townbus.Engine.Animation;
using Townbus.Engine.Audio;
using Townbus.Engine.Kits.MiniMap;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;
using Townbus.Game.State;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The one controller of a level: spawns the chosen bus at the level's start, shows the level, and
/// while it runs keeps the countdown, the fuel and the bus's health on screen, serves the door and
/// headlight buttons, and ends the level as complete or failed.
/// </summary>
public sealed partial class GameController : Component
{
    public const string ObjectName = "GameController";

    const float FuelBlinkSeconds = 0.55f, HealthBlinkSeconds = 0.35f, TimeBlinkSeconds = 1f;
    /// <summary>
    /// LowFuel is in tank units, where 100 is full; LowHealthFill is a share of the bar, so 0.4
    /// means 40 health.
    /// </summary>
    const float LowFuel = 30f, LowHealthFill = 0.4f;
    const float BlackCoverSeconds = 2f;

#pragma warning disable IDE1006 // the names are the game's own, shared with the scene and the dialogs
    public Transform? trafficSpwaner;
    public SceneObject? blackImage;
    public SceneObject[] levels = [];
    public Transform[] busStartingPosition = [];
    public Transform? carCamera;
    public SceneObject? missionCompleteDialog;
    public SceneObject? missionFailedDialog;
    public MiniMapController? miniMap;
    public ChaseCamera? chaseCam;
    /// <summary>
    /// Asks the next Timer call to take the present clock second as the countdown's start; Timer
    /// clears it.
    /// </summary>
    public bool pick_current_time = true;
    /// <summary>
    /// Clock second at which the seconds field was last set. What is left is seconds - (now -
    /// current_time): 30 set at second 100 reads 18 at second 112.
    /// </summary>
    public int current_time;
    public int minutes;
    public int seconds;
    string minutes_prefix = "";
    string seconds_prefix = "";
    public Label? mission_time_text;
    public SceneObject? openDoorButton;
    MissionHandler? missionHandler;
    public Transform? bus;
    /// <summary>
    /// Starts true and turns false when the doors are opened, so it tells what the next press does,
    /// not how the doors stand.
    /// </summary>
    bool isDoorOpen = true;
    BusController? busController;
    /// <summary>
    /// Also set by an empty tank without the failed dialog. While it is set TimeUp does nothing,
    /// and a full refill clears it unless that dialog is up.
    /// </summary>
    bool isMissionFailed;
    public bool isMissionComplete;
    float health = 100f;
    public Image? healthBar;
    public AudioSource? audioSource;
    /// <summary>
    /// Order matters: passenger voices come first, in two groups starting at 0 and 5, then door
    /// opening at 10 and door closing at 11.
    /// </summary>
    public AudioClip[] audioClips = [];
    bool isHeadLightOn;
    Rigidbody? rigid;
    public Image? fuel_bar;
    public float fuel = 100f;
    /// <summary>
    /// True while an empty tank has yet to be dealt with. BurnFuel clears it on running dry, so the
    /// end sound and dialog come once; refilling sets it again.
    /// </summary>
    public bool isFuelEmpty = true;
    int fuel_cusmption_rate = 2;
    public AudioSource? fuelFillingAudioSourc;
    public AudioClip? fuelEnd;
    public AudioClip? fuelWarning;
    public SceneObject? fuelDialog;
    public Animator? levelNumberAnimator;
    public Label? levelNumberText;
    /// <summary>
    /// Lets the low-fuel warning start. The warning clears it and refilling sets it, which gives
    /// one warning per filling.
    /// </summary>
    bool is_allow = true;
    public HowToPlay? howToPlay;
    public SceneObject? watchAdToRefillTankDialog;
    public SceneObject? repairBusDialog;
    public Label? missionCompleteTimeText;
    public SceneObject? objectiveDialog;
#pragma warning restore IDE1006

    BusRecovery? busRecovery;

    /// <summary>The level's mission layout, for the display (stops in order, fare).</summary>
    public MissionHandler? Mission => missionHandler;

    /// <summary>The spawned bus's controller, for the display's parking cue.</summary>
    public BusController? BusController => busController;

    public float Health => health;

    /// <summary>Tank units a metre driven takes: each frame burns speed / 1000 × the rate, and the game runs 60 frames a second.</summary>
    public float FuelPerMetre => fuel_cusmption_rate / 1000f * 60f;
    public bool IsMissionFailed => isMissionFailed;
    public bool IsHeadLightOn => isHeadLightOn;

    /// <summary>True when the next press of the door button opens the doors.</summary>
    public bool DoorOpensNext => isDoorOpen;

    static GameManager Game => GameManager.Instance;

    protected override void Start()
    {
        Runtime.TimeScale = 1f;
        // A tutorial left half-way must not turn a later level's end into the tutorial's.
        if (Game.mission_no != 0) Game.isHowToPlay = false;
        SpawnBus();
        ShowLevel();
        // Mission 0 is the tutorial: it shows the parent of howToPlay in place of the objective.
        if (Game.mission_no != 0) objectiveDialog?.SetActive(true);
        else howToPlay?.SceneObject.Transform.Parent?.SceneObject.SetActive(true);
        ShowLevelNumber(animate: Game.mission_no >= 1);
        Runtime.Platform.KeepScreenAwake(true);
    }

    protected override void OnDestroy() => Runtime.Platform.KeepScreenAwake(false);

    void SpawnBus()
    {
        string path = Content.Buses.BusTemplates.Folder + Game.bus_name;
        Template template = Runtime.Templates.Load(path)
            ?? throw new InvalidOperationException($"There is no bus template \"{path}\".");
        // LevelIndex is clamped to the length of levels alone, so this table needs an entry for
        // each level. With 5 levels, mission_no 5 gives index 4.
        Transform start = busStartingPosition[LevelIndex];
        SceneObject spawned = SceneObject.Scene.Instantiate(template, start.Position, start.Rotation);
        bus = spawned.Transform;
        rigid = spawned.GetComponent<Rigidbody>();
        busController = spawned.GetComponent<BusController>();
        busRecovery = spawned.GetComponent<BusRecovery>();
        chaseCam?.SetTarget(bus);
        chaseCam?.SnapBehind();
        if (miniMap is not null) miniMap.Player = bus;
        if (trafficSpwaner is not null)
        {
            // Moved onto the bus before it is parented, so that keeping its world position leaves
            // it at the bus as they travel.
            trafficSpwaner.Position = bus.Position;
            trafficSpwaner.SetParent(bus, keepWorldPosition: true);
        }
    }

    void ShowLevel()
    {
        SceneObject level = levels[LevelIndex];
        level.SetActive(true);
        missionHandler = level.GetComponent<MissionHandler>();
        // A level without a MissionHandler starts at 0:00, which the first countdown step takes as
        // time up.
        minutes = missionHandler?.missionMinutes ?? 0;
        seconds = missionHandler?.missionSeconds ?? 0;
    }

    /// <summary>
    /// The level being played. After "Next" on the last level the index is one past the tables;
    /// a scene started from there plays the last level again.
    /// </summary>
    int LevelIndex => Math.Clamp(Game.mission_no, 0, Math.Max(0, levels.Length - 1));

    void ShowLevelNumber(bool animate)
    {
        if (levelNumberText is not null) levelNumberText.Text = "Level - " + (Game.mission_no + 1);
        if (animate) levelNumberAnimator?.SetTrigger("NextLevel");
    }

    protected override void Update()
    {
        // A completed level stops here, but not while the failed mark is also set: the steps then
        // go on, so CheckReward can still grant a refill that lifts the mark.
        if (isMissionComplete && !isMissionFailed) return;
        Timer();
        BurnFuel();
        CheckReward();
    }

    /// <summary>
    /// Without a rigidbody the speed counts as 0: nothing is burnt, but the low and empty checks
    /// still run.
    /// </summary>
    void BurnFuel() => BurnFuel(rigid?.Velocity.Length() ?? 0f);

    /// <summary>One frame's fuel at <paramref name="speed"/> metres a second: taken per frame, not per second.</summary>
    internal void BurnFuel(float speed)
    {
        if (fuel > 0f)
        {
            float u = speed / 1000f;
            // Burns only above 5 metres a second, since 5 / 1000 is 0.005.
            if (u > 0.005f)
            {
                // At 10 metres a second u is 0.01 and a frame takes 0.02 units; 60 frames take 1.2
                // units over 10 metres, the 0.12 a metre that FuelPerMetre gives.
                fuel -= u * fuel_cusmption_rate;
                if (fuel_bar is not null) fuel_bar.FillAmount = fuel / 100f;
            }
            // Outside the speed test, so a bus standing still with little fuel is warned too.
            if (fuel < LowFuel && is_allow) StartLowFuelWarning();
        }
        else if (isFuelEmpty)
        {
            Game.fromFuelStation = false;
            isFuelEmpty = false;
            PlayFuelEndAudio();
        }
    }

    void StartLowFuelWarning()
    {
        is_allow = false;
        PlayFuelAudio();
        if (fuel_bar is null) return;
        fuel_bar.Color = Engine.Color.FromHex("#ff3b3b").WithAlpha(fuel_bar.Color.A);
        Blink(fuel_bar.SceneObject, FuelBlinkSeconds);
    }

    void PlayFuelAudio()
    {
        if (fuelFillingAudioSourc is null) return;
        // The warning repeats until the source is given something else; PlayFuelEndAudio shares
        // the source and turns looping off for its single sound.
        if (!fuelFillingAudioSourc.Loop) fuelFillingAudioSourc.Loop = true;
        fuelFillingAudioSourc.Clip = fuelWarning;
        fuelFillingAudioSourc.Play();
    }

    void PlayFuelEndAudio()
    {
        if (fuelFillingAudioSourc is not null)
        {
            fuelFillingAudioSourc.Loop = false;
            fuelFillingAudioSourc.Clip = fuelEnd;
            fuelFillingAudioSourc.Play();
        }
        // Marks the level failed but offers the refill dialog rather than the failed one;
        // ClearEmptyTankFailure relies on that difference to lift the mark.
        isMissionFailed = true;
        watchAdToRefillTankDialog?.SetActive(true);
    }

    /// <summary>An endless fade towards nothing and back, unless the element blinks already.</summary>
    void Blink(SceneObject element, float legSeconds)
    {
        // ReduceBusHealth asks for a blink at every hit once health is low, so without this check
        // fades would pile up on one element.
        if (Runtime.Tweens.IsTweening(element)) return;
        Runtime.Tweens.Alpha(element, 0f, legSeconds).SetLoopPingPong();
    }

    public void ReduceBusHealth(float healthReduction)
    {
        health -= healthReduction;
        if (healthBar is not null) healthBar.FillAmount = health / 100f;
        Runtime.Log.Write("Reduction");
        // Falls back on the health figure when there is no bar. A 60-point hit on a full bus gives
        // 0.4 and starts the blink; reaching 0 opens the repair dialog but does not fail the
        // level.
        float fill = healthBar?.FillAmount ?? health / 100f;
        if (fill <= LowHealthFill && healthBar is not null) Blink(healthBar.SceneObject, HealthBlinkSeconds);
        if (fill <= 0f) repairBusDialog?.SetActive(true);
    }

    public void Buttons(string name)
    {
        switch (name)
        {
            case "OpenDoor": PressDoorButton(); break;
            case "HeadLights": ToggleHeadLights(); break;
        }
    }

    void PressDoorButton()
    {
        if (isDoorOpen)
        {
            isDoorOpen = false;
            busController?.OpenDoor();
            if (audioSource is not null) audioSource.Clip = ClipAt(10);
        }
        else
        {
            busController?.CloseDoor();
            if (audioSource is not null) audioSource.Clip = ClipAt(11);
            isDoorOpen = true;
        }
        // Hidden after opening and closing alike, so the button has to be shown again before the
        // next press.
        openDoorButton?.SetActive(false);
        audioSource?.Play();
        if (Game.mission_no == 0) howToPlay?.Next();
    }

    void ToggleHeadLights()
    {
        SceneObject? lights = busController?.headsLight;
        isHeadLightOn = !isHeadLightOn;
        lights?.SetActive(isHeadLightOn);
    }

    public void PlayPedestrainVoices(string name)
    {
        // Any name other than "Male" draws from the second group.
        int index = name == "Male" ? Runtime.Random.Range(0, 5) : Runtime.Random.Range(5, 10);
        if (audioSource is null) return;
        audioSource.Clip = ClipAt(index);
        audioSource.Play();
    }

    /// <summary>
    /// An index past the table gives no clip instead of throwing, so a short audioClips only costs
    /// the sound.
    /// </summary>
    AudioClip? ClipAt(int index) => index < audioClips.Length ? audioClips[index] : null;

    public void MissionComplete()
    {
        isMissionComplete = true;
        // Pays the fare on each call, so call this once per completed level; without a mission
        // handler it pays 0.
        ProgressRules.AddCash(Runtime.Prefs, missionHandler?.fair ?? 0);
        if (Game.isHowToPlay && howToPlay is not null) howToPlay.TutorialComplete();
        else
        {
            missionCompleteDialog?.SetActive(true);
            // Must copy the time before the countdown text is emptied below, or the dialog would
            // show nothing.
            if (missionCompleteTimeText is not null) missionCompleteTimeText.Text = mission_time_text?.Text ?? "";
        }
        minutes_prefix = "";
        seconds_prefix = "";
        if (mission_time_text is not null) mission_time_text.Text = "";
    }

    public void SetMissionState()
    {
        Runtime.Log.Write("Then\t" + mission_time_text?.Text);
        // Outside the table the present handler stays, and its time is loaded again.
        if (Game.mission_no >= 0 && Game.mission_no < levels.Length)
            missionHandler = levels[Game.mission_no].GetComponent<MissionHandler>();
        minutes = missionHandler?.missionMinutes ?? 0;
        seconds = missionHandler?.missionSeconds ?? 0;
        minutes_prefix = "";
        seconds_prefix = "";
        // Without this, the seconds already passed since current_time would come off the new
        // level's time. Update stays stopped while isMissionComplete is set, and this method does
        // not clear it.
        pick_current_time = true;
        Runtime.Log.Write("Now\t" + mission_time_text?.Text);
        ShowLevelNumber(animate: true);
    }

    public void SetScreenBlack()
    {
        blackImage?.SetActive(true);
        Invoke(nameof(SetScreenWhite), BlackCoverSeconds);
    }

    /// <summary>
    /// Only takes the black cover away; SetScreenBlack schedules it by name, two seconds after
    /// covering.
    /// </summary>
    void SetScreenWhite() => blackImage?.SetActive(false);

    public void HowToPlayFunction() => howToPlay?.Next();

    public void pausebtnAds() => Runtime.Log.Write("pause btn ads");
}
