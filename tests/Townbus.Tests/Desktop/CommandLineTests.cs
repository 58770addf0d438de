/*
 * Pins down how CommandLine turns arguments into LaunchOptions, and which combinations it refuses.
 * Parse returns an outcome holding either options or an error; Parsed is the shortcut for lines
 * that must succeed, while the refusal tests call Parse themselves. The cases also fix the values
 * that one option implies for another, such as the scene chosen by --level. Nothing is launched,
 * so each test needs only its arguments.
 */
using Townbus.Desktop.Cli;

namespace Townbus.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Checks for an error first, so that a refused line fails with its message and not with a null
    /// reference later.
    /// </summary>
    static LaunchOptions Parsed(params string[] args)
    {
        CommandLine.Outcome outcome = new CommandLine().Parse(args);
        Assert.Null(outcome.Error);
        return outcome.Options!;
    }

    [Fact]
    public void No_options_open_the_menu_in_the_player_s_own_window()
    {
        LaunchOptions o = Parsed();
        // Compares by value with a freshly built LaunchOptions, so an empty command line must
        // leave the defaults untouched.
        Assert.Equal(new LaunchOptions(), o);
        Assert.False(o.IsBounded);
        // Null means the player's own setting decides. It differs from false, which --windowed
        // gives below.
        Assert.Null(o.Fullscreen);
    }

    [Fact]
    public void Every_option_arrives_with_its_value()
    {
        // Sets many options at once, including some awkward values: a capital X in the size, a
        // negative seed, and a screenshot at second 0, which must not be taken for a missing time.
        LaunchOptions o = Parsed("--data-dir", "/tmp/x", "--fullscreen", "--size", "1600X900", "--seconds", "2.5",
            "--screenshot", "a/b.png", "--at", "0", "--offline", "--seed", "-7", "--scene", "GamePlay", "--bench", "render", "--verbose");
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.True(o.Fullscreen);
        Assert.Equal((1600, 900), o.WindowSize);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("a/b.png", o.ScreenshotPath);
        Assert.Equal(0, o.ScreenshotAtSeconds);
        Assert.True(o.Offline);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("GamePlay", o.Scene);
        Assert.True(o.IsRenderBench);
        Assert.True(o.Verbose);

        LaunchOptions headless = Parsed("--headless", "--frames", "10000", "--windowed");
        Assert.True(headless.Headless);
        Assert.Equal(10000, headless.Frames);
        Assert.False(headless.Fullscreen);
        // Without --at, the screenshot time comes from the default.
        Assert.Equal(CommandLine.DefaultScreenshotSeconds, Parsed("--screenshot", "x.png").ScreenshotAtSeconds);

        LaunchOptions drive = Parsed("--free-drive", "--bus", "RCCBus3");
        Assert.True(drive.FreeDrive);
        Assert.Equal("RCCBus3", drive.Bus);
        // The line named no scene: --free-drive selects GamePlay by itself, and --level does the
        // same below.
        Assert.Equal("GamePlay", drive.Scene);

        LaunchOptions level = Parsed("--level", "15", "--bus", "RCCBus6");
        Assert.Equal(15, level.Level);
        Assert.Equal("RCCBus6", level.Bus);
        Assert.Equal("GamePlay", level.Scene);
        Assert.False(level.FreeDrive);
        Assert.False(level.Autopilot);
        // Autopilot is given with a level here because it is refused without one, and also with
        // --free-drive.
        Assert.True(Parsed("--headless", "--autopilot", "--level", "3").Autopilot);

        Assert.Equal("run.tbr", Parsed("--level", "2", "--record", "run.tbr").RecordPath);
        Assert.Equal("run.tbr", Parsed("--replay", "run.tbr", "--headless").ReplayPath);
        Assert.Equal("waterfront", Parsed("--free-drive", "--view", "waterfront", "--bench", "render").View);
        // This line gave no --view, so the property stays null.
        Assert.Null(drive.View);
    }

    /// <summary>
    /// The cases fall into a few kinds: unknown words, missing or malformed values, values out of
    /// range, options lacking a partner they need, and options that contradict each other. For
    /// example, --at 3 is a good number but is refused without --screenshot, and levels 0 and 16
    /// lie just outside the range. When a new option is added, its forbidden pairings belong here.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("menu")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--at", "-0.5", "--screenshot", "x.png")]
    [InlineData("--at", "3")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "-1280x720")]
    [InlineData("--size", "1280x720x2")]
    [InlineData("--seed", "1.5")]
    [InlineData("--bench", "gpu")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--frames", "5", "--seconds", "5")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--bench", "render")]
    [InlineData("--bench", "sim", "--screenshot", "x.png")]
    [InlineData("--bench", "sim", "--frames", "10")]
    [InlineData("--bench", "sim", "--scene", "NewMenu")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  \t")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--free-drive", "--bus", "RCCBus9")]
    [InlineData("--bus", "RCCBus2")]
    [InlineData("--free-drive", "--scene", "NewMenu")]
    [InlineData("--level", "0")]
    [InlineData("--level", "16")]
    [InlineData("--level", "two")]
    [InlineData("--level", "2", "--free-drive")]
    [InlineData("--level", "2", "--scene", "NewMenu")]
    [InlineData("--autopilot")]
    [InlineData("--autopilot", "--free-drive")]
    [InlineData("--autopilot", "--level", "2", "--bench", "sim")]
    [InlineData("--replay", "")]
    [InlineData("--replay", "a.tbr", "--level", "2")]
    [InlineData("--replay", "a.tbr", "--record", "b.tbr")]
    [InlineData("--replay", "a.tbr", "--seed", "3")]
    [InlineData("--record", "a.tbr", "--bench", "sim")]
    [InlineData("--headless", "--bench", "autopilot-soak")]
    [InlineData("--bench", "autopilot-soak", "--frames", "100")]
    [InlineData("--bench", "autopilot-soak", "--free-drive")]
    [InlineData("--bench", "autopilot-soak", "--baseline", "0")]
    [InlineData("--level", "2", "--baseline", "60")]
    [InlineData("--bench", "autopilot-soak", "--restart-every", "-5")]
    [InlineData("--free-drive", "--restart-every", "60")]
    [InlineData("--view", "top")]
    [InlineData("--free-drive", "--view", "moon")]
    [InlineData("--headless", "--level", "2", "--view", "street")]
    public void Bad_command_lines_are_refused_with_one_line(params string[] args)
    {
        CommandLine.Outcome outcome = new CommandLine().Parse(args);
        // A refusal must not hand back partly filled options that a caller might go on to use.
        Assert.Null(outcome.Options);
        Assert.False(string.IsNullOrWhiteSpace(outcome.Error));
        Assert.DoesNotContain('\n', outcome.Error);
    }

    /// <summary>
    /// The full text is compared, so a change of wording in the parser must be repeated here. The
    /// 2,5 case shows that a decimal comma is refused whatever the machine's language.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many", "--frames: \"many\" is not a whole number (--frames N, for example --frames 120).")]
    [InlineData("--frames", "1.5", "--frames: \"1.5\" is not a whole number (--frames N, for example --frames 120).")]
    [InlineData("--seed", "x", "--seed: \"x\" is not a whole number (--seed N, for example --seed 42).")]
    [InlineData("--seconds", "soon", "--seconds: \"soon\" is not a number (--seconds S, for example --seconds 2.5).")]
    [InlineData("--at", "2,5", "--at: \"2,5\" is not a number (--at S, for example --at 2.5).")]
    public void A_value_that_is_not_a_number_is_refused_with_the_form_expected(string option, string value, string message)
    {
        // --at is valid only together with --screenshot, so the partner is added to make the bad
        // number the only thing wrong.
        string[] args = option == "--at" ? [option, value, "--screenshot", "x.png"] : [option, value];
        Assert.Equal(message, new CommandLine().Parse(args).Error);
    }

    [Theory]
    [InlineData("--bench", "sim")]
    [InlineData("--headless", "--bench", "sim", "--seconds", "5")]
    [InlineData("--bench", "sim", "--free-drive", "--bus", "RCCBus2")]
    public void The_simulation_benchmark_runs_with_or_without_saying_headless(params string[] args)
    {
        // Error is not checked here; if a line were refused, Options would be null and the next
        // line would throw.
        LaunchOptions o = new CommandLine().Parse(args).Options!;
        Assert.True(o.IsSimBench);
        Assert.False(o.IsRenderBench);
    }

    [Fact]
    public void The_autopilot_soak_plays_levels_in_the_window_from_level_1_unless_told()
    {
        LaunchOptions o = Parsed("--bench", "autopilot-soak", "--seconds", "60");
        // Choosing the soak turns autopilot on without its own option, and it stays in a window,
        // since pairing it with --headless is refused.
        Assert.True(o.IsAutopilotSoak && o.Autopilot && !o.Headless);
        // Level 1 and GamePlay are filled in, while the baseline and restart times stay null until
        // they are given.
        Assert.Equal((1, "GamePlay", null, null), (o.Level, o.Scene, o.BaselineSeconds, o.RestartEverySeconds));
        LaunchOptions told = Parsed("--bench", "autopilot-soak", "--seconds", "600", "--baseline", "120", "--restart-every", "45");
        Assert.Equal((120.0, 45.0), (told.BaselineSeconds, told.RestartEverySeconds));
        // A level or bus given explicitly replaces the soak's choice. The second line names a bus
        // without a level, which is refused outside the soak and free drive.
        Assert.Equal((4, "RCCBus2"), (Parsed("--bench", "autopilot-soak", "--level", "4", "--bus", "RCCBus2").Level, Parsed("--bench", "autopilot-soak", "--bus", "RCCBus2").Bus));
    }

    /// <summary>
    /// Spaces around the text and either case of the x are accepted. 320x320 passes here while
    /// 100x100 is refused above, so the smallest size allowed lies between them.
    /// </summary>
    [Theory]
    [InlineData("320x320", 320, 320)]
    [InlineData(" 1920x1080 ", 1920, 1080)]
    [InlineData("3840X2160", 3840, 2160)]
    public void Window_sizes_read_width_by_height(string text, int width, int height)
        => Assert.Equal((width, height), CommandLine.ParseSize(text));

    [Fact]
    public void Help_is_recognised_rather_than_run_as_a_game()
    {
        CommandLine.Outcome help = new CommandLine().Parse(["--help"]);
        Assert.Null(help.Error);
        // Help is recognised from the raw parse result, not from Options, so a caller must ask
        // this before starting a game.
        Assert.True(CommandLine.IsHelpOrVersion(help.Parsed));
        Assert.False(CommandLine.IsHelpOrVersion(new CommandLine().Parse(["--headless"]).Parsed));
    }
}
