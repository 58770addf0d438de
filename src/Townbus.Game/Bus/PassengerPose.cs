using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Kits.Traffic;
using Townbus.Engine.Scenes;

namespace Townbus.Game.Bus;

/// <summary>
/// Shows what a passenger's animator asks for: "Walk" swings the limbs as a pedestrian's do, in
/// step with the distance actually covered; "Sit" folds the figure onto a seat cushion, thighs
/// level and shins down; otherwise the figure stands. The object itself stays where the walk or
/// the seat put it: only the figure's parts move.
/// </summary>
public sealed class PassengerPose : Component
{
    public enum Mode { Standing, Walking, Sitting }

    const float SwingUpPerSecond = 4f;
    const float SwingDownPerSecond = 3f;
    const float KneeBendPerSwing = 1.2f;
    const float SeatedArmLeanDegrees = 20f;
    const float SeatedLeanBackM = 0.05f;

    /// <summary>A jump further than this in one frame is a placement, not a step.</summary>
    const float LongestStepM = 0.5f;

    Animator? animator;
    Vector3 lastPosition;
    float walkedM;
    float swing;
    Mode shown = Mode.Standing;

    public PedestrianFigure Figure { get; set; } = null!;

    /// <summary>Height of the seat cushion above the point the passenger is put on when seated.</summary>
    public float SeatHeightM { get; set; } = 0.45f;

    protected override void Start()
    {
        animator = SceneObject.GetComponent<Animator>();
        lastPosition = Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (animator is null) return;
        Vector3 position = Transform.Position;
        float step = Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(lastPosition.X, lastPosition.Z));
        lastPosition = position;
        if (animator.GetBool(BusPassanger.WalkParameter)) Walk(step);
        else if (animator.GetBool(BusPassanger.SitParameter)) Sit();
        else Stand();
    }

    void Walk(float step)
    {
        bool moving = step > 1e-4f && step < LongestStepM;
        if (moving) walkedM += step;
        float dt = Runtime.Clock.DeltaTime;
        swing = moving ? MathF.Min(1f, swing + SwingUpPerSecond * dt) : MathF.Max(0f, swing - SwingDownPerSecond * dt);
        if (shown != Mode.Walking) Figure.SetPelvis(Vector3.Zero);
        shown = Mode.Walking;
        (float legL, float legR, _, _) = Figure.Stride(walkedM, swing);
        // A leg swinging back bends at the knee, as it lifts the foot.
        Figure.SetKnees(MathF.Max(0f, -legL) * KneeBendPerSwing, MathF.Max(0f, -legR) * KneeBendPerSwing);
    }

    void Sit()
    {
        if (shown == Mode.Sitting) return;
        shown = Mode.Sitting;
        swing = 0;
        float hipY = SeatHeightM + Figure.LegWidthM / 2;
        Figure.SetPelvis(new Vector3(0, hipY - Figure.HipHeightM, -SeatedLeanBackM));
        Figure.SetSwing(90f, 90f, SeatedArmLeanDegrees, SeatedArmLeanDegrees);
        Figure.SetKnees(90f, 90f);
    }

    void Stand()
    {
        if (shown == Mode.Standing) return;
        shown = Mode.Standing;
        swing = 0;
        Figure.SetPelvis(Vector3.Zero);
        Figure.SetSwing(0, 0, 0, 0);
        Figure.SetKnees(0, 0);
    }

    /// <summary>The pose the figure shows now.</summary>
    public Mode Shown => shown;
}
