namespace Townbus.Desktop.Cli;

/// <summary>What the player asked for on the command line, checked and ready to use.</summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null to keep the settings file's choice.</summary>
    public bool? Fullscreen { get; init; }

    public (int Width, int Height)? WindowSize { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }

    /// <summary>When the autopilot soak takes its baseline of memory, or null for its default.</summary>
    public double? BaselineSeconds { get; init; }

    /// <summary>How often the autopilot soak starts again from the first level, or null to go on while levels are won.</summary>
    public double? RestartEverySeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAtSeconds { get; init; } = CommandLine.DefaultScreenshotSeconds;
    public bool Offline { get; init; }
    public int Seed { get; init; } = 1;
    public string? Scene { get; init; }
    public string? Bench { get; init; }
    public bool Verbose { get; init; }

    /// <summary>Drive freely round the town, with the bus named in <see cref="Bus"/> or the one chosen last.</summary>
    public bool FreeDrive { get; init; }
    public string? Bus { get; init; }

    /// <summary>The level to start in, as the player counts them (1 to 15), or null for the menu.</summary>
    public int? Level { get; init; }

    /// <summary>The bus drives the level by itself; headless, the run ends when the levels do.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The gamepad's focus ring shows whatever was used last, so a window without a gamepad can picture it.</summary>
    public bool ShowFocus { get; init; }

    /// <summary>Where to record the game as a replay, or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A replay to play back headless instead of a game, or null.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The viewpoint the drive starts from (see <see cref="Window.Viewpoint"/>), or null for the level's own start.</summary>
    public string? View { get; init; }

    /// <summary>The seed of the monkey that plays by itself, or null for a player.</summary>
    public int? MonkeySeed { get; init; }

    /// <summary>How many events the monkey plays.</summary>
    public int MonkeyEvents { get; init; } = Townbus.Desktop.Headless.MonkeyRunner.DefaultEvents;

    public bool IsRenderBench => Bench == CommandLine.RenderBench;

    /// <summary>The headless town simulation benchmark; it never opens a window.</summary>
    public bool IsSimBench => Bench == CommandLine.SimBench;

    public bool IsSoakBench => Bench == CommandLine.SoakBench;

    /// <summary>The autopilot plays levels in a window for a stretch of real time while the process's memory is watched.</summary>
    public bool IsAutopilotSoak => Bench == CommandLine.AutopilotSoakBench;

    /// <summary>True when the run ends by itself after a number of frames or seconds.</summary>
    public bool IsBounded => Frames is not null || Seconds is not null;
}
