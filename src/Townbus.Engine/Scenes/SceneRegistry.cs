namespace Townbus.Engine.Scenes;

/// <summary>The scenes of the build, each a builder that fills an empty scene by name.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    internal Action<Scene> Get(string name)
        => builders.TryGetValue(name, out var build)
            ? build
            : throw new ArgumentException($"No scene named \"{name}\" is part of the build (known: {string.Join(", ", builders.Keys)}).", nameof(name));
}
