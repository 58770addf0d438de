/*
 * Turns the executable's argument list into a checked LaunchOptions, or into one line of text
 * saying why it was refused. The constructor gives the option fields their converters and
 * single-value checks, and Parse then hangs those same fields on a fresh root command and lets the
 * parser run them. If nothing was refused, FindConflict looks at options that do not go together,
 * and only then does ToLaunchOptions read the values and fill in defaults. The order matters: the
 * later steps rely on every value having been converted and found in range. Help and version
 * requests also come back through Parse, and the caller tells them apart with IsHelpOrVersion.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Townbus.Desktop.Cli;

/// <summary>
/// Every option of the executable, in one place. A new option is a field here, a line in
/// <see cref="BuildCommand"/> and a line in <see cref="ToLaunchOptions"/>.
/// </summary>
public sealed class CommandLine
{
    /// <summary>
    /// Used for the help text, for the parsed result and as LaunchOptions' own initial value, so
    /// the three stay in step.
    /// </summary>
    public const double DefaultScreenshotSeconds = 2;
    /// <summary>
    /// LaunchOptions compares its Bench string with these four names to decide which run was asked
    /// for. The help text and some messages in FindConflict spell the names out as plain text, so a
    /// renamed bench has to be changed there too.
    /// </summary>
    public const string RenderBench = "render";
    public const string SimBench = "sim";
    public const string SoakBench = "soak";
    public const string AutopilotSoakBench = "autopilot-soak";
    /// <summary>
    /// Both bounds are allowed values and apply to each side alone: 320x320 passes, 319x720 does
    /// not.
    /// </summary>
    const int MinWindowSide = 320, MaxWindowSide = 16384;
    /// <summary>
    /// Free drive, a chosen level and the autopilot soak all start in this scene. Giving --scene
    /// with this very name beside them is therefore accepted as harmless.
    /// </summary>
    const string FreeDriveScene = Townbus.Game.Content.GameContent.GameplayScene;
    static readonly string[] BusNames = Townbus.Game.Content.MenuSceneBuilder.ShowroomBusNames;
    static readonly string[] SceneNames = Townbus.Game.Content.GameContent.SceneNames;

    /// <summary>
    /// The options with a value are nullable and have no default here, so null means "not given";
    /// FindConflict depends on that. A default set on a field would look like something the player
    /// typed, which is why defaults are applied in ToLaunchOptions instead.
    /// </summary>
    readonly Option<string?> dataDir = new("--data-dir") { Description = "Folder of the saved progress and the log", HelpName = "DIR" };
    readonly Option<bool> windowed = new("--windowed") { Description = "Play in a window" };
    readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Play full screen (F11 switches while playing)" };
    readonly Option<string?> size = new("--size") { Description = "Window size in pixels, for example 1600x900", HelpName = "WxH" };
    readonly Option<bool> headless = new("--headless") { Description = "Run the game without a window" };
    readonly Option<int?> frames = new("--frames") { Description = "Run this many frames, then exit", HelpName = "N" };
    readonly Option<double?> seconds = new("--seconds") { Description = "Run this many seconds, then exit", HelpName = "S" };
    readonly Option<double?> baseline = new("--baseline") { Description = "Seconds into the autopilot soak at which the memory counts as settled: growth is measured from there, and the figures print this often (default 300)", HelpName = "S" };
    readonly Option<double?> restartEvery = new("--restart-every") { Description = "In the autopilot soak, start again from the first level every S seconds, so scene loads are part of the soak", HelpName = "S" };
    readonly Option<string?> screenshot = new("--screenshot") { Description = "Save a PNG of the window, then exit", HelpName = "FILE" };
    readonly Option<double?> at = new("--at") { Description = $"Seconds of play before the screenshot (default {DefaultScreenshotSeconds})", HelpName = "S" };
    readonly Option<bool> offline = new("--offline") { Description = "Behave as if there were no network connection" };
    readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
    readonly Option<string?> scene = new("--scene") { Description = "Start in this scene instead of the menu", HelpName = "NAME" };
    readonly Option<string?> bench = new("--bench") { Description = "Measure and print drawing speed (render), simulation speed without a window (sim), how a bus driven at random fares for --seconds of game time from --seed (soak), or the memory of the autopilot playing levels in a window for --seconds of real time (autopilot-soak)", HelpName = RenderBench + "|" + SimBench + "|" + SoakBench + "|" + AutopilotSoakBench };
    readonly Option<bool> verbose = new("--verbose") { Description = "Echo the log to standard error" };
    readonly Option<bool> freeDrive = new("--free-drive") { Description = "Drive freely round the town (starts in GamePlay)" };
    readonly Option<string?> bus = new("--bus") { Description = "The bus to drive, RCCBus1 to RCCBus6", HelpName = "NAME" };
    readonly Option<bool> autopilot = new("--autopilot") { Description = "The bus drives the level by itself, then the ones after it; headless, one line per level" };
    readonly Option<bool> showFocus = new("--show-focus") { Description = "Show the gamepad's focus ring even when no gamepad is used (for screenshots)" };
    readonly Option<string?> view = new("--view") { Description = $"Put the bus at a viewpoint of the town when the drive starts ({string.Join(", ", Townbus.Desktop.Window.Viewpoint.Names)}), for screenshots and benchmarks that compare pictures", HelpName = "NAME" };
    readonly Option<int?> level = new("--level") { Description = $"Start this level at once, 1 to {LevelCount}", HelpName = "N" };
    const int LevelCount = Townbus.Game.Content.Levels.LevelCatalog.LevelCount;
    readonly Option<string?> record = new("--record") { Description = "Record the game's start and every frame's input into a replay file", HelpName = "FILE" };
    readonly Option<string?> replay = new("--replay") { Description = "Play a replay file back headless and check that the game runs as it did", HelpName = "FILE" };
    readonly Option<int?> monkey = new("--monkey") { Description = "A seeded monkey plays from the menu at random and checks the game's rules; exits 1 naming the seed and event of the first fault", HelpName = "SEED" };
    readonly Option<int?> events = new("--events") { Description = $"How many events the monkey plays (default {Headless.MonkeyRunner.DefaultEvents})", HelpName = "N" };

    public CommandLine()
    {
        // Whole numbers are read with a leading sign allowed, so -5 converts and is then refused
        // by the range check with its own message, while 1,000 or 2.5 is refused as not being a
        // whole number.
        ReadWholeNumber(frames, "120");
        ReadWholeNumber(seed, "42");
        ReadWholeNumber(monkey, "7");
        ReadWholeNumber(events, "500");
        // A null value does not match "<= 0", so a missing or unconverted number passes this check
        // and gets no second error.
        events.Validators.Add(r => { if (ValueOf<int?>(r) is <= 0) r.AddError("--events: the number of events must be at least 1."); });
        ReadNumber(seconds, "2.5");
        ReadNumber(at, "2.5");
        ReadNumber(baseline, "60");
        ReadNumber(restartEvery, "60");
        // ParseSize runs here as a check and again in ToLaunchOptions for the value. Because of
        // this check, a null size there can only mean that --size was not given.
        size.Validators.Add(r => { if (ValueOf<string?>(r) is string s && ParseSize(s) is null) r.AddError($"--size: \"{s}\" is not a window size like 1280x720 (each side {MinWindowSide} to {MaxWindowSide})."); });
        frames.Validators.Add(r => { if (ValueOf<int?>(r) is <= 0) r.AddError("--frames: the number of frames must be at least 1."); });
        // The parser reads NaN and Infinity as numbers. Any comparison with NaN is false, so the
        // negated "s > 0" refuses it, and IsFinite refuses infinity, which would otherwise pass as
        // more than 0.
        seconds.Validators.Add(r => { if (ValueOf<double?>(r) is double s && !(s > 0 && double.IsFinite(s))) r.AddError("--seconds: the time must be more than 0."); });
        restartEvery.Validators.Add(r => { if (ValueOf<double?>(r) is double s && !(s > 0 && double.IsFinite(s))) r.AddError("--restart-every: the time must be more than 0."); });
        baseline.Validators.Add(r => { if (ValueOf<double?>(r) is double s && !(s > 0 && double.IsFinite(s))) r.AddError("--baseline: the time must be more than 0."); });
        // Zero is allowed here, unlike for the other times: it asks for the picture with no play
        // before it.
        at.Validators.Add(r => { if (ValueOf<double?>(r) is double s && !(s >= 0 && double.IsFinite(s))) r.AddError("--at: the time must be 0 or more."); });
        bench.AcceptOnlyFromAmong(RenderBench, SimBench, SoakBench, AutopilotSoakBench);
        dataDir.Validators.Add(r => { if (ValueOf<string?>(r) is string d && string.IsNullOrWhiteSpace(d)) r.AddError("--data-dir: the folder name is blank."); });
        // Names are compared exactly, letter case included, here and for --bus.
        scene.Validators.Add(r => { if (ValueOf<string?>(r) is string n && !SceneNames.Contains(n)) r.AddError($"--scene: there is no scene named \"{n}\" (known: {string.Join(", ", SceneNames)})."); });
        screenshot.Validators.Add(r => { if (ValueOf<string?>(r) is "") r.AddError("--screenshot: the file name is empty."); });
        level.Validators.Add(r => { if (ValueOf<int?>(r) is int n && n is < 1 or > LevelCount) r.AddError($"--level: {n} is not a level (1 to {LevelCount})."); });
        // One check serves both options, so the message takes the name from the result instead of
        // spelling it out.
        foreach (Option<string?> file in new[] { record, replay })
            file.Validators.Add(r => { if (ValueOf<string?>(r) is string f && string.IsNullOrWhiteSpace(f)) r.AddError($"{r.Option.Name}: the file name is empty."); });
        view.AcceptOnlyFromAmong([.. Townbus.Desktop.Window.Viewpoint.Names]);
        bus.Validators.Add(r => { if (ValueOf<string?>(r) is string b && !BusNames.Contains(b)) r.AddError($"--bus: \"{b}\" is not a bus (choose from {string.Join(", ", BusNames)})."); });
    }

    /// <summary>The parsed options, or the one-line reason they were refused.</summary>
    public readonly record struct Outcome(LaunchOptions? Options, string? Error, ParseResult Parsed);

    /// <summary>
    /// Options and Error are never both set: a refusal carries only the text, a success only the
    /// options. Parsed is filled in either way. A plain --help also parses without error and yields
    /// default options, so a caller must ask IsHelpOrVersion before starting a game with them.
    /// </summary>
    public Outcome Parse(IReadOnlyList<string> args)
    {
        RootCommand command = BuildCommand();
        ParseResult parsed = command.Parse(args);
        // Only the first error is reported, and conflicts are not looked for at all, since a value
        // that failed to convert cannot be compared with the others.
        if (parsed.Errors.Count > 0) return new Outcome(null, OneLine(parsed.Errors[0].Message), parsed);
        string? conflict = FindConflict(parsed);
        if (conflict is not null) return new Outcome(null, conflict, parsed);
        return new Outcome(ToLaunchOptions(parsed), null, parsed);
    }

    /// <summary>True when the player asked for the help text (or the version) instead of a game.</summary>
    public static bool IsHelpOrVersion(ParseResult parsed) => parsed.Action != parsed.RootCommandResult.Command.Action;

    /// <summary>Writes the help text (or the version) the way the parser formats it; returns the exit code.</summary>
    public static int ShowHelp(ParseResult parsed) => parsed.Invoke();

    RootCommand BuildCommand()
    {
        var root = new RootCommand("Townbus: drive a city bus round town, pick up passengers and earn enough for a better bus.");
        // An option missing from this list is unknown to the parser, even though its field exists
        // and has its checks.
        foreach (Option option in new Option[] { dataDir, windowed, fullscreen, size, headless, frames, seconds, baseline, restartEvery, screenshot, at, offline, seed, scene, bench, verbose, freeDrive, bus, level, autopilot, showFocus, record, replay, view, monkey, events })
            root.Options.Add(option);
        // The action does no work. It is the mark of an ordinary run: --help and --version put
        // their own action in the parse result, and IsHelpOrVersion compares that with this one.
        root.SetAction(_ => 0);
        return root;
    }

    /// <summary>
    /// Returns the message of the first rule broken, or null when the options fit together, so the
    /// order of the rules decides what the player reads when several are broken.
    /// </summary>
    string? FindConflict(ParseResult p)
    {
        if (p.GetValue(windowed) && p.GetValue(fullscreen)) return "--windowed and --fullscreen cannot be used together.";
        if (p.GetValue(frames) is not null && p.GetValue(seconds) is not null) return "--frames and --seconds cannot be used together.";
        if (p.GetValue(at) is not null && p.GetValue(screenshot) is null) return "--at needs --screenshot FILE.";
        bool isHeadless = p.GetValue(headless);
        if (isHeadless && p.GetValue(screenshot) is not null) return "--screenshot needs a window; leave out --headless.";
        if (isHeadless && p.GetValue(bench) == RenderBench) return "--bench render needs a window; leave out --headless.";
        if (isHeadless && p.GetValue(bench) == AutopilotSoakBench) return $"--bench {AutopilotSoakBench} plays in a window; leave out --headless.";
        if (p.GetValue(bench) == AutopilotSoakBench && p.GetValue(frames) is not null) return $"--bench {AutopilotSoakBench} runs for real seconds; use --seconds instead of --frames.";
        if (p.GetValue(bench) == AutopilotSoakBench && p.GetValue(screenshot) is not null) return $"--bench {AutopilotSoakBench} takes no screenshot; leave out --screenshot.";
        if (p.GetValue(bench) == AutopilotSoakBench && p.GetValue(freeDrive)) return $"--bench {AutopilotSoakBench} plays levels; leave out --free-drive.";
        // With no --bench the value is null, which also differs from the soak's name, so
        // --baseline alone is refused too.
        if (p.GetValue(baseline) is not null && p.GetValue(bench) != AutopilotSoakBench) return $"--baseline needs --bench {AutopilotSoakBench}.";
        if (p.GetValue(restartEvery) is not null && p.GetValue(bench) != AutopilotSoakBench) return $"--restart-every needs --bench {AutopilotSoakBench}.";
        if (p.GetValue(bench) == SoakBench && p.GetValue(screenshot) is not null) return "--bench soak runs without a window; leave out --screenshot.";
        if (p.GetValue(bench) == SimBench && p.GetValue(screenshot) is not null) return "--bench sim runs without a window; leave out --screenshot.";
        if (p.GetValue(bench) == SimBench && p.GetValue(frames) is not null) return "--bench sim runs for simulated seconds; use --seconds instead of --frames.";
        if (p.GetValue(bench) == SimBench && p.GetValue(scene) is string other && other != FreeDriveScene) return $"--bench sim drives in {FreeDriveScene}; leave out --scene {other}.";
        if (p.GetValue(freeDrive) && p.GetValue(scene) is string s && s != FreeDriveScene) return $"--free-drive drives in {FreeDriveScene}; leave out --scene {s}.";
        // The autopilot soak counts as well, because ToLaunchOptions gives it a level to drive
        // even when --level is absent.
        if (p.GetValue(bus) is not null && !p.GetValue(freeDrive) && p.GetValue(level) is null && p.GetValue(bench) != AutopilotSoakBench) return "--bus needs --free-drive or --level N.";
        if (p.GetValue(level) is not null && p.GetValue(freeDrive)) return "--level and --free-drive cannot be used together.";
        // A variable declared in an if condition stays in scope for the rest of the method, hence
        // other2 beside the earlier other.
        if (p.GetValue(level) is not null && p.GetValue(scene) is string other2 && other2 != FreeDriveScene) return $"--level plays in {FreeDriveScene}; leave out --scene {other2}.";
        if (p.GetValue(autopilot) && p.GetValue(level) is null) return "--autopilot needs --level N.";
        // The autopilot soak needs no --autopilot, as ToLaunchOptions switches the autopilot on
        // for it.
        if (p.GetValue(autopilot) && p.GetValue(bench) is string b) return $"--autopilot drives a level; leave out --bench {b}.";
        // The option named is the first in this list, not the first typed: --replay FILE --seed 3
        // --level 2 tells the player to leave out --level. Options not listed, such as --verbose,
        // may go with a replay.
        if (p.GetValue(replay) is not null && FirstGiven(p, [record, level, bus, scene, freeDrive, seed, offline, autopilot, bench, screenshot, frames, seconds, dataDir]) is string given)
            return $"--replay starts the game as the file says; leave out {given}.";
        if (p.GetValue(record) is not null && p.GetValue(bench) is string benchName) return $"--record records a game; leave out --bench {benchName}.";
        if (p.GetValue(view) is string v && !p.GetValue(freeDrive) && p.GetValue(level) is null) return $"--view {v} needs --free-drive or --level N.";
        if (p.GetValue(view) is not null && isHeadless) return "--view places the camera of a window; leave out --headless.";
        if (p.GetValue(events) is not null && p.GetValue(monkey) is null) return "--events needs --monkey SEED.";
        // --seed is in the list because the monkey's own number becomes the game's seed in
        // ToLaunchOptions.
        if (p.GetValue(monkey) is not null && FirstGiven(p, [level, freeDrive, autopilot, bench, scene, frames, seconds, screenshot, seed, record, replay, view]) is string ignored)
            return $"--monkey plays by itself from the menu; leave out {ignored}.";
        return null;
    }

    /// <summary>
    /// Looks at whether an option was typed, not at its value, so --offline false counts as given.
    /// Results the parser made up by itself are marked Implicit and skipped.
    /// </summary>
    static string? FirstGiven(ParseResult p, Option[] options) => options.FirstOrDefault(o => p.GetResult(o) is { Implicit: false })?.Name;

    /// <summary>
    /// Fills in what one option implies for another, and must run after FindConflict, which rules
    /// out contradictory pairs. For example, --bench autopilot-soak alone gives Level 1, Autopilot
    /// true and the free-drive scene, while --monkey 7 gives both MonkeySeed 7 and Seed 7. With
    /// neither --seed nor --monkey the seed is 1, so runs repeat unless told otherwise.
    /// </summary>
    LaunchOptions ToLaunchOptions(ParseResult p) => new()
    {
        DataDirectory = p.GetValue(dataDir),
        Fullscreen = p.GetValue(fullscreen) ? true : p.GetValue(windowed) ? false : null,
        WindowSize = p.GetValue(size) is string s ? ParseSize(s) : null,
        Headless = p.GetValue(headless),
        Frames = p.GetValue(frames),
        Seconds = p.GetValue(seconds),
        BaselineSeconds = p.GetValue(baseline),
        RestartEverySeconds = p.GetValue(restartEvery),
        ScreenshotPath = p.GetValue(screenshot),
        ScreenshotAtSeconds = p.GetValue(at) ?? DefaultScreenshotSeconds,
        Offline = p.GetValue(offline),
        Seed = p.GetValue(seed) ?? p.GetValue(monkey) ?? 1,
        Scene = p.GetValue(scene) ?? (p.GetValue(freeDrive) || p.GetValue(level) is not null || p.GetValue(bench) == AutopilotSoakBench ? FreeDriveScene : null),
        FreeDrive = p.GetValue(freeDrive),
        Bus = p.GetValue(bus),
        Level = p.GetValue(level) ?? (p.GetValue(bench) == AutopilotSoakBench ? 1 : null),
        Autopilot = p.GetValue(autopilot) || p.GetValue(bench) == AutopilotSoakBench,
        ShowFocus = p.GetValue(showFocus),
        Bench = p.GetValue(bench),
        Verbose = p.GetValue(verbose),
        RecordPath = p.GetValue(record),
        ReplayPath = p.GetValue(replay),
        View = p.GetValue(view),
        MonkeySeed = p.GetValue(monkey),
        MonkeyEvents = p.GetValue(events) ?? Headless.MonkeyRunner.DefaultEvents,
    };

    // The parser's own message names the option's .NET type; the player needs the form it expects.
    static void ReadWholeNumber(Option<int?> option, string example) => option.CustomParser = r =>
        Token(r, option) is string text && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : Refuse<int>(r, option, "a whole number", example);

    /// <summary>
    /// The invariant culture makes 2.5 mean the same on a machine whose decimal sign is a comma;
    /// 2,5 is refused everywhere. Exponents are accepted, so 1e3 is 1000.
    /// </summary>
    static void ReadNumber(Option<double?> option, string example) => option.CustomParser = r =>
        Token(r, option) is string text && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            ? value
            : Refuse<double>(r, option, "a number", example);

    /// <summary>
    /// Null stands for no value as well as for more than one; Refuse looks at the count again to
    /// choose its wording.
    /// </summary>
    static string? Token(ArgumentResult result, Option option) => result.Tokens.Count == 1 ? result.Tokens[0].Value : null;

    /// <summary>
    /// Records the error and returns null, so a converter can use it as its failing branch. The
    /// recorded error stops Parse before that null could be taken for "not given". For --frames abc
    /// the text is: --frames: "abc" is not a whole number (--frames N, for example --frames 120).
    /// </summary>
    static T? Refuse<T>(ArgumentResult result, Option option, string expected, string example) where T : struct
    {
        string form = $"{option.Name} {option.HelpName}, for example {option.Name} {example}";
        result.AddError(result.Tokens.Count == 0
            ? $"{option.Name} needs {expected} ({form})."
            : $"{option.Name}: \"{result.Tokens[0].Value}\" is not {expected} ({form}).");
        return null;
    }

    // A value that did not convert is already an error of its own; the range checks skip it.
    static T? ValueOf<T>(OptionResult result)
    {
        // Callers ask for nullable types, so default is null and fits none of their patterns.
        // Asking for a plain int would give 0 here, and the "at least 1" checks would add a
        // misleading second error.
        try { return result.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return default; }
    }

    /// <summary>
    /// Pieces are trimmed and blank ones dropped before joining, so a line break followed by an
    /// indent becomes a single space.
    /// </summary>
    static string OneLine(string message)
        => string.Join(" ", message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>"1280x720" as a pair of sides, or null when it is not a sensible window size.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        // Lower-casing lets 1280X720 through, and outer spaces are ignored. Text such as
        // 1280x720x2 splits into three parts and gives null.
        string[] parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        // NumberStyles.None takes digits only, so a sign or a space around the x, as in 1280 x
        // 720, gives null, and so does a number too large for an int.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w is < MinWindowSide or > MaxWindowSide || h is < MinWindowSide or > MaxWindowSide) return null;
        return (w, h);
    }
}
