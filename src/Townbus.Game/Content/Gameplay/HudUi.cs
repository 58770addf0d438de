using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Menu;

namespace Townbus.Game.Content.Gameplay;

/// <summary>The driving displays' look and small builders: dark rounded panels, white and gold text, round buttons.</summary>
public static class HudUi
{
    public static readonly Color PanelColor = Color.FromHex("#0f1b2dd9");
    public static readonly Color Accent = Color.FromHex("#ffc845");
    public static readonly Color Muted = Color.FromHex("#d6e2f0");

    /// <summary>A position <paramref name="distance"/> in from the corner at <paramref name="anchor"/>, in that anchor's frame.</summary>
    public static Vector2 Toward(Vector2 anchor, Vector2 distance)
        => new(anchor.X < 0.5f ? distance.X : -distance.X, anchor.Y < 0.5f ? distance.Y : -distance.Y);

    /// <summary>A panel that lets presses through, fixed in size at an anchor of its parent.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius = 18f)
        => MenuUi.Decoration(parent, name, r => r.Place(anchor, position, size), PanelColor, radius).SceneObject;

    /// <summary>A text centred on its parent, moved by <paramref name="offset"/>.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Vector2 offset, Vector2 box, bool bold = false)
        => MenuUi.Text(parent, name, r => r.Place(new Vector2(0.5f, 0.5f), offset, box), text, size, Color.White, bold);

    /// <summary>
    /// A round (or pill) button with a gold rim and a caption; the keys of <paramref name="shortcutAction"/> press it, and
    /// a "{action}" in the caption names the key.
    /// </summary>
    public static SceneObject RoundButton(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, string? shortcutAction)
    {
        SceneObject obj = Panel(parent, name, anchor, position, size);
        Image image = obj.GetComponent<Image>()!;
        image.RaycastTarget = true;
        image.CornerRadius = MathF.Min(size.X, size.Y) / 2;
        image.Outline = Accent;
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.ShortcutAction = shortcutAction;
        Label label = Text(obj, name + "Text", text, 17, Vector2.Zero, size - new Vector2(8), bold: true);
        label.RaycastTarget = false;
        if (text.Contains('{')) Game.Settings.KeyCaption.Attach(label, text);
        return obj;
    }
}
