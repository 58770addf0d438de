/*
 * Picks which screen edges MiniMapController.AreaFor measures the map's margin and offset from.
 */
namespace Townbus.Engine.Kits.MiniMap;

public enum MiniMapCorner
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
