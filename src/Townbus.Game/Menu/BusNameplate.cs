using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Game.Menu;

/// <summary>Writes a showroom bus's display name and its place in the line-up while it is on show.</summary>
public sealed class BusNameplate : Component
{
    public Label? NameLabel { get; set; }
    public Label? PlaceLabel { get; set; }
    public string Title { get; set; } = "";

    /// <summary>Such as "2 / 6".</summary>
    public string Place { get; set; } = "";

    protected override void OnEnable()
    {
        if (NameLabel is not null) NameLabel.Text = Title;
        if (PlaceLabel is not null) PlaceLabel.Text = Place;
    }
}
