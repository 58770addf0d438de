using Townbus.Desktop.Cli;
using Townbus.Engine.Hosting;
using Townbus.Engine.Platform;
using Townbus.Game.Gameplay;

namespace Townbus.Desktop.Headless;

/// <summary>Lets the autopilot play from the level asked for until a level fails or the last is done, one line per level.</summary>
public static class AutopilotRunner
{
    // A level's countdown ends it long before this; the bound only keeps a run that cannot end from running for ever.
    const double GameSecondsPerLevel = 15 * 60;
    const int Levels = Townbus.Game.Content.Levels.LevelCatalog.LevelCount;
    const string AdCloseButton = "AdCloseButton";

    public static int Run(GameHost host, LaunchOptions options, TextWriter output, TextWriter notices)
    {
        var told = new HashSet<Notice>();
        long limit = options.Frames is int n ? n
            : (long)Math.Floor((options.Seconds ?? GameSecondsPerLevel * Levels) / GameHost.FrameSeconds + 1e-9);
        host.Step();
        Autopilot? autopilot = host.FindComponent<Autopilot>();
        if (autopilot is null)
        {
            notices.WriteLine("townbus: --autopilot found no level to drive");
            return Launcher.ExitFailure;
        }
        int printed = 0;
        for (long run = 1; run < limit && !autopilot.Finished && !host.QuitRequested; run++)
        {
            host.Step();
            // A full-screen advert holds the whole game, the autopilot too, until it is closed: closed as a player would, once it lets itself be.
            host.Press(AdCloseButton);
            printed = Print(autopilot, printed, output);
            HeadlessRunner.Tell(host, told, notices);
        }
        Print(autopilot, printed, output);
        bool allCompleted = autopilot.Results.Count > 0 && autopilot.Results.All(r => r.Completed);
        return allCompleted ? Launcher.ExitOk : Launcher.ExitFailure;
    }

    static int Print(Autopilot autopilot, int printed, TextWriter output)
    {
        for (; printed < autopilot.Results.Count; printed++) output.WriteLine("townbus: " + autopilot.Results[printed].Line);
        return printed;
    }
}
