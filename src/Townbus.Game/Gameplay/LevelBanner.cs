using System.Numerics;
using Townbus.Engine.Animation;
using Townbus.Engine.Scenes;
using Townbus.Engine.Tweening;
using Townbus.Engine.UI;

namespace Townbus.Game.Gameplay;

/// <summary>The "Level - N" banner: when its animator's "NextLevel" fires it sweeps in large from the side and settles in its place.</summary>
public sealed class LevelBanner : Component
{
    const float EnterFromUnits = -360f, EnterScale = 1.6f;
    const float SlideSeconds = 0.45f, SettleSeconds = 0.35f;

    public Animator? Animator { get; set; }

    Vector2 home;
    bool homeKnown;

    /// <summary>How many times the banner has played, for tests and the screenshot check.</summary>
    public int Plays { get; private set; }

    protected override void Update()
    {
        if (Animator is null || !Animator.ConsumeTrigger("NextLevel")) return;
        Play();
    }

    void Play()
    {
        if (SceneObject.GetComponent<RectTransform>() is not RectTransform rect) return;
        if (!homeKnown) (home, homeKnown) = (rect.AnchoredPosition, true);
        Plays++;
        Runtime.Tweens.CancelAll(SceneObject);
        rect.AnchoredPosition = home + new Vector2(EnterFromUnits, 0);
        Transform.LocalScale = new Vector3(EnterScale, EnterScale, 1f);
        Runtime.Tweens.Move(SceneObject, new Vector3(home, 0f), SlideSeconds).SetEase(Ease.InOutSine);
        Runtime.Tweens.Scale(SceneObject, Vector3.One, SettleSeconds).SetDelay(SlideSeconds).SetEase(Ease.InOutSine);
    }
}
