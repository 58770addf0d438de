using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Bus;

namespace Townbus.Game.Gameplay;

/// <summary>
/// The tutorial panel's own small part: a moment after the panel shows, the guide arrow comes on
/// and the welcome cover fades, so the player can drive while the hints follow the stops.
/// </summary>
public sealed class TutorialPanel : Component
{
    public const float ArrowAfterSeconds = 2f;
    const float FadeSeconds = 0.4f;

    public HowToPlay? HowToPlay { get; set; }

    /// <summary>The welcome words on the cover, which go when the arrow comes.</summary>
    public SceneObject? Welcome { get; set; }

    protected override void OnEnable()
    {
        Welcome?.SetActive(true);
        Invoke(nameof(ShowArrow), ArrowAfterSeconds);
    }

    void ShowArrow()
    {
        HowToPlay?.EnableArrow();
        if (HowToPlay?.SceneObject is SceneObject cover && cover.GetComponent<Image>() is not null)
            Runtime.Tweens.Alpha(cover, 0f, FadeSeconds);
        Welcome?.SetActive(false);
    }
}
