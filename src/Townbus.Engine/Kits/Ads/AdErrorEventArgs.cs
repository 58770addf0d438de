namespace Townbus.Engine.Kits.Ads;

/// <summary>Why an ad did not load.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
