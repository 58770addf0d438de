using Townbus.Engine.Scenes;

namespace Townbus.Engine.Kits.MiniMap;

/// <summary>
/// The whole town drawn over the full screen, north up, with the player's arrow, the markers and
/// the route of the corner map it is handed. It shows while its object is active; the renderer
/// draws it under the interface, so buttons on top of it stay usable.
/// </summary>
public sealed class LargeMapView : Component
{
    /// <summary>The corner map whose town, player, markers and route this view shows.</summary>
    public MiniMapController? Source { get; set; }

    /// <summary>Space kept clear round the map for the title and the close button, in canvas units.</summary>
    public float MarginUnits { get; set; } = 70f;

    public Color BackdropColor { get; set; } = Color.FromHex("#0d1420");

    public bool ShowLabels { get; set; } = true;

    // The corner map is hidden while this one shows, so its route would otherwise stop following the bus.
    protected override void LateUpdate()
    {
        if (Source is { IsActiveAndEnabled: false }) Source.RefreshRoute();
    }
}
