/*
 * Builds one record of advertising identifiers from a dictionary of settings. From creates a
 * default instance to supply fallbacks, then fills a second record, testing most values against a
 * pattern and the app name by its length. Signatures take a separate path through SecretFrom,
 * which falls back to Secret.None instead of a placeholder. A value of the wrong form does not
 * stop the others from being read. AddIds holds one such record and serves its values to callers.
 */
using System.Text.RegularExpressions;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.Platform;

namespace Townbus.Game.Ads;

/// <summary>
/// The publishing account's identifiers, as the desktop settings give them. Each has a fixed form;
/// a value that does not fit is reported by name only and the placeholder is kept. The two
/// signatures are secrets: never quoted, never stored, only held.
/// </summary>
public sealed partial record AdIdentifiers
{
    /// <summary>
    /// Each name is both the key looked up and the text written to the log, so changing one changes
    /// which setting is read.
    /// </summary>
    public const string SignatureAndroidName = "thirdNetworkSignatureAndroid", SignatureIosName = "thirdNetworkSignatureIos";

    /// <summary>
    /// From returns these defaults without testing them, so an edited default must be matched to
    /// its pattern by hand.
    /// </summary>
    public string AnalyticsID { get; init; } = "UA-00000000-1";
    public string AppName { get; init; } = "Townbus";
    public string PackageName { get; init; } = "com.townbus.citybus";
    public string BannerIdAndroid { get; init; } = "ca-app-pub-0000000000000000/0000000001";
    public string InterstitialIdAndroid { get; init; } = "ca-app-pub-0000000000000000/0000000002";
    public string BannerIdIOS { get; init; } = "ca-app-pub-0000000000000000/0000000003";
    public string InterstitialIdIOS { get; init; } = "ca-app-pub-0000000000000000/0000000004";
    public string VideoAdIdAndroid { get; init; } = "0000001";
    public string VideoAdIdIOS { get; init; } = "0000002";
    public string ThirdNetworkAppIdAndroid { get; init; } = "000000000000000000000001";
    public string ThirdNetworkAppIdIOS { get; init; } = "000000000000000000000002";
    public Secret ThirdNetworkAppSignatureAndroid { get; init; } = Secret.None;
    public Secret ThirdNetworkAppSignatureIOS { get; init; } = Secret.None;

    [GeneratedRegex("^UA-[0-9]{8}-[0-9]$")] private static partial Regex Analytics();
    /// <summary>
    /// Needs at least two dot-separated parts, each starting with a lowercase letter: "com.townbus"
    /// fits, while "townbus", "com.2bus" and "com.Townbus" do not.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9_]*(\\.[a-z][a-z0-9_]*)+$")] private static partial Regex ReverseDomain();
    [GeneratedRegex("^ca-app-pub-[0-9]{16}/[0-9]{10}$")] private static partial Regex AdUnit();
    [GeneratedRegex("^[0-9]{7}$")] private static partial Regex SevenDigits();
    [GeneratedRegex("^[0-9a-f]{24}$")] private static partial Regex Hex24();
    [GeneratedRegex("^[0-9a-f]{40}$")] private static partial Regex Hex40();

    /// <summary>The identifiers named in <paramref name="values"/> replace the placeholders where they have their form.</summary>
    public static AdIdentifiers From(IReadOnlyDictionary<string, string> values, Log log)
    {
        var d = new AdIdentifiers();
        string Pick(string name, string fallback, Regex form)
        {
            // A missing key falls back silently; a key present with an empty value fails its
            // pattern and is logged.
            if (!values.TryGetValue(name, out string? value)) return fallback;
            if (form.IsMatch(value)) return value;
            log.Write($"ads: the setting \"{name}\" does not have its form; the placeholder is used");
            return fallback;
        }
        // AppName has no pattern: it is trimmed and kept at 1 to 40 characters. A blank or
        // 41-character name falls back to the default without a log line, unlike the values that
        // go through Pick.
        return new AdIdentifiers
        {
            AnalyticsID = Pick("analyticsId", d.AnalyticsID, Analytics()),
            AppName = values.TryGetValue("appName", out string? name) && name.Trim().Length is > 0 and <= 40 ? name.Trim() : d.AppName,
            PackageName = Pick("packageName", d.PackageName, ReverseDomain()),
            BannerIdAndroid = Pick("bannerIdAndroid", d.BannerIdAndroid, AdUnit()),
            InterstitialIdAndroid = Pick("interstitialIdAndroid", d.InterstitialIdAndroid, AdUnit()),
            BannerIdIOS = Pick("bannerIdIos", d.BannerIdIOS, AdUnit()),
            InterstitialIdIOS = Pick("interstitialIdIos", d.InterstitialIdIOS, AdUnit()),
            VideoAdIdAndroid = Pick("videoAdIdAndroid", d.VideoAdIdAndroid, SevenDigits()),
            VideoAdIdIOS = Pick("videoAdIdIos", d.VideoAdIdIOS, SevenDigits()),
            ThirdNetworkAppIdAndroid = Pick("thirdNetworkAppIdAndroid", d.ThirdNetworkAppIdAndroid, Hex24()),
            ThirdNetworkAppIdIOS = Pick("thirdNetworkAppIdIos", d.ThirdNetworkAppIdIOS, Hex24()),
            ThirdNetworkAppSignatureAndroid = SecretFrom(values, SignatureAndroidName, log),
            ThirdNetworkAppSignatureIOS = SecretFrom(values, SignatureIosName, log),
        };
    }

    static Secret SecretFrom(IReadOnlyDictionary<string, string> values, string name, Log log)
    {
        // An empty signature counts as not set, so it gives no log line, unlike an empty value in
        // Pick.
        if (!values.TryGetValue(name, out string? value) || value.Length == 0) return Secret.None;
        if (Hex40().IsMatch(value)) return Secret.Of(value);
        // Not even part of it is quoted: a near-miss of a secret is still a secret.
        log.Write($"ads: the setting \"{name}\" is not 40 lowercase hexadecimal characters; it is left unset");
        return Secret.None;
    }
}
