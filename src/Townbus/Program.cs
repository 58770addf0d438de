/*
 * Parses the arguments, then reports an error, shows help or version, or launches the game; each
 * path's result becomes the exit code.
 */
using Townbus.Desktop.Cli;

namespace Townbus.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine.Outcome outcome = new CommandLine().Parse(args);
        if (outcome.Error is string error)
        {
            Console.Error.WriteLine($"townbus: {error} (see townbus --help)");
            return Launcher.ExitUsage;
        }
        if (CommandLine.IsHelpOrVersion(outcome.Parsed)) return CommandLine.ShowHelp(outcome.Parsed);
        // The `!` relies on Parse setting Options whenever neither return above was taken.
        return Launcher.Run(outcome.Options!);
    }
}
