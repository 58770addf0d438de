using System.Globalization;
using Townbus.Engine.Hosting;

namespace Townbus.Desktop.Headless;

/// <summary>
/// Watches what must not grow without bound over a long run: the objects of each scene, its pending
/// delayed calls and tweens, the managed memory, and the rate at which the log is written.
/// </summary>
public sealed class MonkeyGrowth
{
    /// <summary>
    /// The levels are built with 4,200 to 4,600 objects (the menu with 1,000), and a level's traffic
    /// adds up to about 700 more as its cars and people fill in round the bus; a scene that leaks
    /// keeps some objects per event, thousands over a run.
    /// </summary>
    const double ObjectAllowance = 1200;

    /// <summary>
    /// Most objects a scene may gain after it was built: its bus, passengers and a town's full traffic
    /// come to about 700. A scene that leaks an object a frame passes this within half a minute.
    /// </summary>
    public const int MostObjectsGained = 1500;

    /// <summary>A scene's delayed calls and tweens number a few dozen; a leak of one per event is thousands.</summary>
    const double PendingAllowance = 200;

    /// <summary>
    /// The managed heap of a run stays between 50 and 70 MB, whichever scene is up; a scene kept alive
    /// after its unload adds tens of MB each time, so a few lost loads pass this.
    /// </summary>
    const double MemoryAllowanceMegabytes = 48;

    /// <summary>
    /// The log tells of scene loads, collisions and resets: under one line a second of play even for
    /// a monkey at the wheel. A line written every frame is 60 a second.
    /// </summary>
    public const double MostLogLinesPerSecond = 5;

    readonly GameHost host;
    readonly Dictionary<string, GrowthSeries> series = new(StringComparer.Ordinal);
    readonly List<string> order = new();
    long linesAtLastSample;
    double timeAtLastSample;
    readonly GrowthSeries logRate = new("the log", 0, "lines a second");
    Engine.Scenes.Scene? scene;
    int builtWith;
    bool levelSeen, menuSeen;

    public MonkeyGrowth(GameHost host)
    {
        this.host = host;
        linesAtLastSample = host.Runtime.Log.LinesWritten;
        timeAtLastSample = host.Runtime.Clock.UnscaledTime;
    }

    public IEnumerable<GrowthSeries> Series => order.Select(n => series[n]).Append(logRate);

    /// <summary>Takes one sample of everything; returns what climbed beyond its allowance, or null.</summary>
    public string? Sample(int eventNumber)
    {
        string scene = host.ActiveSceneName ?? "no scene";
        var runtime = host.Runtime;
        Add($"objects in {scene}", ObjectAllowance, "objects", eventNumber, runtime.ActiveScene?.Objects.Count ?? 0);
        Add($"delayed calls in {scene}", PendingAllowance, "calls", eventNumber, runtime.Scheduler.PendingCallCount);
        Add($"tweens in {scene}", PendingAllowance, "tweens", eventNumber, runtime.Tweens.Count);
        // Each scene fills caches of its own the first time it loads (the town's take some 40 MB): memory is judged once both have been up.
        if (levelSeen && menuSeen) Add("managed memory", MemoryAllowanceMegabytes, "MB", eventNumber, ManagedMegabytes());
        return SampleLog(eventNumber) ?? SceneGain() ?? series.Values.Select(s => s.Climb()).FirstOrDefault(c => c is not null);
    }

    /// <summary>Call when a scene has been loaded: what it holds now is what it was built with.</summary>
    public void SceneLoaded()
    {
        scene = host.Runtime.ActiveScene;
        builtWith = scene?.Objects.Count ?? 0;
        levelSeen |= scene?.Name == Game.Content.GameContent.GameplayScene;
        menuSeen |= scene?.Name == Game.Content.GameContent.MenuScene;
    }

    /// <summary>The most objects a scene had gained at a sample.</summary>
    public int MostGained { get; private set; }

    string? SceneGain()
    {
        if (host.Runtime.ActiveScene != scene) SceneLoaded();
        int gained = (scene?.Objects.Count ?? 0) - builtWith;
        MostGained = Math.Max(MostGained, gained);
        return gained <= MostObjectsGained ? null
            : $"{scene!.Name} has gained {gained} objects since it was built with {builtWith} (at most {MostObjectsGained} expected)";
    }

    void Add(string name, double allowance, string unit, int eventNumber, double value)
    {
        if (!series.TryGetValue(name, out GrowthSeries? s))
        {
            series[name] = s = new GrowthSeries(name, allowance, unit);
            order.Add(name);
        }
        s.Add(eventNumber, value);
    }

    // The log only ever grows, so its rate is judged: lines per second of play since the last sample.
    string? SampleLog(int eventNumber)
    {
        long lines = host.Runtime.Log.LinesWritten;
        double now = host.Runtime.Clock.UnscaledTime;
        double seconds = now - timeAtLastSample;
        double rate = seconds > 0 ? (lines - linesAtLastSample) / seconds : 0;
        (linesAtLastSample, timeAtLastSample) = (lines, now);
        logRate.Add(eventNumber, rate);
        if (logRate.Samples.Count < GrowthSeries.MinSamples) return null;
        var late = logRate.Samples.Skip(logRate.Samples.Count - GrowthSeries.MinSamples / 2).ToList();
        double lowest = late.Min(s => s.Value);
        return lowest <= MostLogLinesPerSecond ? null : string.Create(CultureInfo.InvariantCulture,
            $"the log is written at {lowest:0.#} lines a second or more since event {late[0].Event} (at most {MostLogLinesPerSecond:0} expected); the last line: \"{LastLine()}\"");
    }

    string LastLine() => host.LogLines.Count > 0 ? host.LogLines[^1] : "";

    static double ManagedMegabytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }
}
