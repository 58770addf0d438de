using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Kits.Vehicles;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The tutorial overlay's animation, in two parts. The first points a hand at the driving controls
/// and then at the place of the door button, opens the control-scheme dialog and holds. The second,
/// once the dialog's OK fires "SecondPart" and the animation plays again, turns the guide arrow on,
/// fades the cover and tells the player to follow the arrow. It runs on the game clock, so a pause
/// holds it too; while its animator is disabled it holds its pose.
/// </summary>
public sealed class TutorialAnimation : Component
{
    public const float DrivingStepSeconds = 4f, DoorStepSeconds = 4f, FollowStepSeconds = 4f;
    public const float PartOneSeconds = DrivingStepSeconds + DoorStepSeconds;
    const float FadeSeconds = 0.4f, HandGap = 10f, HandSize = 64f, BobUnits = 8f, BobPerSecond = 5f, CalloutGap = 8f;

    enum Phase { PartOne, Held, PartTwo, Done }

    Phase phase;
    float time;

    public HowToPlay? HowToPlay { get; set; }
    public Animator? Anim { get; set; }

    /// <summary>The welcome card; in the second part it carries the follow-the-arrow words.</summary>
    public SceneObject? Welcome { get; set; }
    public Label? WelcomeText { get; set; }

    public RectTransform? Hand { get; set; }
    public RectTransform? Callout { get; set; }
    public Label? CalloutText { get; set; }

    /// <summary>What steers the bus on screen, first shown first: the wheel, the tilt gauge, the arrows, else the key help.</summary>
    public RectTransform[] DrivingControls { get; set; } = [];

    /// <summary>A ring where the door button comes up once the bus is parked.</summary>
    public RectTransform? DoorSpot { get; set; }

    public const string WelcomeWords = "WELCOME, DRIVER!\nHere is how to drive your bus.";
    public const string FollowWords = "Follow the green arrow above the bus\nand the map to the first stop.";
    public const string DoorWords = "Park in the yellow box at each stop.\nThen press the door button ({doors}) here.";

    public bool IsHeld => phase == Phase.Held;
    public bool IsDone => phase == Phase.Done;

    /// <summary>The control the hand points at now, or null when it is away.</summary>
    public RectTransform? PointedAt { get; private set; }

    protected override void OnEnable()
    {
        phase = Phase.PartOne;
        time = 0f;
        if (WelcomeText is not null) WelcomeText.Text = WelcomeWords;
        Welcome?.SetActive(true);
    }

    protected override void Update()
    {
        if (Anim is null || !Anim.Enabled) return;
        switch (phase)
        {
            case Phase.PartOne: PlayPartOne(); break;
            case Phase.Held: if (Anim.ConsumeTrigger("SecondPart")) StartPartTwo(); break;
            case Phase.PartTwo: PlayPartTwo(); break;
        }
    }

    void PlayPartOne()
    {
        time += Runtime.Clock.DeltaTime;
        if (time < DrivingStepSeconds) PointAt(DrivingTarget(), Settings.KeyCaption.Render(DrivingWords(), Runtime.Keys));
        else if (time < PartOneSeconds)
        {
            Welcome?.SetActive(false);
            PointAt(DoorSpot, Settings.KeyCaption.Render(DoorWords, Runtime.Keys));
        }
        else
        {
            PointAt(null, "");
            phase = Phase.Held;
            HowToPlay?.EnableSettingDialog();
            HowToPlay?.PauseAnimation();
        }
    }

    void StartPartTwo()
    {
        phase = Phase.PartTwo;
        time = 0f;
        HowToPlay?.EnableArrow();
        if (HowToPlay?.SceneObject is SceneObject cover && cover.GetComponent<Image>() is not null)
            Runtime.Tweens.Alpha(cover, 0f, FadeSeconds);
        if (WelcomeText is not null) WelcomeText.Text = FollowWords;
        Welcome?.SetActive(true);
    }

    void PlayPartTwo()
    {
        time += Runtime.Clock.DeltaTime;
        if (time < FollowStepSeconds) return;
        Welcome?.SetActive(false);
        phase = Phase.Done;
    }

    RectTransform? DrivingTarget() => DrivingControls.FirstOrDefault(c => c.SceneObject.ActiveInHierarchy);

    static string DrivingWords() => VehicleSettings.Scheme switch
    {
        SteeringScheme.Wheel => "Drag the wheel round to steer.\n{accelerate} / {brake} or the pedals: go and brake.",
        SteeringScheme.Tilt => "Move the pointer left or right to steer.\n{accelerate} / {brake} or the pedals: go and brake.",
        _ => "Drive with {accelerate} {steerLeft} {brake} {steerRight} or the arrow keys.\n{handbrake} is the hand brake.",
    };

    /// <summary>
    /// Puts the hand beside <paramref name="target"/>, on the side towards the middle of the screen,
    /// pointing at it, and the words beyond the hand.
    /// </summary>
    void PointAt(RectTransform? target, string words)
    {
        PointedAt = target;
        DoorSpot?.SceneObject.SetActive(target is not null && target == DoorSpot);
        bool shown = target is not null;
        Hand?.SceneObject.SetActive(shown);
        Callout?.SceneObject.SetActive(shown);
        if (target is null || Hand is null || Callout is null) return;

        Vector2 canvas = Canvas.SizeFor(Runtime.Input.WindowSize);
        UiRect rect = target.GetScreenRect(canvas);
        bool below = rect.Center.Y < canvas.Y / 2;   // a control at the top gets the hand under it
        float bob = MathF.Sin((float)Runtime.Clock.Time * BobPerSecond) * BobUnits;
        float handY = below ? rect.Y + rect.Height + HandGap + bob : rect.Y - HandGap - HandSize - bob;
        Hand.Place(Vector2.Zero, new Vector2(rect.Center.X - HandSize / 2, handY), new Vector2(HandSize), Vector2.Zero);
        Hand.Transform.LocalRotation = below ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

        // The words stand level with the hand, on its side towards the middle of the screen.
        Vector2 size = Callout.SizeDelta;
        bool inward = rect.Center.X < canvas.X / 2;
        float x = inward ? rect.Center.X + HandSize / 2 + CalloutGap : rect.Center.X - HandSize / 2 - CalloutGap - size.X;
        float y = Math.Clamp(handY + HandSize / 2 - size.Y / 2 - bob * (below ? 1 : -1), 12f, canvas.Y - size.Y - 12f);
        Callout.Place(Vector2.Zero, new Vector2(Math.Clamp(x, 12f, canvas.X - size.X - 12f), y), size, Vector2.Zero);
        if (CalloutText is not null) CalloutText.Text = words;
    }
}
