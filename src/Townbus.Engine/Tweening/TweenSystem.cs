using System.Numerics;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;
using Townbus.Engine.UI;

namespace Townbus.Engine.Tweening;

/// <summary>
/// Scale, alpha and position tweens of objects and user-interface elements. Scaled tweens run on
/// game time, time-scale-independent ones on real time; all advance once a frame, after the cameras.
/// </summary>
public sealed class TweenSystem
{
    readonly GameClock clock;
    readonly List<Tween> running = new();
    int nextId = 1;

    public TweenSystem(GameClock clock) => this.clock = clock;

    public int Count => running.Count;

    /// <summary>Animates the object's local scale.</summary>
    public Tween Scale(SceneObject obj, Vector3 to, float seconds)
        => Add(obj, seconds, [to.X, to.Y, to.Z],
               () => { var s = obj.Transform.LocalScale; return [s.X, s.Y, s.Z]; },
               v => obj.Transform.LocalScale = new Vector3(v[0], v[1], v[2]));

    /// <summary>Animates only the horizontal scale, as for a stat bar.</summary>
    public Tween ScaleX(SceneObject obj, float to, float seconds)
        => Add(obj, seconds, [to],
               () => [obj.Transform.LocalScale.X],
               v => obj.Transform.LocalScale = obj.Transform.LocalScale with { X = v[0] });

    /// <summary>Animates the alpha of every graphic on the object (image or text).</summary>
    public Tween Alpha(SceneObject obj, float to, float seconds)
        => Add(obj, seconds, [to],
               () => [obj.GetComponent<Graphic>()?.Color.A ?? 1f],
               v => { foreach (Graphic g in obj.GetComponents<Graphic>()) g.Color = g.Color.WithAlpha(v[0]); });

    /// <summary>Animates the object's local position (a user-interface element's anchored position).</summary>
    public Tween Move(SceneObject obj, Vector3 to, float seconds)
    {
        if (obj.GetComponent<RectTransform>() is RectTransform rect)
            return Add(obj, seconds, [to.X, to.Y],
                       () => [rect.AnchoredPosition.X, rect.AnchoredPosition.Y],
                       v => rect.AnchoredPosition = new Vector2(v[0], v[1]));
        return Add(obj, seconds, [to.X, to.Y, to.Z],
                   () => { var p = obj.Transform.LocalPosition; return [p.X, p.Y, p.Z]; },
                   v => obj.Transform.LocalPosition = new Vector3(v[0], v[1], v[2]));
    }

    /// <summary>Stops a tween where it is; its completion action does not run.</summary>
    public void Cancel(int id)
    {
        int index = running.FindIndex(t => t.Id == id);
        if (index < 0) return;
        running[index].MarkCancelled();
        running.RemoveAt(index);
    }

    /// <summary>Stops every tween of an object.</summary>
    public void CancelAll(SceneObject obj)
    {
        foreach (Tween t in running.Where(t => t.Owner == obj)) t.MarkCancelled();
        running.RemoveAll(t => t.Owner == obj);
    }

    public bool IsTweening(SceneObject obj) => running.Exists(t => t.Owner == obj);

    public bool IsRunning(int id) => running.Exists(t => t.Id == id);

    public void Clear()
    {
        foreach (Tween t in running) t.MarkCancelled();
        running.Clear();
    }

    /// <summary>Advances every tween by this frame's time; completion actions may start new tweens.</summary>
    public void Update()
    {
        foreach (Tween t in running.ToArray())
        {
            if (t.IsFinished) continue;
            if (t.Owner.IsDestroyed) { Cancel(t.Id); continue; }
            bool done = t.Advance(t.IgnoresTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
            if (!done) continue;
            running.Remove(t);
            t.Completed?.Invoke();
        }
    }

    Tween Add(SceneObject obj, float seconds, float[] target, Func<float[]> read, Action<float[]> write)
    {
        var tween = new Tween(nextId++, obj, seconds, target, read, write);
        running.Add(tween);
        return tween;
    }
}
