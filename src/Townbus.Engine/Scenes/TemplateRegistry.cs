namespace Townbus.Engine.Scenes;

/// <summary>The resource folder: templates found by their path.</summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Register(string path, Action<SceneObject> build)
    {
        var template = new Template(path, build);
        templates[path] = template;
        return template;
    }

    /// <summary>The template at <paramref name="path"/>, or null when the folder holds none.</summary>
    public Template? Load(string path) => templates.GetValueOrDefault(path);

    public IEnumerable<string> Paths => templates.Keys;
}
