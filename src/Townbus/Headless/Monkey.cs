using Townbus.Engine.Hosting;
using Townbus.Engine.Timing;
using Townbus.Game.Content;
using Townbus.Game.State;

namespace Townbus.Desktop.Headless;

/// <summary>
/// A seeded monkey that plays the game through its input only, a given number of events long:
/// random driving, clicks on what is shown, buttons by name and by names no button has, the back
/// and pause keys at any moment, frames that stall for up to half a minute, scenes changed under
/// it. After every frame and press it checks the game's rules; now and then, and at the end, it
/// takes the way out of whatever is open. The first fault ends the run as a <see cref="MonkeyFault"/>
/// naming the seed and the event. One frame at a time, so a window can show it as it plays.
/// </summary>
public sealed class Monkey
{
    /// <summary>Every this many events the monkey stops to take the way out; the last event always does.</summary>
    public const int WayOutEvery = 1000;

    /// <summary>Every this many events, unless told otherwise, the counts and the memory are sampled.</summary>
    public const int SampleEvery = 200;

    readonly GameHost host;
    readonly GameRandom random;
    readonly MonkeyRules rules;
    readonly MonkeyGrowth growth;
    readonly MonkeyActions actions;
    readonly MonkeyWayOut wayOut;
    readonly int sampleEvery;
    IEnumerator<double>? current;
    bool takingWayOut;

    public Monkey(GameHost host, int seed, int events, int sampleEvery = SampleEvery)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(events, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleEvery, 1);
        this.sampleEvery = sampleEvery;
        this.host = host;
        Seed = seed;
        Events = events;
        random = new GameRandom(seed);
        var hands = new MonkeyHands(host);
        wayOut = new MonkeyWayOut(host, hands);
        StartFrom(random.Range(0, 4));
        rules = new MonkeyRules(host);
        actions = new MonkeyActions(host, random, hands, () => Check(rules.AfterMove()));
        growth = new MonkeyGrowth(host);
    }

    public int Seed { get; }
    public int Events { get; }

    /// <summary>The event under way, counted from 1; 0 before the first.</summary>
    public int EventNumber { get; private set; }

    public bool Finished { get; private set; }
    public long FramesRun { get; private set; }
    public int WaysOut { get; private set; }

    /// <summary>Events that began in a level rather than the menu.</summary>
    public int EventsInLevels { get; private set; }

    /// <summary>Scenes loaded during the run, by the monkey or by the game.</summary>
    public int ScenesLoaded { get; private set; }

    Engine.Scenes.Scene? lastScene;

    /// <summary>The growth the run watched, for its report.</summary>
    public MonkeyGrowth Growth => growth;

    /// <summary>Plays every event, back to back; throws the first fault.</summary>
    public void Run()
    {
        while (Step()) { }
    }

    /// <summary>Does what comes before the next logic frame, runs it and checks it; false once the run is over.</summary>
    public bool Step()
    {
        double seconds;
        try
        {
            if (!Advance(out seconds)) return false;
            host.Runtime.RunFrame(seconds);
        }
        catch (Exception e) when (e is not MonkeyFault)
        {
            throw Fault($"{e.GetType().Name}: {e.Message}", e);
        }
        FramesRun++;
        if (host.Runtime.ActiveScene != lastScene)
        {
            (lastScene, ScenesLoaded) = (host.Runtime.ActiveScene, ScenesLoaded + 1);
            growth.SceneLoaded();
        }
        Check(rules.AfterMove());
        return true;
    }

    // Half the runs start from a fresh installation; the others from progress part of the way through.
    void StartFrom(int start)
    {
        if (start < 2) return;
        var prefs = host.Prefs;
        prefs.SetInt(ProgressKeys.IAmRunningFirstTime, ProgressKeys.FirstRunDone);
        prefs.SetInt(ProgressKeys.UserEarning, random.Range(0, 30_000));
        prefs.SetInt(ProgressKeys.LevelLocked, random.Range(0, GameManager.Instance.totalMissions + 1));
        for (int bus = 2; bus <= 6; bus++) prefs.SetInt(ProgressKeys.BusLockKey(bus), random.Range(0, 2));
    }

    bool Advance(out double seconds)
    {
        while (current is null || !current.MoveNext())
        {
            if (!NextEvent()) { seconds = 0; return false; }
            Check(rules.AfterMove());
        }
        seconds = current.Current;
        return true;
    }

    /// <summary>Closes the event that ended with its checks, and starts the next one, or the way out when it is due.</summary>
    bool NextEvent()
    {
        if (current is not null) EndEvent();
        if (Finished) return false;
        if (EventNumber == 0) host.LoadScene(GameContent.MenuScene);
        if (!takingWayOut && EventNumber > 0 && (EventNumber % WayOutEvery == 0 || EventNumber == Events))
        {
            takingWayOut = true;
            WaysOut++;
            current = wayOut.Run().GetEnumerator();
            return true;
        }
        takingWayOut = false;
        EventNumber++;
        if (host.ActiveSceneName == GameContent.GameplayScene) EventsInLevels++;
        current = actions.Next().GetEnumerator();
        return true;
    }

    void EndEvent()
    {
        if (takingWayOut)
        {
            if (wayOut.Stuck is string stuck) throw Fault(stuck);
            if (EventNumber == Events) Finished = true;
            return;
        }
        Check(rules.Scan());
        if (EventNumber % sampleEvery == 0) Check(growth.Sample(EventNumber));
    }

    void Check(string? problem)
    {
        if (problem is not null) throw Fault(problem);
    }

    MonkeyFault Fault(string problem, Exception? cause = null)
        => new(Seed, EventNumber, takingWayOut ? "the way out after it" : actions.Doing, problem, cause);
}
