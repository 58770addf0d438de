namespace Townbus.Engine.UI;

/// <summary>A line or a few lines of text inside its rectangle, centred vertically.</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Draws a soft dark shadow under the text for legibility over pictures.</summary>
    public bool Shadow { get; set; }
}
