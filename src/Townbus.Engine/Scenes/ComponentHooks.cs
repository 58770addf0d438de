using System.Collections.Concurrent;
using System.Reflection;

namespace Townbus.Engine.Scenes;

/// <summary>Whether a component class overrides the per-frame steps, found once per class.</summary>
internal sealed record ComponentHooks(bool Update, bool LateUpdate, bool Sound)
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> byType = new();

    /// <summary>True when the runtime has anything to do for this component every frame.</summary>
    public bool Steps => Update || LateUpdate || Sound;

    public static ComponentHooks Of(Type type)
        => byType.GetOrAdd(type, t => new ComponentHooks(Overrides(t, "Update"), Overrides(t, "LateUpdate"), typeof(Audio.AudioSource).IsAssignableFrom(t)));

    static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
