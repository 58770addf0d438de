namespace Townbus.Game.Content.Town;

/// <summary>The town's data file is missing, unreadable or breaks a rule; the message names the file and the entry.</summary>
public sealed class TownDataException : Exception
{
    public TownDataException(string message) : base(message) { }
    public TownDataException(string message, Exception inner) : base(message, inner) { }
}
