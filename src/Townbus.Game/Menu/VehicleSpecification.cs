using Townbus.Engine.Scenes;

namespace Townbus.Game.Menu;

/// <summary>
/// A showroom bus's ratings. Each time the bus is put on show, the shared stat bars grow or
/// shrink to its ratings; a rating of 1 is a full bar.
/// </summary>
public sealed class VehicleSpecification : Component
{
    const float BarSeconds = 0.25f;

#pragma warning disable IDE1006 // the field names are shared with the scene
    public SceneObject? speedBar;
    public SceneObject? handlingBar;
    public SceneObject? brakesBar;
    public float speed;
    public float handling;
    public float brakes;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        AnimateBar(speedBar, speed);
        AnimateBar(handlingBar, handling);
        AnimateBar(brakesBar, brakes);
    }

    void AnimateBar(SceneObject? bar, float rating)
    {
        if (bar is not null) Runtime.Tweens.ScaleX(bar, rating, BarSeconds);
    }
}
