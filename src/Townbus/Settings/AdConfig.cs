using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Townbus.Engine.Hosting;
using Townbus.Engine.Kits.Ads;
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;
using Townbus.Game.Ads;

namespace Townbus.Desktop.Settings;

/// <summary>
/// The ad network's desktop settings (ads.json beside settings.json): how the simulated network
/// behaves and the publishing account's identifiers. The two signatures may come from here or,
/// first, from the environment. The game only reads this file, never writes it, so a signature
/// is never copied anywhere; and no value of the file is ever quoted in the log.
/// </summary>
public static class AdConfig
{
    public const string FileName = "ads.json";
    public const string SignatureAndroidVariable = "TOWNBUS_AD_SIGNATURE_ANDROID", SignatureIosVariable = "TOWNBUS_AD_SIGNATURE_IOS";
    const int MaxFileBytes = 16 * 1024;

    public static string PathIn(string configDirectory) => Path.Combine(configDirectory, FileName);

    /// <summary>Reads the file and the environment and hands the result to the game.</summary>
    public static void Apply(GameRuntime runtime, string configDirectory, Log log, Func<string, string?>? environment = null)
    {
        (AdSettings settings, AdIdentifiers ids) = Load(PathIn(configDirectory), log, environment ?? Environment.GetEnvironmentVariable);
        runtime.Ads.Settings = settings;
        AddIds.Configure(ids);
    }

    public static (AdSettings Settings, AdIdentifiers Ids) Load(string path, Log log, Func<string, string?> environment)
    {
        var d = new AdSettings();
        var numbers = new Dictionary<string, double>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (ReadObject(path, log) is JsonObject root)
        {
            foreach ((string name, JsonNode? node) in root)
            {
                if (node is JsonValue value && value.TryGetValue(out double number)) numbers[name] = number;
                else if (node is JsonValue text && text.TryGetValue(out string? s)) texts[name] = s;
                else log.Write($"ads: {path}: \"{name}\" is neither a number nor a text; it is ignored");
            }
        }
        foreach ((string variable, string name) in new[] { (SignatureAndroidVariable, AdIdentifiers.SignatureAndroidName), (SignatureIosVariable, AdIdentifiers.SignatureIosName) })
            if (environment(variable) is { Length: > 0 } fromEnvironment) texts[name] = fromEnvironment.Trim();

        double Number(string name, double fallback, double min, double max)
        {
            if (!numbers.TryGetValue(name, out double v)) return fallback;
            if (v >= min && v <= max) return v;
            log.Write($"ads: {path}: \"{name}\" should be from {F(min)} to {F(max)}; using {F(fallback)}");
            return fallback;
        }
        var settings = new AdSettings
        {
            LatencySeconds = (float)Number("latencySeconds", d.LatencySeconds, 0, 60),
            FillRate = (float)Number("fillRate", d.FillRate, 0, 1),
            InterstitialSeconds = (float)Number("interstitialSeconds", d.InterstitialSeconds, 1, 60),
            RewardedVideoSeconds = (float)Number("rewardedVideoSeconds", d.RewardedVideoSeconds, 1, 120),
        };
        return (settings, AdIdentifiers.From(texts, log));
    }

    static JsonObject? ReadObject(string path, Log log)
    {
        BoundedFileRead file = BoundedFileReader.Read(path, MaxFileBytes);
        if (file.Missing) return null;
        if (file.Problem is string problem)
        {
            log.Write($"ads: {path} cannot be read ({problem}); the ad settings keep their defaults");
            return null;
        }
        try
        {
            var strict = new JsonDocumentOptions { AllowDuplicateProperties = false, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };
            if (JsonNode.Parse(file.Bytes!, documentOptions: strict) is JsonObject root) return root;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // The parser's message can quote the text near the fault, and that may be a signature.
        }
        log.Write($"ads: {path} is not a JSON object; the ad settings keep their defaults");
        return null;
    }

    static string F(double value) => value.ToString(CultureInfo.InvariantCulture);
}
