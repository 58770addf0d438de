using Townbus.Engine.Scenes;

namespace Townbus.Engine.Tweening;

/// <summary>
/// One running animation of a value of an object. The start value is read when the delay
/// ends, so a tween that waits picks up whatever an earlier tween left behind.
/// Set up with the fluent calls right after creating it.
/// </summary>
public sealed class Tween
{
    readonly Func<float[]> readValue;
    readonly Action<float[]> writeValue;
    readonly float[] target;
    float[]? from;
    float[]? to;

    internal Tween(int id, SceneObject owner, float seconds, float[] target, Func<float[]> read, Action<float[]> write)
    {
        Id = id;
        Owner = owner;
        Duration = Math.Max(0f, seconds);
        this.target = target;
        readValue = read;
        writeValue = write;
    }

    /// <summary>The identifier with which this tween can be cancelled.</summary>
    public int Id { get; }
    public SceneObject Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public bool IgnoresTimeScale { get; private set; }
    public bool PingPong { get; private set; }
    public bool IsFinished { get; private set; }
    internal Action? Completed { get; private set; }

    float elapsed;

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetIgnoreTimeScale(bool ignore = true) { IgnoresTimeScale = ignore; return this; }

    /// <summary>Runs to the target and back again, forever, each leg lasting the duration.</summary>
    public Tween SetLoopPingPong() { PingPong = true; return this; }

    /// <summary>Runs once the value has reached the target (never for an endless ping-pong).</summary>
    public Tween OnComplete(Action action) { Completed = action; return this; }

    /// <summary>Advances by <paramref name="seconds"/>; true when the tween has just finished.</summary>
    internal bool Advance(float seconds)
    {
        if (IsFinished) return false;
        if (Delay > 0f)
        {
            float used = Math.Min(Delay, seconds);
            Delay -= used;
            seconds -= used;
            if (Delay > 0f) return false;
        }
        if (from is null)
        {
            from = readValue();
            to = (float[])target.Clone();
        }
        elapsed += seconds;
        while (true)
        {
            if (Duration <= 0f || elapsed >= Duration)
            {
                if (!PingPong || Duration <= 0f)
                {
                    writeValue(to!);
                    IsFinished = !PingPong;
                    if (PingPong) return false;
                    return true;
                }
                elapsed -= Duration;
                (from, to) = (to!, from);
                continue;
            }
            float t = EaseFunctions.Apply(Ease, elapsed / Duration);
            var value = new float[from.Length];
            for (int i = 0; i < value.Length; i++) value[i] = from[i] + (to![i] - from[i]) * t;
            writeValue(value);
            return false;
        }
    }

    internal void MarkCancelled() => IsFinished = true;
}
