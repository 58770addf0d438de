namespace Townbus.Engine.Kits.Ads;

/// <summary>A request for an ad. The game asks with no options; the builder is there as a real SDK has one.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
