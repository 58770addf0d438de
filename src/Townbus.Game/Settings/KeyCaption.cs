using System.Text.RegularExpressions;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Game.Settings;

/// <summary>
/// A text that names the player's keys: "{doors}" in its template stands for the doors' key, so a
/// caption follows a key changed on the settings screen, in the pause too.
/// </summary>
public sealed partial class KeyCaption : Component
{
    public Label? Label { get; set; }
    public string Template { get; set; } = "";
    KeyBindings? shown;

    /// <summary>Gives <paramref name="label"/> a template and shows it with the keys in force now.</summary>
    public static KeyCaption Attach(Label label, string template)
    {
        KeyCaption caption = label.SceneObject.AddComponent<KeyCaption>();
        caption.Label = label;
        caption.Template = template;
        caption.Show(label.SceneObject.Scene.Runtime.Keys);
        return caption;
    }

    /// <summary>The template with each "{action}" replaced by that action's first key.</summary>
    public static string Render(string template, KeyBindings keys)
        => Placeholder().Replace(template, m => KeyBindings.IsAction(m.Groups[1].Value) ? keys.KeyOf(m.Groups[1].Value) : m.Value);

    protected override void Update() => Show(Runtime.Keys);

    void Show(KeyBindings keys)
    {
        if (ReferenceEquals(keys, shown) || Label is null) return;
        shown = keys;
        Label.Text = Render(Template, keys);
    }

    [GeneratedRegex(@"\{(\w+)\}")]
    private static partial Regex Placeholder();
}
