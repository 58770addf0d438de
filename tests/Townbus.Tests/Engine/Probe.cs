/*
 * Records the runtime's callbacks, counts and times in public fields, which tests read after
 * stepping the host. Tests also pass the names of its methods to be run as delayed calls or
 * sequences.
 */
using Townbus.Engine.Physics;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;

namespace Townbus.Tests.Engine;

/// <summary>A component that writes down what the runtime did to it and when.</summary>
public sealed class Probe : Component
{
    public readonly List<string> Events = new();
    public int Starts, Updates, LateUpdates;
    public double? FiredAt;
    public int Steps;

    protected override void Start() { Starts++; Events.Add($"start@{Runtime.Clock.FrameCount}"); }
    /// <summary>
    /// Only the first update is logged, so Events shows its order against start and enable without
    /// growing by a line a frame.
    /// </summary>
    protected override void Update() { Updates++; if (Updates == 1) Events.Add($"update@{Runtime.Clock.FrameCount}"); }
    protected override void LateUpdate() => LateUpdates++;
    protected override void OnEnable() => Events.Add("enable");
    protected override void OnDisable() => Events.Add("disable");
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Tag);

    public void Fire() => FiredAt = Runtime.Clock.Time;

    /// <summary>
    /// The wait comes before the count, so Steps stays 0 until a full second has passed.
    /// </summary>
    public IEnumerator<Wait?> Countdown(int seconds)
    {
        for (int i = 0; i < seconds; i++)
        {
            yield return Wait.ForSeconds(1);
            Steps++;
        }
    }

    public IEnumerator<Wait?> EveryFrame()
    {
        while (true)
        {
            Steps++;
            yield return null;
        }
    }
}
