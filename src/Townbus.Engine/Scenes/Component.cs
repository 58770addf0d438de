using System.Reflection;
using Townbus.Engine.Hosting;

namespace Townbus.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls its hooks at fixed moments of a
/// frame: <see cref="Start"/> once before the first frame step, <see cref="Update"/> every frame,
/// <see cref="LateUpdate"/> after the delayed calls, and the activation, trigger and collision hooks.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool Started;
    internal bool EnableRaised;

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool HasStarted => Started;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime that runs this component's scene: clock, input, store, log.</summary>
    public GameRuntime Runtime => SceneObject.Scene.Runtime;

    /// <summary>A disabled component gets no frame steps; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) SceneObject?.Scene.MayStart();
            if (SceneObject is null || !SceneObject.ActiveInHierarchy || SceneObject.Scene.IsBuilding) return;
            if (value) RaiseEnable();
            else RaiseDisable();
        }
    }

    /// <summary>True when the component is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    protected virtual void OnTriggerExit(Physics.Collider other) { }
    protected virtual void OnCollisionEnter(Physics.Collision collision) { }

    /// <summary>Runs a method of this component, found by name, after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Runtime.Scheduler.Schedule(this, methodName, delaySeconds);

    /// <summary>Drops every pending delayed call of this component to <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Runtime.Scheduler.CancelCalls(this, methodName);

    /// <summary>True while a delayed call to <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsPending(this, methodName);

    /// <summary>Starts the timed sequence that the method <paramref name="name"/> returns, under that name.</summary>
    public void StartSequence(string name, params object?[] arguments) => Runtime.Scheduler.StartSequence(this, name, arguments);

    /// <summary>Starts a timed sequence under a name of the caller's choosing.</summary>
    public void StartSequence(string name, IEnumerator<Timing.Wait?> routine) => Runtime.Scheduler.StartSequence(this, name, routine);

    /// <summary>Stops every running sequence of this component started under <paramref name="name"/>.</summary>
    public void StopSequence(string name) => Runtime.Scheduler.StopSequences(this, name);

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>Which frame steps this component's class overrides; the runtime skips the others.</summary>
    internal ComponentHooks Hooks => hooks ??= ComponentHooks.Of(GetType());
    ComponentHooks? hooks;

    internal void RaiseStart() { Started = true; Start(); }
    internal void RaiseUpdate() => Update();
    internal void RaiseLateUpdate() => LateUpdate();
    internal void RaiseTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void RaiseTriggerExit(Physics.Collider other) => OnTriggerExit(other);
    internal void RaiseCollisionEnter(Physics.Collision collision) => OnCollisionEnter(collision);
    internal void RaiseDestroy() => OnDestroy();

    internal void RaiseEnable()
    {
        if (EnableRaised) return;
        EnableRaised = true;
        OnEnable();
    }

    internal void RaiseDisable()
    {
        if (!EnableRaised) return;
        EnableRaised = false;
        OnDisable();
    }

    /// <summary>The instance method of this component's class (public or not, with no parameters
    /// unless <paramref name="arguments"/> are given) that a button or delayed call names.</summary>
    internal MethodInfo FindMethod(string methodName, int parameterCount)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == methodName && m.GetParameters().Length == parameterCount)
                    return m;
        throw new MissingMethodException($"{GetType().Name} on \"{SceneObject?.Name}\" has no method {methodName} taking {parameterCount} argument(s).");
    }
}
