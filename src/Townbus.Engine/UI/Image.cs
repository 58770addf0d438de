namespace Townbus.Engine.UI;

/// <summary>A filled rectangle, optionally with rounded corners, a picture and a horizontal fill.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    /// <summary>How much of the image is drawn from its left edge, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Name of a picture the renderer knows (an icon or a generated texture); null for a plain fill.</summary>
    public string? Sprite { get; set; }

    /// <summary>Colour of an outline drawn inside the edge, or null for none.</summary>
    public Color? Outline { get; set; }

    /// <summary>Lighter colour towards the top for a soft vertical gradient, or null for flat.</summary>
    public Color? GradientTop { get; set; }
}
