namespace Townbus.Engine.Platform;

/// <summary>One message for the player and how long it has been on screen, in seconds of real time.</summary>
public sealed class Notice
{
    public Notice(string text) => Text = text;

    public string Text { get; }

    public double ShownSeconds { get; internal set; }
}
