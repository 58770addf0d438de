using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Rendering;

namespace Townbus.Engine.Scenes;

/// <summary>
/// One loaded scene: its objects, its components in creation order, its environment (sun, fog,
/// sky) and, when it has bodies, its physics world. Loading another scene destroys all of it.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> objects = new();
    readonly List<Component> components = new();
    int buildDepth;

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public string Name { get; }
    public GameRuntime Runtime { get; }
    public SceneEnvironment Environment { get; } = new();

    /// <summary>The scene's physics world, created by the first body that needs one.</summary>
    public Physics.PhysicsWorld Physics => physics ??= new Physics.PhysicsWorld(this);
    internal Physics.PhysicsWorld? PhysicsIfCreated => physics;
    Physics.PhysicsWorld? physics;

    public IReadOnlyList<SceneObject> Objects => objects;
    internal IReadOnlyList<Component> Components => components;

    /// <summary>The components with a frame step (or a sound to advance), in creation order: the runtime's per-frame walk.</summary>
    internal IReadOnlyList<Component> Steppers => steppers;
    readonly List<Component> steppers = new();

    /// <summary>Bumped whenever a component may have become ready to start: added, enabled, or its object activated.</summary>
    internal int StartVersion { get; private set; }

    internal void MayStart() => StartVersion++;

    /// <summary>While true, activation hooks wait until the builder has set every field.</summary>
    public bool IsBuilding => buildDepth > 0;

    public IEnumerable<SceneObject> RootObjects => objects.Where(o => o.Transform.Parent is null);

    /// <summary>Bumped whenever an object is made, destroyed or moved to another parent: which objects are roots may have changed.</summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>A new object, active, at the top of the scene or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        HierarchyChanged();
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        return obj;
    }

    /// <summary>The object with this exact name, active or not; null when there is none.</summary>
    public SceneObject? Find(string name) => objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    /// <summary>The active object with this exact name; null when there is none.</summary>
    public SceneObject? FindActive(string name) => objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag) => objects.FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public IEnumerable<SceneObject> FindAllWithTag(string tag) => objects.Where(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>The first component of this type in the scene, on an active object or not.</summary>
    public T? FindComponent<T>() where T : class => components.OfType<T>().FirstOrDefault(c => !((Component)(object)c).SceneObject.IsDestroyed);

    /// <summary>
    /// Every component of this type in the scene, on active objects or not, in creation order. The
    /// list is a snapshot: it does not change when components are added or destroyed later.
    /// </summary>
    public IReadOnlyList<T> FindComponents<T>() where T : class
    {
        // The renderer asks for its components every frame; the answer only changes when components come or go.
        if (byType.TryGetValue(typeof(T), out (int Version, object List) found) && found.Version == componentsVersion)
            return (List<T>)found.List;
        var list = components.OfType<T>().Where(c => !((Component)(object)c).SceneObject.IsDestroyed).ToList();
        byType[typeof(T)] = (componentsVersion, list);
        return list;
    }

    readonly Dictionary<Type, (int Version, object List)> byType = new();
    int componentsVersion;

    /// <summary>Builds a copy of a template at a pose; the copy is named after the template plus "(Clone)".</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root;
        using (BeginBuild())
        {
            root = CreateObject(template.Name + "(Clone)", parent);
            template.Build(root);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        RaiseEnableBelow(root);
        return root;
    }

    /// <summary>Removes an object and everything below it, with their pending calls, sequences and tweens.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (Transform child in obj.Transform.Children.ToArray())
            Destroy(child.SceneObject);
        foreach (Component c in obj.Components)
        {
            if (c.EnableRaised) c.RaiseDisable();
            c.RaiseDestroy();
            Runtime.Scheduler.Forget(c);
        }
        Runtime.Tweens.CancelAll(obj);
        physics?.Forget(obj);
        obj.MarkDestroyed();
        obj.Transform.SetParent(null, keepWorldPosition: true);
        objects.Remove(obj);
        HierarchyChanged();
        componentsVersion++;
        foreach (Component c in obj.Components)
        {
            components.Remove(c);
            if (c.Hooks.Steps) steppers.Remove(c);
        }
    }

    /// <summary>Suspends activation hooks until the returned scope ends.</summary>
    public IDisposable BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal void Register(Component component)
    {
        components.Add(component);
        componentsVersion++;
        if (component.Hooks.Steps) steppers.Add(component);
        MayStart();
    }

    internal void EndBuild()
    {
        buildDepth--;
    }

    internal void RaiseEnableBelow(SceneObject root)
    {
        if (IsBuilding || !root.ActiveInHierarchy) return;
        foreach (Component c in root.Components.ToArray())
            if (c.Enabled) c.RaiseEnable();
        foreach (Transform child in root.Transform.Children.ToArray())
            RaiseEnableBelow(child.SceneObject);
    }

    internal void RaiseEnableForAll()
    {
        foreach (SceneObject root in RootObjects.ToArray()) RaiseEnableBelow(root);
    }

    internal void Unload()
    {
        foreach (SceneObject root in RootObjects.ToArray()) Destroy(root);
        physics?.Dispose();
        physics = null;
    }

    sealed class BuildScope(Scene scene) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            scene.EndBuild();
        }
    }
}
