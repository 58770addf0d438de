using System.Numerics;

namespace Townbus.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform and a list of components.
/// Showing and hiding a screen, a dialog or a bus is activating and deactivating its object.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Shows or hides the object and, with it, its children.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a new component; it starts before its first frame step.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" was destroyed; no component can be added to it.");
        if (component.SceneObject is not null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy && !Scene.IsBuilding) component.RaiseEnable();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T match) return match;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    /// <summary>The first component of this type on the object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is T own) return own;
        foreach (Transform child in Transform.Children)
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is T found) return found;
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (T own in GetComponents<T>()) yield return own;
        foreach (Transform child in Transform.Children.ToArray())
            foreach (T found in child.SceneObject.GetComponentsInChildren<T>(includeInactive))
                yield return found;
    }

    /// <summary>The nearest component of this type on the object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() is T found) return found;
        return null;
    }

    /// <summary>Convenience for builders: a new child object at a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        SceneObject child = Scene.CreateObject(name, this);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (now) Scene.MayStart();
        if (!Scene.IsBuilding)
        {
            foreach (Component c in components.ToArray())
            {
                // Timed sequences end with their object's activity, whatever the component's own flag.
                if (!now) Scene.Runtime.Scheduler.StopSequences(c);
                if (!c.Enabled) continue;
                if (now) c.RaiseEnable();
                else c.RaiseDisable();
            }
        }
        foreach (Transform child in Transform.Children.ToArray())
            child.SceneObject.RefreshActiveInHierarchy();
    }

    public override string ToString() => Name;
}
