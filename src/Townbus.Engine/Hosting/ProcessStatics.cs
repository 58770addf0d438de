namespace Townbus.Engine.Hosting;

/// <summary>
/// Class-wide state that a real process would start fresh with (the game state object, shared
/// vehicle settings, the last started ad component). Each holder registers how to clear itself
/// the first time it is used; a new host clears them all, so a host is a fresh process.
/// </summary>
public static class ProcessStatics
{
    static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (Action reset in all) reset();
    }
}
