using Townbus.Engine.Scenes;
using Townbus.Engine.Tweening;

namespace Townbus.Game.Scenery;

/// <summary>A slow pulse for a screen element: shrinks to 90 % and back, forever, even while the game is paused.</summary>
#pragma warning disable IDE1006
public sealed class bubbleEffect : Component
#pragma warning restore IDE1006
{
    const float shrinkFactor = 0.9f;
    const float growFactor = 1.1111112f;
    const float legSeconds = 0.6f;

    protected override void Start() => Shrink();

    void Shrink()
        => Runtime.Tweens.Scale(SceneObject, Transform.LocalScale * shrinkFactor, legSeconds)
            .SetEase(Ease.InOutSine).SetIgnoreTimeScale().OnComplete(Grow);

    void Grow()
        => Runtime.Tweens.Scale(SceneObject, Transform.LocalScale * growFactor, legSeconds)
            .SetEase(Ease.InOutSine).SetIgnoreTimeScale().OnComplete(Shrink);
}
