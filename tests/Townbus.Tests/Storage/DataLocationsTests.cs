/*
 * Checks how DataLocations picks the data and config folders from an override, the XDG variables
 * and HOME. The XDG cases set the process environment through EnvironmentScope, which restores it
 * on dispose, and return early on Windows because they expect Unix paths. Environment variables
 * belong to the whole process, so the class sits in the collection that does not run in parallel
 * with others.
 */
using Townbus.Engine.Storage;

namespace Townbus.Tests.Storage;

[Collection(EnvironmentCollection.Name)]
public sealed class DataLocationsTests
{
    const string Home = "/home/driver";

    /// <summary>
    /// The name townbus is appended to an XDG or home folder, but an override is the folder itself.
    /// Paths are normalised, so /games/./saves/../saves/ gives /games/saves, while / keeps its only
    /// separator. A tilde is not expanded, which makes ~/data a relative value.
    /// </summary>
    public static TheoryData<string?, string?, string> DataCases() => new()
    {
        // XDG_DATA_HOME, --data-dir, expected folder
        { null, null, "/home/driver/.local/share/townbus" },
        { "", null, "/home/driver/.local/share/townbus" },
        { "/srv/data", null, "/srv/data/townbus" },
        { "/srv/data/", null, "/srv/data/townbus" },
        { "/srv/x/../data", null, "/srv/data/townbus" },
        { "relative/data", null, "/home/driver/.local/share/townbus" },   // relative values are invalid and ignored
        { "~/data", null, "/home/driver/.local/share/townbus" },
        { "/srv/data", "/games/saves", "/games/saves" },
        { null, "/games/./saves/../saves/", "/games/saves" },
        { null, "/", "/" },
    };

    [Theory]
    [MemberData(nameof(DataCases))]
    public void The_data_folder_follows_the_command_line_then_XDG_then_the_home(string? xdgDataHome, string? overrideDir, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // A null value deletes the variable, so those cases run with XDG_DATA_HOME unset.
        using var env = new EnvironmentScope().Set("HOME", Home).Set("XDG_DATA_HOME", xdgDataHome);
        Assert.Equal(expected, DataLocations.DataDirectory(overrideDir));
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute_from_the_working_folder()
    {
        string expected = Path.Combine(Environment.CurrentDirectory, "saves");
        Assert.Equal(expected, DataLocations.DataDirectory(Path.Combine("x", "..", "saves") + Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// A blank override is an error and does not fall back to XDG or the home.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_data_dir_is_refused(string overrideDir)
    {
        Assert.Throws<ArgumentException>(() => DataLocations.DataDirectory(overrideDir));
    }

    [Theory]
    [InlineData(null, "/home/driver/.config/townbus")]
    [InlineData("/etc/xdg-user", "/etc/xdg-user/townbus")]
    [InlineData("conf", "/home/driver/.config/townbus")]
    public void The_config_folder_follows_XDG_then_the_home(string? xdgConfigHome, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // XDG_DATA_HOME points elsewhere so that reading the wrong variable would show in the
        // result.
        using var env = new EnvironmentScope().Set("HOME", Home).Set("XDG_CONFIG_HOME", xdgConfigHome).Set("XDG_DATA_HOME", "/elsewhere");
        Assert.Equal(expected, DataLocations.ConfigDirectory());
    }
}
