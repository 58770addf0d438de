namespace Townbus.Engine.Platform;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>True when the device reports a network connection.</summary>
    bool NetworkReachable { get; }

    /// <summary>
    /// Opens a web address in the system browser; anything but http or https is refused.
    /// False when the address was refused or there is no browser to hand it to.
    /// </summary>
    bool OpenUrl(string address);

    /// <summary>Asks to end the application at the end of this frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>Messages for the player about the machine (progress that cannot be saved, an address that would not open).</summary>
    Notices Notices { get; }

    /// <summary>Keeps the screen from dimming while true.</summary>
    void KeepScreenAwake(bool awake);
}
