using Townbus.Engine.Scenes;
using Townbus.Engine.Tweening;

namespace Townbus.Game.Scenery;

/// <summary>A quick pulse (98 % and back) that runs while its element is shown and stops where it is when hidden.</summary>
public sealed class BubbleFast : Component
{
    const float shrinkFactor = 0.98f;
    const float growFactor = 1.0204082f;
    const float legSeconds = 0.2f;

#pragma warning disable IDE1006
    /// <summary>Identifier of the running shrink tween.</summary>
    public int id1;
    /// <summary>Identifier of the running grow tween.</summary>
    public int id2;
#pragma warning restore IDE1006

    protected override void OnEnable() => Shrink();

    protected override void OnDisable()
    {
        Runtime.Tweens.Cancel(id1);
        Runtime.Tweens.Cancel(id2);
    }

    void Shrink()
        => id1 = Runtime.Tweens.Scale(SceneObject, Transform.LocalScale * shrinkFactor, legSeconds)
            .SetEase(Ease.InOutSine).SetIgnoreTimeScale().OnComplete(Grow).Id;

    void Grow()
        => id2 = Runtime.Tweens.Scale(SceneObject, Transform.LocalScale * growFactor, legSeconds)
            .SetEase(Ease.InOutSine).SetIgnoreTimeScale().OnComplete(Shrink).Id;
}
