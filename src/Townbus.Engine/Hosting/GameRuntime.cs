using Townbus.Engine.Audio;
using Townbus.Engine.Input;
using Townbus.Engine.Platform;
using Townbus.Engine.Scenes;
using Townbus.Engine.Settings;
using Townbus.Engine.Storage;
using Townbus.Engine.Timing;
using Townbus.Engine.Tweening;
using Townbus.Engine.UI;

namespace Townbus.Engine.Hosting;

/// <summary>
/// Everything a running game has: the clock, the scheduler, tweens, input, the store, the log,
/// the platform, the scenes and templates of the build, and the scene loaded now. It runs one
/// logic frame at a time in a fixed order: input, starts, physics, frame steps, due calls and
/// sequences, late steps, tweens, sounds, and last the store's write.
/// </summary>
public sealed class GameRuntime
{
    string? pendingScene;
    bool inFrame;

    public GameRuntime(PreferenceStore prefs, Log log, IPlatform platform, int seed, PlayerSettings? settings = null)
    {
        Prefs = prefs;
        Settings = settings ?? PlayerSettings.InMemory(log);
        Log = log;
        Platform = platform;
        Random = new GameRandom(seed);
        Scheduler = new Scheduler(Clock);
        Tweens = new TweenSystem(Clock);
        Ads = new Kits.Ads.AdNetwork(this, seed);
        ApplySettings();
    }

    public GameClock Clock { get; } = new();
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public TweenSystem Tweens { get; }
    public InputState Input { get; } = new();
    public EventSystem EventSystem { get; } = new();
    public PreferenceStore Prefs { get; }

    /// <summary>The player's settings in force; change them with <see cref="ChangeSettings"/>.</summary>
    public PlayerSettings Settings { get; }

    /// <summary>The player's volumes, which the sound card's backend plays every source under.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The player's keys for the actions of a level.</summary>
    public Input.KeyBindings Keys => Settings.Current.Keys;
    public Log Log { get; }
    public IPlatform Platform { get; }

    /// <summary>The simulated ad network; while it shows an ad, the game waits behind it.</summary>
    public Kits.Ads.AdNetwork Ads { get; }

    /// <summary>Messages for the player about the machine, shown over any scene.</summary>
    public Notices Notices => Platform.Notices;
    public IAudioBackend AudioBackend { get; set; } = new NullAudioBackend();
    public SceneRegistry Scenes { get; } = new();
    public TemplateRegistry Templates { get; } = new();

    /// <summary>Options a scene builder may read (free drive, chosen bus …), set by the command line.</summary>
    public Dictionary<string, string> LaunchOptions { get; } = new(StringComparer.Ordinal);

    public Scene? ActiveScene { get; private set; }

    /// <summary>Sees each logic frame's input and its end; a replay recorder listens here.</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>Raised after a scene was built, for views that prepare its content (meshes, textures).</summary>
    public event Action<Scene>? SceneLoaded;

    public float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>
    /// Puts new settings in force and saves them: the volumes and the interface's size at once, the
    /// choices scene builders read (traffic, the corner map) in the launch options for the next scene.
    /// The window applies the rest (graphics, full screen) when it sees the new version.
    /// </summary>
    public void ChangeSettings(DesktopSettings next)
    {
        Settings.Change(next);
        ApplySettings();
    }

    void ApplySettings()
    {
        DesktopSettings s = Settings.Current;
        Mixer.MasterVolume = s.MasterVolume;
        Mixer.MusicVolume = s.MusicVolume;
        Mixer.EffectsVolume = s.EffectsVolume;
        UI.Canvas.UiScale = s.UiScale;
        foreach ((string name, string value) in s.GameOptions()) LaunchOptions[name] = value;
    }

    /// <summary>Loads a scene by name: at once between frames, at the end of the frame inside one.</summary>
    public void LoadScene(string name)
    {
        Scenes.Get(name);   // an unknown name fails here, where the caller can see it
        if (inFrame) pendingScene = name;
        else LoadSceneNow(name);
    }

    /// <summary>Reloads the active scene by its own name.</summary>
    public void ReloadActiveScene() => LoadScene(ActiveScene?.Name ?? throw new InvalidOperationException("No scene is loaded."));

    public void LoadSceneNow(string name)
    {
        pendingScene = null;
        Action<Scene> build = Scenes.Get(name);
        Ads.SceneUnloading();
        ActiveScene?.Unload();
        Scheduler.Clear();
        Tweens.Clear();
        EventSystem.Reset();
        var scene = new Scene(this, name);
        ActiveScene = scene;
        startsCheckedAt = -1;
        using (scene.BeginBuild()) build(scene);
        scene.RaiseEnableForAll();
        scene.PhysicsIfCreated?.BuildPending();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Runs one logic frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(double realSeconds)
    {
        inFrame = true;
        try
        {
            // Behind a shown ad the game is suspended, as an app is on a phone: only the ad's card runs.
            bool suspended = Ads.SuspendsGame;
            Clock.BeginFrame(suspended ? 0 : realSeconds);
            Input.BeginFrame();
            FrameTap?.InputTaken(Input);
            Scene? scene = ActiveScene;
            if (scene is not null)
            {
                EventSystem.Process(scene, Input, Clock.UnscaledTime);
                if (!suspended && !Ads.SuspendsGame) RunFrameSteps(scene);
            }
            Ads.Advance(realSeconds);
            Prefs.Flush();
            Notices.Advance(realSeconds);
        }
        finally
        {
            inFrame = false;
        }
        if (pendingScene is not null) LoadSceneNow(pendingScene);
        FrameTap?.FrameEnded();
    }

    /// <summary>Applies a scene load that a handler asked for between frames.</summary>
    public void ApplyPendingLoad()
    {
        if (pendingScene is not null && !inFrame) LoadSceneNow(pendingScene);
    }

    /// <summary>Marks that a handler runs outside a frame, so loads it asks for wait for it to return.</summary>
    public void RunBetweenFrames(Action action)
    {
        bool wasInFrame = inFrame;
        inFrame = true;
        try { action(); }
        finally { inFrame = wasInFrame; }
        ApplyPendingLoad();
    }

    void RunFrameSteps(Scene scene)
    {
        RunStarts(scene);
        scene.PhysicsIfCreated?.Advance(Clock);
        ForEachLive(scene, LiveStep.Update);
        Scheduler.RunDue();
        ForEachLive(scene, LiveStep.LateUpdate);
        Tweens.Update();
        ForEachLive(scene, LiveStep.Sound);
    }

    enum LiveStep { Update, LateUpdate, Sound }

    // One list reused every frame: a frame step may add or remove components, so it walks a copy,
    // and a town of thousands of static parts should not cost an allocation per step.
    readonly List<Component> stepList = new();

    void ForEachLive(Scene scene, LiveStep step)
    {
        stepList.Clear();
        stepList.AddRange(scene.Steppers);
        float realDelta = Clock.UnscaledDeltaTime;
        foreach (Component c in stepList)
        {
            switch (step)
            {
                case LiveStep.Update when c.Hooks.Update && c.Started && c.IsActiveAndEnabled: c.RaiseUpdate(); break;
                case LiveStep.LateUpdate when c.Hooks.LateUpdate && c.Started && c.IsActiveAndEnabled: c.RaiseLateUpdate(); break;
                case LiveStep.Sound when c is AudioSource source && !source.SceneObject.IsDestroyed: source.Advance(realDelta); break;
            }
        }
        stepList.Clear();
    }

    int startsCheckedAt = -1;

    void RunStarts(Scene scene)
    {
        // Nothing can have become ready since a pass that left nothing waiting.
        if (scene.StartVersion == startsCheckedAt) return;
        // A start may activate further objects; they start in the same pass.
        for (int guard = 0; guard < 16; guard++)
        {
            int version = scene.StartVersion;
            Component[] waiting = scene.Components.Where(c => !c.Started && c.IsActiveAndEnabled).ToArray();
            if (waiting.Length == 0) { startsCheckedAt = version; return; }
            foreach (Component c in waiting)
                if (!c.Started && c.IsActiveAndEnabled) c.RaiseStart();
        }
    }
}
