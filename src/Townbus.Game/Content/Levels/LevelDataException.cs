namespace Townbus.Game.Content.Levels;

/// <summary>The level file is missing, unreadable or breaks a rule; the message names the file, the level and the field.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string message) : base(message) { }
    public LevelDataException(string message, Exception inner) : base(message, inner) { }
}
