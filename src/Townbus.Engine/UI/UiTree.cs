using Townbus.Engine.Scenes;

namespace Townbus.Engine.UI;

/// <summary>The order in which the user interface is drawn: canvases by sort order, then each
/// canvas's elements depth first, later siblings on top. Hit tests walk it backwards.</summary>
public static class UiTree
{
    public static IEnumerable<Canvas> Canvases(Scene scene)
        => scene.FindComponents<Canvas>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder);

    /// <summary>Every active graphic, bottom first.</summary>
    public static List<Graphic> Graphics(Scene scene)
    {
        var list = new List<Graphic>();
        foreach (Canvas canvas in Canvases(scene)) Collect(canvas.SceneObject, list);
        return list;
    }

    static void Collect(SceneObject obj, List<Graphic> into)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (Graphic g in obj.GetComponents<Graphic>())
            if (g.Enabled) into.Add(g);
        foreach (Transform child in obj.Transform.Children)
            Collect(child.SceneObject, into);
    }
}
