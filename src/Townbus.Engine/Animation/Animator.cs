using Townbus.Engine.Scenes;

namespace Townbus.Engine.Animation;

/// <summary>
/// An animation controller with named booleans and triggers. The game sets them; procedural
/// animations on the same object ("door opens while DoorOpen is true") read them each frame.
/// A disabled animator holds its pose.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    readonly List<string> history = new();

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        history.Add($"{name}={(value ? "true" : "false")}");
    }

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        history.Add(name + "!");
    }

    /// <summary>True once for a trigger that was fired since the last call; the animation takes it.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerPending(string name) => triggers.Contains(name);

    /// <summary>Every change in order, such as "Walk=true" or "NextLevel!", for tests and debugging.</summary>
    public IReadOnlyList<string> History => history;
}
