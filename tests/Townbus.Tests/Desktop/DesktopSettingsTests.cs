/*
 * Tests reading and writing of the desktop settings file: defaults, fallback of single fields,
 * damaged or hostile files, and saving. Simple loading cases go through the Load helper, which
 * writes JSON into a temporary folder, loads it and returns the settings together with the log
 * lines. The hostile cases build their file with Make and check that it was moved aside under a
 * new name. Whole settings objects are compared by value, so one assertion covers the changed
 * field and its untouched neighbours.
 */
using System.Runtime.InteropServices;
using System.Text;
using Townbus.Engine.Settings;
using Townbus.Engine.Platform;
using Townbus.Tests.Storage;

namespace Townbus.Tests.Desktop;

public class DesktopSettingsTests
{
    /// <summary>
    /// Null json leaves the file unwritten, while an empty string writes an empty file; the two
    /// must load differently. The folder is disposed on return, so callers work only with the
    /// returned objects.
    /// </summary>
    static (DesktopSettings Settings, IReadOnlyList<string> Log) Load(string? json)
    {
        using var dir = new TempDirectory();
        string path = DesktopSettings.PathIn(dir.Path);
        if (json is not null) File.WriteAllText(path, json);
        var log = new Log();
        return (DesktopSettings.Load(path, log), log.Lines);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        (DesktopSettings s, IReadOnlyList<string> log) = Load(null);
        Assert.Equal(new DesktopSettings(), s);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Equal((1f, 230, "topRight", true), (s.TrafficDensity, s.MiniMapSize, s.MiniMapCorner, s.MiniMapHeadingUp));
        Assert.Empty(log);
    }

    [Fact]
    public void Good_values_are_read()
    {
        (DesktopSettings s, IReadOnlyList<string> log) = Load("""
            { "windowWidth": 1600, "windowHeight": 900, "fullscreen": true, "masterVolume": 0.25,
              "graphics": "low", "steeringSensitivity": 1.5, "somethingNewer": 3,
              "trafficDensity": 0, "miniMapSize": 360, "miniMapCorner": "bottomLeft", "miniMapHeadingUp": false }
            """);
        // The unknown field somethingNewer must be skipped without a log line. Traffic density 0
        // and map size 360 are the last accepted values at their ends: -0.1 and 361 are refused in
        // the next test.
        Assert.Equal(new DesktopSettings
        {
            WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, MasterVolume = 0.25f, Graphics = "low", SteeringSensitivity = 1.5f,
            TrafficDensity = 0f, MiniMapSize = 360, MiniMapCorner = "bottomLeft", MiniMapHeadingUp = false,
        }, s);
        Assert.False(s.HighGraphics);
        Assert.Empty(log);
    }

    /// <summary>
    /// The second argument is raw JSON, so "\"1280\"" is a string where a number is wanted. The
    /// rows mix wrong types, numbers out of range and names in the wrong case, such as "HIGH" or
    /// "TopRight".
    /// </summary>
    [Theory]
    [InlineData("windowWidth", "99999")]
    [InlineData("windowWidth", "\"1280\"")]
    [InlineData("windowHeight", "-5")]
    [InlineData("windowHeight", "720.5")]
    [InlineData("fullscreen", "\"yes\"")]
    [InlineData("fullscreen", "1")]
    [InlineData("masterVolume", "1.5")]
    [InlineData("masterVolume", "null")]
    [InlineData("graphics", "\"ultra\"")]
    [InlineData("graphics", "\"HIGH\"")]
    [InlineData("steeringSensitivity", "0")]
    [InlineData("steeringSensitivity", "[1]")]
    [InlineData("trafficDensity", "3.5")]
    [InlineData("trafficDensity", "-0.1")]
    [InlineData("trafficDensity", "\"busy\"")]
    [InlineData("miniMapSize", "159")]
    [InlineData("miniMapSize", "361")]
    [InlineData("miniMapSize", "200.5")]
    [InlineData("miniMapCorner", "\"TopRight\"")]
    [InlineData("miniMapCorner", "\"middle\"")]
    [InlineData("miniMapCorner", "2")]
    [InlineData("miniMapHeadingUp", "\"true\"")]
    [InlineData("effectsVolume", "-0.5")]
    [InlineData("uiScale", "1.2")]
    [InlineData("uiScale", "0.5")]
    [InlineData("keyBindings", "[\"H\"]")]
    [InlineData("keyBindings", "{ \"horn\": [\"Escape\"] }")]
    public void A_bad_value_is_logged_once_and_falls_back_to_its_default(string field, string value)
    {
        // A good neighbour shows that one bad value spoils nothing else.
        string neighbour = field == "fullscreen" ? "\"graphics\": \"low\"" : "\"fullscreen\": true";
        (DesktopSettings s, IReadOnlyList<string> log) = Load($$"""{ {{neighbour}}, "{{field}}": {{value}} }""");
        // The good neighbour must differ from the field under test. With fullscreen in both places
        // the file would hold a duplicate key and be refused as a whole, instead of falling back
        // for one field.
        var expected = field == "fullscreen" ? new DesktopSettings { Graphics = "low" } : new DesktopSettings { Fullscreen = true };
        Assert.Equal(expected, s);
        Assert.Contains(field, Assert.Single(log));
    }

    /// <summary>
    /// These fail as a whole document, so there is one line for the file and not one for each
    /// field.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_file_gives_the_defaults_with_one_line(string json)
    {
        (DesktopSettings s, IReadOnlyList<string> log) = Load(json);
        Assert.Equal(new DesktopSettings(), s);
        Assert.Single(log);
    }

    /// <summary>
    /// Pairs the name of a case in Make with text its log line must contain. A name Make does not
    /// know would create no file, and the test would then fail for want of a log line.
    /// </summary>
    public static TheoryData<string, string> HostileFiles() => new()
    {
        { "duplicate key", "Duplicate property 'fullscreen'" },
        { "a pipe", "empty or not a regular file" },
        { "a link to an endless device", "empty or not a regular file" },
        { "larger than the cap", "larger than 64 KiB" },
        { "a comment", "not valid JSON" },
        { "a folder", "a folder" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_settings_file_is_moved_aside_with_one_line_and_the_defaults_are_used(string what, string reason)
    {
        // The cases need /dev/zero and mkfifo, so on other systems the test returns early and
        // counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        string path = DesktopSettings.PathIn(dir.Path);
        Make(what, path);
        var log = new Log();

        // Opening a pipe that has no writer blocks, and /dev/zero has no end, so a loader that
        // simply read the path would hang here.
        DesktopSettings loaded = DesktopSettings.Load(path, log);

        Assert.Equal(new DesktopSettings(), loaded);
        string line = Assert.Single(log.Lines);
        Assert.True(line.Contains(reason) && line.Contains("moved it to") && line.Contains("corrupt-1"), $"{what}: {line}");
        Assert.False(File.Exists(path) || Directory.Exists(path), what);
        // The first file moved aside gets the number 1, as the folder was empty before.
        Assert.True(AsideExists(path + ".corrupt-1"), what);
    }

    static void Make(string what, string path)
    {
        switch (what)
        {
            case "duplicate key": File.WriteAllText(path, """{ "fullscreen": true, "fullscreen": false }"""); break;
            // The mode is octal 600, read and write for the owner. Checking for 0 stops the test
            // here if the pipe could not be made.
            case "a pipe": Assert.Equal(0, MakeFifo(path, 0b110_000_000)); break;
            case "a link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The padding alone is as long as the cap, so the braces and the field push the file
            // just over it. The JSON stays valid, which leaves the size as the reason for refusal.
            case "larger than the cap": File.WriteAllText(path, "{\"graphics\": \"low\"" + new string(' ', DesktopSettings.MaxFileBytes) + "}"); break;
            case "a comment": File.WriteAllText(path, """{ "fullscreen": true /* mine */ }"""); break;
            case "a folder": Directory.CreateDirectory(path); break;
        }
    }

    /// <summary>
    /// What was moved may be a file, a folder or a link. LinkTarget reads the link itself, so a
    /// link counts whatever it points to.
    /// </summary>
    static bool AsideExists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Calls the C library to create a named pipe at a path; it returns 0 on success and -1 on
    /// failure.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void Settings_are_written_as_progress_is_private_never_through_a_link_and_a_refusal_is_only_logged()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDirectory();
        string elsewhere = Path.Combine(dir.Path, "dotfiles-settings.json");
        File.WriteAllText(elsewhere, "theirs");
        string path = DesktopSettings.PathIn(Path.Combine(dir.Path, "config"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The settings path is now a link to a file outside the config folder. Save has to put a
        // regular file in its place, since writing through the link would overwrite "theirs".
        File.CreateSymbolicLink(path, elsewhere);
        var log = new Log();

        new DesktopSettings { Fullscreen = true }.Save(path, log);
        Assert.Equal("theirs", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.True(DesktopSettings.Load(path, log).Fullscreen);

        // On a full disk the earlier file must survive whole, so Fullscreen still loads as true
        // from the first save. The single log line also shows that the first save and the loads
        // logged nothing.
        var disk = new FaultyFileSystem { Failing = FaultyFileSystem.Fault.DiskFull };
        new DesktopSettings { Fullscreen = false }.Save(path, log, disk);
        Assert.True(DesktopSettings.Load(path, log).Fullscreen);
        Assert.Contains("No space left", Assert.Single(log.Lines));
        // Lists every entry in the folder, so a temporary file left by the failed save would show
        // up here.
        Assert.Equal([DesktopSettings.FileName], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Saved_settings_load_back_and_leave_no_temporary_file()
    {
        using var dir = new TempDirectory();
        // Neither "new" nor "folder" exists yet, so Save has to create both.
        string path = DesktopSettings.PathIn(Path.Combine(dir.Path, "new", "folder"));
        var log = new Log();
        // A field lost in saving or loading comes back as its default. The comparison notices that
        // only if the chosen value is a different one, so give a new setting a non-default value
        // here.
        var chosen = new DesktopSettings { WindowWidth = 1024, WindowHeight = 768, Fullscreen = true, MasterVolume = 0.3f, Graphics = "low", SteeringSensitivity = 0.7f,
                                         TrafficDensity = 2.5f, MiniMapSize = 180, MiniMapCorner = "bottomRight", MiniMapHeadingUp = false,
                                         MusicVolume = 0.4f, EffectsVolume = 0f, UiScale = 0.85f,
                                         Keys = Townbus.Engine.Input.KeyBindings.Defaults.With("horn", 1, "J", out _).With("lookRight", 0, "X", out _) };
        chosen.Save(path, log);
        Assert.Equal(chosen, DesktopSettings.Load(path, log));
        Assert.Equal([DesktopSettings.FileName], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_game_is_handed_every_choice_it_reads_in_invariant_form()
    {
        var chosen = new DesktopSettings { SteeringSensitivity = 1.25f, TrafficDensity = 0.5f, MiniMapSize = 200, MiniMapCorner = "topLeft", MiniMapHeadingUp = false, TopViewHeadingUp = false };
        IReadOnlyDictionary<string, string> options = chosen.GameOptions();
        // The options travel as text: 0.5 needs a point even where the culture writes a comma, and
        // booleans are in lower case.
        Assert.Equal("0.5", options["trafficDensity"]);
        Assert.Equal("200", options["miniMapSize"]);
        Assert.Equal("topLeft", options["miniMapCorner"]);
        Assert.Equal("false", options["miniMapHeadingUp"]);
        // The key comes from the camera that owns the option, so renaming it there keeps this
        // check in step.
        Assert.Equal("false", options[Townbus.Engine.Kits.Vehicles.ChaseCamera.TopViewHeadingUpOption]);
    }
}
