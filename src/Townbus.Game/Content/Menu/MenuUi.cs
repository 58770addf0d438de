using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Game.Content.Menu;

/// <summary>Small builders for the menu's user interface: placed nodes, panels, texts, icons and buttons.</summary>
public static class MenuUi
{
    /// <summary>A fixed-size element at an anchor of its parent (0..1, y down), pivoting on that anchor.</summary>
    public static Action<RectTransform> At(float anchorX, float anchorY, float x, float y, float width, float height)
        => r => r.Place(new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));

    /// <summary>An element that fills its parent, less an inset on each side.</summary>
    public static Action<RectTransform> Fill(float inset = 0f) => r => r.Stretch(inset);

    /// <summary>An element spanning its parent's width, fixed in height, at a vertical anchor.</summary>
    public static Action<RectTransform> Row(float anchorY, float y, float height, float inset = 0f)
        => r =>
        {
            r.AnchorMin = new Vector2(0f, anchorY);
            r.AnchorMax = new Vector2(1f, anchorY);
            r.Pivot = new Vector2(0.5f, anchorY);
            r.AnchoredPosition = new Vector2(0, y);
            r.SizeDelta = new Vector2(-2 * inset, height);
        };

    public static SceneObject Node(SceneObject parent, string name, Action<RectTransform> place)
    {
        SceneObject node = parent.CreateChild(name);
        place(node.AddComponent<RectTransform>());
        return node;
    }

    public static Image Panel(SceneObject parent, string name, Action<RectTransform> place, Color color,
                              float radius = 0f, Color? gradientTop = null, Color? outline = null)
    {
        Image image = Node(parent, name, place).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.GradientTop = gradientTop;
        image.Outline = outline;
        return image;
    }

    /// <summary>A picture that never catches the pointer, so presses reach the control beneath.</summary>
    public static Image Decoration(SceneObject parent, string name, Action<RectTransform> place, Color color, float radius = 0f)
    {
        Image image = Panel(parent, name, place, color, radius);
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(SceneObject parent, string name, Action<RectTransform> place, string text, float size, Color color,
                             bool bold = false, TextAlignment alignment = TextAlignment.Center, bool shadow = false)
    {
        Label label = Node(parent, name, place).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.Shadow = shadow;
        return label;
    }

    public static Image Icon(SceneObject parent, string name, Action<RectTransform> place, string sprite, Color color)
    {
        Image icon = Decoration(parent, name, place, color);
        icon.Sprite = sprite;
        return icon;
    }

    /// <summary>
    /// A button with an optional icon and caption. With both, the icon sits at the left and the
    /// caption fills the rest; with only an icon, it is centred.
    /// </summary>
    public static Button Button(SceneObject parent, string name, Action<RectTransform> place, ButtonStyle style,
                                string? caption, string? icon = null, float fontSize = 28f)
    {
        Image face = Panel(parent, name, place, style.Fill, style.CornerRadius, style.GradientTop, style.Outline);
        SceneObject obj = face.SceneObject;
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        float height = obj.GetComponent<RectTransform>()!.SizeDelta.Y;
        float iconSize = MathF.Round(height * 0.5f);
        if (icon is not null && caption is null)
        {
            Icon(obj, "Icon", At(0.5f, 0.5f, 0, 0, iconSize, iconSize), icon, style.TextColor);
        }
        else if (icon is not null)
        {
            float left = MathF.Round(height * 0.3f);
            Icon(obj, "Icon", r => r.Place(new Vector2(0f, 0.5f), new Vector2(left, 0), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f)), icon, style.TextColor);
            Text(obj, "Label", r => { r.Stretch(); r.AnchoredPosition = new Vector2((left + iconSize) / 2, 0); r.SizeDelta = new Vector2(-(left + iconSize), 0); },
                 caption!, fontSize, style.TextColor, bold: true);
        }
        if (icon is null && caption is not null)
            Text(obj, "Label", Fill(), caption, fontSize, style.TextColor, bold: true);
        return button;
    }
}
