namespace Townbus.Engine.Audio;

/// <summary>Which of the player's volume settings a sound follows, besides the master volume.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
