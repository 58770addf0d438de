namespace Townbus.Engine.Rendering;

/// <summary>
/// Hands the scene's <see cref="VisibilityTable"/> to the renderer, which leaves out the static
/// regions it cannot see from the camera. The table is worked out the first time it is asked
/// for, so a scene that is never drawn never pays for it.
/// </summary>
public sealed class PotentiallyVisibleSet : Scenes.Component
{
    Lazy<VisibilityTable>? table;

    /// <summary>Sets how the table is made; it is made on first use of <see cref="Table"/>.</summary>
    public void WorkOut(Func<VisibilityTable> build) => table = new Lazy<VisibilityTable>(build);

    public VisibilityTable? Table => table?.Value;
}
