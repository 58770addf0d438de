using System.Net;

namespace Townbus.Game.Menu;

/// <summary>
/// Where the menu's outward links point: the game's page and the maker's page in the
/// application store, and the maker's privacy policy. These are settings of the build.
/// </summary>
public sealed record MenuLinks(string StoreHost, string PackageId, string DeveloperName, string WebSiteHost)
{
    /// <summary>The settings this build ships with.</summary>
    public static readonly MenuLinks Default = new(
        StoreHost: "play.google.com",
        PackageId: "games.townbus.citybus",
        DeveloperName: "Townbus Games",
        WebSiteHost: "townbus.games");

    /// <summary>The game's own page in the store.</summary>
    public string GamePage => $"https://{StoreHost}/store/apps/details?id={Uri.EscapeDataString(PackageId)}";

    /// <summary>The maker's page of apps in the store; the name is form-encoded as the store spells it.</summary>
    public string DeveloperPage => $"https://{StoreHost}/store/apps/developer?id={WebUtility.UrlEncode(DeveloperName)}";

    public string PrivacyPolicyPage => $"https://{WebSiteHost}/privacy-policy";
}
