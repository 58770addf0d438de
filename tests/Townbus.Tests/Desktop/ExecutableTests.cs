/*
 * Starts the built townbus.dll in a child process through the dotnet host and checks its exit code
 * and printed text. Run supplies a temporary folder for data and configuration and passes on to
 * RunWith, which sets up arguments and environment, collects both output streams and waits for the
 * exit.
 */
using System.Diagnostics;

namespace Townbus.Tests.Desktop;

/// <summary>The built executable as a player starts it: exit codes and what it prints. No display is needed.</summary>
public class ExecutableTests
{
    /// <summary>
    /// With XDG_CONFIG_HOME pointing into the temporary folder, the run stays apart from the
    /// player's own settings. The folder is disposed only after the process has ended.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var data = new TempDirectory();
        return RunWith(data.Path, new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = data.Path }, args);
    }

    /// <summary>Runs the game with <paramref name="dataDir"/> as its --data-dir (none when null) and these changes to its environment.</summary>
    internal static (int Code, string Out, string Err) RunWith(string? dataDir, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "townbus.dll");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        if (dataDir is not null)
        {
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dataDir);
        }
        info.Environment.Remove("DISPLAY");
        // Runs after DISPLAY was removed, so a caller can set it again. A null value removes a
        // variable that the child would otherwise inherit.
        foreach (var (name, value) in environment)
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        using Process p = Process.Start(info)!;
        // Standard error is read in the background while standard output is read to its end. Read
        // one after the other, the child could block on a full pipe and both processes would wait
        // forever.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// Dropping empty entries keeps the final line break from counting as a line.
    /// </summary>
    internal static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Code 2 answers arguments that cannot be used; the row without arguments gives 1, because no
    /// window can open.
    /// </summary>
    [Theory]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--size", "big")]
    [InlineData(2, "--headless", "--scene", "NoSuchScene")]
    [InlineData(1)]
    public void Refusals_are_one_line_on_standard_error_with_their_exit_code(int code, params string[] args)
    {
        (int exit, string output, string error) = Run(args);
        Assert.Equal(code, exit);
        Assert.Equal("", output);
        Assert.Single(Lines(error));
        Assert.StartsWith("townbus: ", error);
    }

    [Fact]
    public void Headless_frames_print_one_timing_line_and_succeed()
    {
        (int exit, string output, string error) = Run("--headless", "--frames", "120");
        Assert.Equal(0, exit);
        Assert.Equal("", error);
        Assert.Matches(@"^townbus: 120 frames in [0-9.]+ s \([0-9,]+ frames per second\)$", Lines(output).Single());
    }

    [Fact]
    public void The_headless_autopilot_prints_a_line_for_the_last_level_and_stops_there()
    {
        (int exit, string output, _) = Run("--headless", "--autopilot", "--level", "15", "--bus", "RCCBus1");
        Assert.Equal(0, exit);
        // Level, bus, result and fare are fixed; the other figures may be any number.
        Assert.Matches(@"^townbus: level 15 RCCBus1: completed, time left \d\d:\d\d, fare 1500, fuel \d+, health \d+, hits \d+, pedestrians \d+, fuel stops \d+, refills \d+$", Lines(output).Single());
    }

    [Fact]
    public void Without_a_display_the_window_refuses_in_plain_words()
    {
        (_, _, string error) = Run();
        Assert.Contains("cannot open a window", error);
        Assert.Contains("--headless", error);
    }
}
