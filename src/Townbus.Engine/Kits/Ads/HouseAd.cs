namespace Townbus.Engine.Kits.Ads;

/// <summary>One of the game's own adverts, shown when the network fills a request: a headline, a line of text and a colour.</summary>
public sealed record HouseAd(string Headline, string Line, Color Accent);
