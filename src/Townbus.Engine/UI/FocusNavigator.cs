using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.UI;

/// <summary>
/// The gamepad's focus: one button of the top-most screen or dialog. The D-pad or the left stick
/// moves it to the nearest reachable button in that direction (held, it repeats), A presses it.
/// It starts on the screen's main button, the one Enter presses; when a dialog opens over it, it
/// goes to the dialog and comes back to where it was when the dialog closes.
/// </summary>
public sealed class FocusNavigator
{
    public const string MainButtonKey = "Enter";

    const float StickEngages = 0.5f, StickLetsGo = 0.3f;
    const double RepeatAfterSeconds = 0.45, RepeatEverySeconds = 0.14;

    // How much a step sideways costs against a step the asked way: the nearest button roughly
    // in line wins over a nearer one far off to the side.
    const float SidewaysWeight = 2f;

    // A button counts as lying the asked way while it is off to the side by at most this many
    // times its distance that way: the leftmost of a row has nothing to its left, not the corner above.
    const float SidewaysAtMost = 2f;
    const int RememberedAtMost = 16;

    static readonly (string Key, Vector2 Direction)[] dpad =
    [
        (GamepadButtons.Up, new Vector2(0, -1)), (GamepadButtons.Down, new Vector2(0, 1)),
        (GamepadButtons.Left, new Vector2(-1, 0)), (GamepadButtons.Right, new Vector2(1, 0)),
    ];

    // Buttons a dialog opened over, the latest last: where the focus goes back to.
    readonly List<Button> covered = new();
    Vector2 heldDirection;
    double nextRepeatAt;
    // A stick still held for steering when a dialog takes the focus must come back before it moves it.
    bool waitForNeutral;

    /// <summary>The button that A presses, or null when the screen has none the pad can reach.</summary>
    public Button? Focused { get; private set; }

    public void Reset()
    {
        Focused = null;
        covered.Clear();
        heldDirection = Vector2.Zero;
        waitForNeutral = false;
    }

    /// <summary>
    /// Keeps the focus on a reachable button, moves it as the pad asks and presses it on A.
    /// D-pad keys in <paramref name="keysTaken"/> pressed a button of their own and do not move it.
    /// </summary>
    public void Process(Scene scene, InputState input, UiHits hits, double unscaledTime, IReadOnlySet<string> keysTaken)
    {
        Vector2 direction = WantedDirection(input, keysTaken);
        if (KeepReachable(scene, hits) && direction != Vector2.Zero && direction == heldDirection) waitForNeutral = true;
        if (ShouldMove(direction, unscaledTime)) Move(scene, hits, direction);
        if (input.GetKeyDown(GamepadButtons.Confirm)) Focused?.Press();
    }

    /// <summary>True when the focus went to another button because its own was covered or hidden.</summary>
    bool KeepReachable(Scene scene, UiHits hits)
    {
        if (Focused is not null && hits.CanReach(Focused)) return false;
        // Still shown but no longer on top: something opened over it.
        if (Focused is { CanPress: true }) Remember(Focused);
        Button? before = Focused;
        Focused = ComeBack(hits) ?? Reachable(scene, hits, b => b.Shortcut == MainButtonKey) ?? Reachable(scene, hits, _ => true);
        return Focused is not null && Focused != before;
    }

    void Remember(Button button)
    {
        covered.Remove(button);
        covered.Add(button);
        if (covered.Count > RememberedAtMost) covered.RemoveAt(0);
    }

    /// <summary>The button most lately covered that is on top again; those covered after it are forgotten.</summary>
    Button? ComeBack(UiHits hits)
    {
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            if (!hits.CanReach(covered[i])) continue;
            Button back = covered[i];
            covered.RemoveRange(i, covered.Count - i);
            return back;
        }
        return null;
    }

    static Button? Reachable(Scene scene, UiHits hits, Func<Button, bool> wanted)
    {
        foreach (Button button in scene.FindComponents<Button>())
            if (button.Navigable && wanted(button) && hits.CanReach(button)) return button;
        return null;
    }

    Vector2 WantedDirection(InputState input, IReadOnlySet<string> keysTaken)
    {
        foreach ((string key, Vector2 direction) in dpad)
            if (input.GetKey(key) && !keysTaken.Contains(key)) return direction;
        // The stick reads up as positive; the screen's y runs down.
        var stick = new Vector2(input.GetAxis(GamepadButtons.LeftStickX), -input.GetAxis(GamepadButtons.LeftStickY));
        Vector2 along = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? new Vector2(MathF.Sign(stick.X), 0)
            : new Vector2(0, MathF.Sign(stick.Y));
        float needed = along == heldDirection ? StickLetsGo : StickEngages;
        return MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= needed ? along : Vector2.Zero;
    }

    bool ShouldMove(Vector2 direction, double now)
    {
        if (waitForNeutral)
        {
            waitForNeutral = direction != Vector2.Zero;
            heldDirection = direction;
            return false;
        }
        if (direction != heldDirection)
        {
            heldDirection = direction;
            nextRepeatAt = now + RepeatAfterSeconds;
            return direction != Vector2.Zero;
        }
        if (direction == Vector2.Zero || now < nextRepeatAt) return false;
        nextRepeatAt = now + RepeatEverySeconds;
        return true;
    }

    void Move(Scene scene, UiHits hits, Vector2 direction)
    {
        if (Focused is null || hits.RectOf(Focused) is not UiRect from) return;
        Button? best = null;
        (float Cost, float Distance) bestScore = (float.PositiveInfinity, float.PositiveInfinity);
        foreach (Button button in scene.FindComponents<Button>())
        {
            if (button == Focused || !button.Navigable || !hits.CanReach(button) || hits.RectOf(button) is not UiRect to) continue;
            if (Score(from, to, direction) is not { } score || score.CompareTo(bestScore) >= 0) continue;
            (best, bestScore) = (button, score);
        }
        if (best is not null) Focused = best;
    }

    /// <summary>
    /// How far a button lies the asked way: the gap between the edges along the direction plus the
    /// weighted gap across it, the distance between the middles breaking ties; null when it lies
    /// the other way or too far to the side.
    /// </summary>
    static (float Cost, float Distance)? Score(UiRect from, UiRect to, Vector2 direction)
    {
        Vector2 between = to.Center - from.Center;
        if (Vector2.Dot(between, direction) < 1f) return null;
        float along, sideways;
        if (direction.X != 0)
        {
            along = direction.X > 0 ? to.X - (from.X + from.Width) : from.X - (to.X + to.Width);
            sideways = Gap(from.Y, from.Height, to.Y, to.Height);
        }
        else
        {
            along = direction.Y > 0 ? to.Y - (from.Y + from.Height) : from.Y - (to.Y + to.Height);
            sideways = Gap(from.X, from.Width, to.X, to.Width);
        }
        along = MathF.Max(0f, along);
        if (sideways > SidewaysAtMost * along) return null;
        return (along + SidewaysWeight * sideways, between.Length());
    }

    // How far apart two spans are; 0 when they overlap.
    static float Gap(float start, float length, float otherStart, float otherLength)
        => MathF.Max(0f, MathF.Max(otherStart - (start + length), start - (otherStart + otherLength)));
}
