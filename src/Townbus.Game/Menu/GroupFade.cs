using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Game.Menu;

/// <summary>
/// Lets the texts and pictures inside an overlay fade with the overlay's own image, whose alpha
/// is what gets animated: each child keeps its own alpha times the overlay's.
/// </summary>
public sealed class GroupFade : Component
{
    readonly List<(Graphic graphic, float alpha)> children = new();
    Graphic? own;

    protected override void Start()
    {
        own = SceneObject.GetComponent<Graphic>();
        foreach (Transform child in Transform.Children)
            foreach (Graphic g in child.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
                children.Add((g, g.Alpha));
        Apply();
    }

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        float alpha = own?.Alpha ?? 1f;
        foreach (var (graphic, baseAlpha) in children) graphic.Alpha = baseAlpha * alpha;
    }
}
