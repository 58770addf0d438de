using Townbus.Engine.Input;
using Townbus.Engine.Platform;
using Townbus.Engine.Scenes;
using Townbus.Engine.Storage;
using Townbus.Engine.UI;

namespace Townbus.Engine.Hosting;

/// <summary>
/// Runs the game frame by frame, headless in tests and driven by real time under a window.
/// One host is alive at a time in a process, and a new host starts like a fresh process.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>Real time of one logic frame: the game steps at 60 frames per second.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>At most this many logic frames catch up after a stalled window frame; the rest is dropped.</summary>
    public const int MaxCatchUpFrames = 8;

    static GameHost? alive;
    readonly RecordingPlatform platform;
    double realTimeOwed;
    bool disposed;

    public GameHost(GameRuntime runtime, RecordingPlatform platform)
    {
        if (alive is not null)
            throw new InvalidOperationException("A game host is already running in this process; dispose it before starting another.");
        alive = this;
        Runtime = runtime;
        this.platform = platform;
    }

    /// <summary>Clears every class-wide instance, so that the next host starts like a fresh process.
    /// Call it before building the runtime of a new host.</summary>
    public static void ResetProcessState()
    {
        if (alive is not null)
            throw new InvalidOperationException("A game host is already running in this process; dispose it before starting another.");
        ProcessStatics.ResetAll();
    }

    public GameRuntime Runtime { get; }

    public string? ActiveSceneName => Runtime.ActiveScene?.Name;
    public PreferenceStore Prefs => Runtime.Prefs;
    public InputState Input => Runtime.Input;
    public IReadOnlyList<string> LogLines => Runtime.Log.Lines;
    public IReadOnlyList<string> OpenedUrls => platform.OpenedUrls;

    /// <summary>Every message the player was shown about the machine, oldest first.</summary>
    public IReadOnlyList<Notice> Notices => Runtime.Notices.All;
    public bool QuitRequested => platform.QuitRequested;

    /// <summary>Whether the device reports a network connection; a change shows from the next frame.</summary>
    public bool NetworkReachable
    {
        get => platform.NetworkReachable;
        set => platform.NetworkReachable = value;
    }

    public float TimeScale => Runtime.TimeScale;
    public double GameTime => Runtime.Clock.Time;
    public long FrameCount => Runtime.Clock.FrameCount;

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    /// <summary>Runs whole logic frames of 1/60 s of real time each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs as many frames as fit in <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Floor(seconds / FrameSeconds + 1e-9));

    /// <summary>
    /// Lets real time pass under a window: runs the logic frames it pays for, at most
    /// <see cref="MaxCatchUpFrames"/>, so that a stall slows the game instead of spiralling.
    /// Returns the number of frames run.
    /// </summary>
    public int AdvanceRealTime(double realSeconds)
    {
        realTimeOwed += Math.Max(0, realSeconds);
        int frames = 0;
        while (realTimeOwed >= FrameSeconds - 1e-9 && frames < MaxCatchUpFrames)
        {
            RunFrame();
            realTimeOwed -= FrameSeconds;
            frames++;
        }
        if (frames == MaxCatchUpFrames) realTimeOwed = Math.Min(realTimeOwed, FrameSeconds);
        return frames;
    }

    void RunFrame()
    {
        platform.BeforeFrame();
        Runtime.RunFrame(FrameSeconds);
    }

    public SceneObject? Find(string name) => Runtime.ActiveScene?.Find(name);

    public T? FindComponent<T>() where T : class => Runtime.ActiveScene?.FindComponent<T>();

    /// <summary>Clicks the active, interactable button on the object with this name; false if there is none.</summary>
    public bool Press(string buttonObjectName)
    {
        Scene? scene = Runtime.ActiveScene;
        if (scene is null) return false;
        Button? button = scene.Objects
            .Where(o => o.Name == buttonObjectName && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Button>())
            .FirstOrDefault(b => b is not null && b.CanPress);
        if (button is null) return false;
        bool pressed = false;
        Runtime.RunBetweenFrames(() => pressed = button.Press());
        if (pressed) Runtime.FrameTap?.ButtonPressed(buttonObjectName);
        return pressed;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Runtime.Prefs.Flush();
            Runtime.ActiveScene?.Unload();
        }
        finally
        {
            // The data folder is let go whatever happened, so the next host is not taken for a second copy.
            Runtime.Prefs.Dispose();
            Runtime.Log.Dispose();
            alive = null;
            ProcessStatics.ResetAll();
        }
    }
}
