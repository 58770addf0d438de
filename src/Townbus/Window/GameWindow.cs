using System.Numerics;
using Raylib_cs;
using Townbus.Desktop.Audio;
using Townbus.Desktop.Cli;
using Townbus.Desktop.Input;
using Townbus.Desktop.Platform;
using Townbus.Desktop.Rendering;
using Townbus.Desktop.UI;
using Townbus.Engine.Audio;
using Townbus.Engine.Hosting;
using Townbus.Engine.Platform;
using Townbus.Engine.Scenes;
using Townbus.Engine.Settings;

namespace Townbus.Desktop.Window;

/// <summary>
/// The game's window: real time drives the host, then the world and the interface are drawn.
/// Closing the window, or the game asking to quit, ends the run with exit code 0.
/// </summary>
public sealed class GameWindow : IDisposable
{
    const string Title = "Townbus";
    const int TargetFps = 60;

    readonly GameHost host;
    readonly DesktopPlatform platform;
    readonly LaunchOptions options;
    readonly Log log;
    readonly RaylibInput input = new();
    int appliedSettings;
    TextureLibrary? textures;
    WorldRenderer? world;
    UiRenderer? ui;
    MiniMapRenderer? miniMap;
    NoticeToast? toast;
    IAudioBackend? audio;
    bool opened;
    (int Width, int Height) windowedSize = (1280, 720);

    public GameWindow(GameHost host, DesktopPlatform platform, LaunchOptions options, Log log)
    {
        this.host = host;
        this.platform = platform;
        this.options = options;
        this.log = log;
    }

    GameRuntime Runtime => host.Runtime;

    DesktopSettings Settings => Runtime.Settings.Current;

    /// <summary>When set, the monkey plays instead of the player, one logic frame per drawn frame, and the window closes when it is done.</summary>
    public Headless.Monkey? Monkey { get; init; }

    public int Run(string sceneName)
    {
        // A terminal's Ctrl+C or the session ending closes the window as its close button would.
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, StopSignal);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, StopSignal);
        Open();
        Runtime.SceneLoaded += Prepare;
        host.LoadScene(sceneName);
        if (options.IsRenderBench) return RunBench(sceneName);
        return options.IsAutopilotSoak ? new AutopilotSoak(host, options, () => Running, Frame).Run() : RunGame();
    }

    void Open()
    {
        NativeHeap.KeepLargeBlocksApart();
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        DesktopSettings settings = Settings;
        appliedSettings = Runtime.Settings.Version;
        appliedFullscreen = settings.Fullscreen;
        (int w, int h) = options.WindowSize ?? (settings.WindowWidth, settings.WindowHeight);
        Raylib.InitWindow(w, h, Title);
        opened = true;
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key
        Raylib.SetWindowMinSize(320, 240);
        windowedSize = (w, h);
        if (options.Fullscreen ?? settings.Fullscreen) EnterFullscreen();
        Raylib.SetTargetFPS(options.IsRenderBench ? 0 : TargetFps);
        textures = new TextureLibrary(log);
        world = new WorldRenderer(log, textures, settings.HighGraphics) { TallyByKind = options.IsRenderBench };
        ui = new UiRenderer(log, textures);
        miniMap = new MiniMapRenderer(ui.Fonts);
        toast = new NoticeToast(ui.Fonts);
        audio = RaylibAudioBackend.Open(log, Runtime.Mixer, options.Verbose);
        Runtime.AudioBackend = audio;
    }

    void Prepare(Scene scene)
    {
        world!.Prepare(scene);
        ui!.Prepare(scene, WindowSize);
        miniMap!.Prepare(scene, WindowSize);
        (audio as RaylibAudioBackend)?.Prepare(scene);
        // The last scene's meshes were just let go of in large pieces among live ones; the C heap hands those pages back
        // to the system instead of keeping them, which would make the process grow with every level restarted.
        NativeHeap.ReturnFreePages();
        returnPagesIn = ReturnPagesAfterLoadFrames;
        warmUpPending = true;
        justLoaded = true;
        firstFramePending = true;
        viewPending = options.View is not null;
    }

    // A load leaves the collector holding room for two scenes' objects and the builders' garbage, which it would keep for
    // minutes, and more of it with every level restarted. One full collection (some 40-110 ms) hands all of that room back
    // to the system; it runs in the frame that starts the new scene, behind the load, where it is not a hitch in play.
    // The GL driver lets go of the old scene's buffers only once the frames that drew them are done, so the C heap's
    // free pages are handed back again a few frames later.
    const int ReturnPagesAfterLoadFrames = 3;
    int returnPagesIn;

    static void CollectLoadGarbage()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.ReturnFreePages();
    }

    void ReturnPagesAfterLoad()
    {
        if (returnPagesIn == 0 || --returnPagesIn > 0) return;
        NativeHeap.ReturnFreePages();
    }

    // The viewpoint is taken once the scene's first frame has put the bus and the camera in place.
    bool viewPending;

    void TakeViewpoint()
    {
        if (!viewPending || Runtime.ActiveScene is not Scene scene) return;
        viewPending = false;
        if (Viewpoint.Named(options.View!) is Viewpoint v && !v.Apply(scene)) log.Write($"view: {v.Name}: the scene has no vehicle to put there");
    }

    // The time a scene took to load is not play: the first frame after it runs one logic frame,
    // not a burst of catch-up frames.
    bool justLoaded;

    // A new scene's first logic frame is the heaviest of all: every Start, the first physics step and
    // code run for the first time. It runs in the frame that loaded the scene, behind the loading
    // screen, so play starts smoothly instead of with a hitch.
    bool firstFramePending;

    double GameSecondsOf(double realSeconds)
    {
        if (!justLoaded || realSeconds <= 0) return realSeconds;
        justLoaded = false;
        return Math.Min(realSeconds, GameHost.FrameSeconds);
    }

    volatile bool stopRequested;

    void StopSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
    }

    bool Running => !Raylib.WindowShouldClose() && !platform.QuitRequested && !stopRequested && Monkey is not { Finished: true };

    static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    int RunGame()
    {
        double elapsed = 0;
        long frames = 0;
        while (Running)
        {
            double dt = Raylib.GetFrameTime();
            elapsed += frames == 0 ? 0 : dt;
            Frame(dt, elapsed);
            frames++;
            if (options.ScreenshotPath is string shot && elapsed >= options.ScreenshotAtSeconds) return SaveScreenshot(shot);
            if (options.Frames is int n && frames >= n) break;
            if (options.Seconds is double s && elapsed >= s) break;
        }
        return Launcher.ExitOk;
    }

    int RunBench(string sceneName) => new RenderBench(host, options, () => Running, Frame, Phases).Run(sceneName);

    // The software rasteriser fills a frame's pixels on its own threads until the frame is shown, so
    // the next frame's logic runs in that time, between drawing a frame and showing it, and so does
    // the next frame's planning: until its first triangles are handed over, the rasteriser has
    // nothing to do. Input is read as before: what the window saw up to the last frame shown.
    void Frame(double dt, double elapsed)
    {
        Phases.BeginFrame();
        StartLoadedScene();
        Phases.End(FramePhases.Logic);
        Raylib.BeginDrawing();
        Draw(elapsed);
        RunLogic(dt);
        Phases.End(FramePhases.Logic);
        PlanNextFrame();
        Phases.End(FramePhases.World);
        Raylib.EndDrawing();
        Phases.End(FramePhases.Present);
        ReturnPagesAfterLoad();
        if (fullscreenRequested) ToggleFullscreen();
        fullscreenRequested = false;
        ApplyChangedSettings();
    }

    /// <summary>A choice made on the settings screen shows from the next frame: graphics and full screen here, the rest in the game.</summary>
    void ApplyChangedSettings()
    {
        if (Runtime.Settings.Version == appliedSettings) return;
        appliedSettings = Runtime.Settings.Version;
        world!.High = Settings.HighGraphics;
        // Only a change of the setting moves the window, so --fullscreen or --windowed hold until the player asks.
        if (Settings.Fullscreen == appliedFullscreen) return;
        appliedFullscreen = Settings.Fullscreen;
        if (appliedFullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
    }

    bool appliedFullscreen;

    bool fullscreenRequested;

    void RunLogic(double dt)
    {
        if (Monkey is not null)
        {
            Runtime.Input.WindowSize = WindowSize;
            Monkey.Step();
            return;
        }
        input.Feed(Runtime.Input);
        // The window changes size between frames, not while one is being drawn.
        if (input.WasPressed(KeyboardKey.F11)) fullscreenRequested = true;
        input.FramesRan(host.AdvanceRealTime(GameSecondsOf(dt)));
        StartLoadedScene();
    }

    void StartLoadedScene()
    {
        if (!firstFramePending) return;
        firstFramePending = false;
        // The monkey runs and checks every frame itself.
        if (Monkey is null)
        {
            input.FramesRan(host.AdvanceRealTime(GameHost.FrameSeconds));
            TakeViewpoint();
        }
        CollectLoadGarbage();
    }

    public FramePhases Phases { get; } = new();

    // A new scene's first drawn frame also draws it to every side once, so the rasteriser has its programs before play.
    bool warmUpPending;

    void Draw(double elapsed)
    {
        Scene? scene = Runtime.ActiveScene;
        if (scene is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Phases.End(FramePhases.World);
            Phases.End(FramePhases.Hud);
            return;
        }
        worldHidden = UiRenderer.CoversWindow(scene, WindowSize);
        // The interface's picture is painted, when it must be, while the rasteriser has nothing else to do.
        ui!.PrepareFrame(scene, Runtime.EventSystem, WindowSize);
        if (warmUpPending && !worldHidden) world!.WarmUp(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), elapsed);
        warmUpPending = false;
        if (!worldHidden && world!.Draw(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), elapsed, host.FrameCount))
        {
            Phases.CountWork(world.DrawCalls, world.Triangles);
            Phases.CountKinds(world.DrawsByKind);
        }
        else Raylib.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
        Phases.End(FramePhases.World);
        miniMap!.Draw(scene, WindowSize);
        ui!.Draw(scene, Runtime.EventSystem, WindowSize);
        toast!.Draw(Runtime.Notices, WindowSize);
        DrawQueue.HandOver();
        Phases.End(FramePhases.Hud);
    }

    /// <summary>
    /// Works out what the next frame of the world shows; if logic runs or the window changes before it is drawn, it is worked out
    /// again then. Behind a panel that hid the world this frame nothing is planned: it most likely hides the next one too.
    /// </summary>
    void PlanNextFrame()
    {
        if (!worldHidden && Runtime.ActiveScene is Scene scene) world!.Plan(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.FrameCount);
    }

    bool worldHidden;

    void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen()) LeaveFullscreen();
        else EnterFullscreen();
        appliedFullscreen = Raylib.IsWindowFullscreen();
        Runtime.ChangeSettings(Settings with { Fullscreen = appliedFullscreen });
    }

    // Full screen at the monitor's own size, so the desktop's resolution never changes.
    void EnterFullscreen()
    {
        windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    void LeaveFullscreen()
    {
        Raylib.ToggleFullscreen();
        Raylib.SetWindowSize(windowedSize.Width, windowedSize.Height);
    }

    int SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Image image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!written) throw new IOException("the image could not be written");
            return Launcher.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"townbus: cannot save the screenshot {path}: {e.Message}");
            return Launcher.ExitFailure;
        }
    }

    void RememberWindow()
    {
        bool full = Raylib.IsWindowFullscreen();
        (int w, int h) = full ? windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Runtime.ChangeSettings(Settings with { Fullscreen = full, WindowWidth = Math.Max(320, w), WindowHeight = Math.Max(320, h) });
    }

    public void Dispose()
    {
        if (!opened) return;
        opened = false;
        // Only a player's own session changes the saved window; measured and scripted runs leave it alone.
        if (!options.IsBounded && options.ScreenshotPath is null && options.Bench is null && options.WindowSize is null)
        {
            RememberWindow();
        }
        Runtime.SceneLoaded -= Prepare;
        Runtime.AudioBackend = new NullAudioBackend();
        (audio as IDisposable)?.Dispose();
        miniMap?.Dispose();
        ui?.Dispose();
        world?.Dispose();
        textures?.Dispose();
        Raylib.CloseWindow();
    }
}
