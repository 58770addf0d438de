namespace Townbus.Engine.Scenes;

/// <summary>
/// A named recipe for a group of objects, kept in the resource folder under a path such as
/// "Buses/RCCBus1". Instantiating it builds a fresh copy below a new root object.
/// </summary>
public sealed class Template
{
    readonly Action<SceneObject> build;

    public Template(string path, Action<SceneObject> build)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A template needs a path.", nameof(path));
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
        this.build = build;
    }

    /// <summary>The resource path, such as "Buses/RCCBus1".</summary>
    public string Path { get; }

    /// <summary>The last part of the path, such as "RCCBus1".</summary>
    public string Name { get; }

    /// <summary>Fills <paramref name="root"/> with the template's children and components.</summary>
    internal void Build(SceneObject root) => build(root);
}
