using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;

namespace Townbus.Game.Scenery;

/// <summary>
/// Cycles the eight phase objects of a junction's signals: each step hides the phase shown and
/// shows the next one. Long phases (even indexes) last 10 s, the short ones after them 2 s, so a
/// full cycle takes 48 s of game time. The scene shows phase 0 at the start.
/// </summary>
public sealed class TrafficLightSystem : Component
{
    public const int PhaseCount = 8;
    const int longPhaseSeconds = 10;
    const int shortPhaseSeconds = 2;

#pragma warning disable IDE1006
    /// <summary>The phase objects, index 0 to 7; each holds the lamps lit in that phase.</summary>
    public SceneObject?[] trafficLights = [];
#pragma warning restore IDE1006

    int count;

    protected override void Start()
    {
        if (trafficLights.Length < PhaseCount)
        {
            // A junction wired with too few phases would fail on its first step; leave it dark instead.
            Runtime.Log.Write($"TrafficLightSystem on \"{SceneObject.Name}\" has {trafficLights.Length} phase objects, needs {PhaseCount}; the cycle does not run.");
            return;
        }
        StartSequence(nameof(Lights), longPhaseSeconds);
    }

    IEnumerator<Wait?> Lights(int waitTime)
    {
        yield return Wait.ForSeconds(waitTime);
        count = count == PhaseCount - 1 ? 0 : count + 1;
        trafficLights[(count + PhaseCount - 1) % PhaseCount]?.SetActive(false);
        trafficLights[count]?.SetActive(true);
        StartSequence(nameof(Lights), count % 2 == 1 ? shortPhaseSeconds : longPhaseSeconds);
    }
}
