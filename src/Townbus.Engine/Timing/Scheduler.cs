using System.Reflection;
using Townbus.Engine.Scenes;

namespace Townbus.Engine.Timing;

/// <summary>
/// Delayed calls and timed sequences, both measured on the game clock. Work that falls due runs
/// inside a frame's update; work scheduled while that runs waits at least until the next frame.
/// Delayed calls survive their object's deactivation; sequences end with it.
/// </summary>
public sealed class Scheduler
{
    readonly GameClock clock;
    readonly List<DelayedCall> calls = new();
    readonly List<Sequence> sequences = new();
    long nextOrder;
    long frameBarrier;

    public Scheduler(GameClock clock) => this.clock = clock;

    public int PendingCallCount => calls.Count;
    public int RunningSequenceCount => sequences.Count;

    public void Schedule(Component owner, string methodName, float delaySeconds)
    {
        if (float.IsNaN(delaySeconds) || delaySeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A delay cannot be negative.");
        MethodInfo method = owner.FindMethod(methodName, 0);
        calls.Add(new DelayedCall(owner, methodName, () => method.Invoke(owner, null), clock.Time + Exact(delaySeconds), nextOrder++));
    }

    /// <summary>Schedules an action on behalf of <paramref name="owner"/>; it dies with the owner.</summary>
    public void Schedule(Component owner, string label, Action action, float delaySeconds)
        => calls.Add(new DelayedCall(owner, label, action, clock.Time + Exact(Math.Max(0, delaySeconds)), nextOrder++));

    // 0.15f is 0.150000006: a call for 0.15 s must fall due at 0.15 s, so take the decimal the caller wrote.
    static double Exact(float seconds) => float.IsFinite(seconds) && Math.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    public void CancelCalls(Component owner, string methodName) => calls.RemoveAll(c => c.Owner == owner && c.Name == methodName);

    public bool IsPending(Component owner, string methodName) => calls.Exists(c => c.Owner == owner && c.Name == methodName);

    public void StartSequence(Component owner, string name, object?[] arguments)
    {
        MethodInfo method = owner.FindMethod(name, arguments.Length);
        object? routine = method.Invoke(owner, arguments);
        IEnumerator<Wait?> steps = routine switch
        {
            IEnumerator<Wait?> typed => typed,
            IEnumerable<Wait?> sequence => sequence.GetEnumerator(),
            _ => throw new InvalidOperationException($"{owner.GetType().Name}.{name} is not a timed sequence (it must return IEnumerator<Wait?>)."),
        };
        StartSequence(owner, name, steps);
    }

    public void StartSequence(Component owner, string name, IEnumerator<Wait?> routine)
    {
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Sequence \"{name}\" cannot start: \"{owner.SceneObject.Name}\" is inactive.");
        var sequence = new Sequence(owner, name, routine);
        sequences.Add(sequence);
        // Like a call, a sequence runs at once up to its first wait.
        Advance(sequence);
    }

    public void StopSequences(Component owner, string name) => sequences.RemoveAll(s => s.Owner == owner && s.Name == name);

    public void StopSequences(Component owner) => sequences.RemoveAll(s => s.Owner == owner);

    public bool IsRunning(Component owner, string name) => sequences.Exists(s => s.Owner == owner && s.Name == name);

    /// <summary>Drops everything that belongs to a destroyed component.</summary>
    public void Forget(Component owner)
    {
        calls.RemoveAll(c => c.Owner == owner);
        StopSequences(owner);
    }

    /// <summary>Drops everything: the scene that owned it is gone.</summary>
    public void Clear()
    {
        calls.Clear();
        sequences.Clear();
    }

    /// <summary>Runs the calls and sequence steps that are due, in the order they fall due.</summary>
    public void RunDue()
    {
        frameBarrier = nextOrder;
        RunDueCalls();
        RunDueSequences();
    }

    void RunDueCalls()
    {
        if (!AnyCallDue()) return;
        var due = calls.Where(c => c.Order < frameBarrier && clock.IsDue(c.DueTime))
                       .OrderBy(c => c.DueTime).ThenBy(c => c.Order).ToList();
        foreach (DelayedCall call in due)
        {
            if (!calls.Remove(call)) continue;   // cancelled by an earlier call this frame
            if (call.Owner.SceneObject.IsDestroyed) continue;
            try { call.Run(); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    // Most frames nothing is due: finding that out allocates nothing, so a quiet frame leaves no garbage.
    bool AnyCallDue()
    {
        foreach (DelayedCall c in calls)
            if (c.Order < frameBarrier && clock.IsDue(c.DueTime)) return true;
        return false;
    }

    void RunDueSequences()
    {
        if (sequences.Count == 0) return;
        foreach (Sequence s in sequences.ToArray())
        {
            if (s.Order >= frameBarrier || !sequences.Contains(s)) continue;
            bool due = s.Wait is null ? s.ResumeFrame <= clock.FrameCount
                     : s.Wait.Unscaled ? clock.IsUnscaledDue(s.WaitUntil) : clock.IsDue(s.WaitUntil);
            if (due) Advance(s);
        }
    }

    void Advance(Sequence s)
    {
        bool more;
        try { more = s.Steps.MoveNext(); }
        catch
        {
            sequences.Remove(s);
            throw;
        }
        if (!more || !sequences.Contains(s)) { sequences.Remove(s); return; }
        s.Order = nextOrder++;
        s.Wait = s.Steps.Current;
        s.ResumeFrame = clock.FrameCount + 1;
        s.WaitUntil = s.Wait is null ? 0 : (s.Wait.Unscaled ? clock.UnscaledTime : clock.Time) + s.Wait.Seconds;
    }

    sealed record DelayedCall(Component Owner, string Name, Action Run, double DueTime, long Order);

    sealed class Sequence(Component owner, string name, IEnumerator<Wait?> steps)
    {
        public Component Owner { get; } = owner;
        public string Name { get; } = name;
        public IEnumerator<Wait?> Steps { get; } = steps;
        public long Order { get; set; }
        public Wait? Wait { get; set; }
        public long ResumeFrame { get; set; }
        public double WaitUntil { get; set; }
    }
}
