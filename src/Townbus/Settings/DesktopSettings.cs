/*
 * Turns a JSON settings file into an immutable record and back. Load parses the text into a
 * JsonObject, and FromJson builds the record by asking a FieldReader for one value per property.
 * The typed readers differ only in their test and their wording; the lookup, the log line and the
 * fallback all happen in ReadAny. Save writes the same names back, and GameOptions passes some of
 * the values on as culture-independent strings. A new setting therefore needs a property, a line
 * in FromJson and a line in Save under the same name.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Townbus.Engine.Platform;

namespace Townbus.Desktop.Settings;

/// <summary>
/// The player's desktop settings (settings.json in the config folder): window size, full screen,
/// master volume, graphics preset, steering sensitivity, traffic density and the corner map's size,
/// corner and orientation. A value that makes no sense is
/// reported in one log line and replaced by its default, so a hand-edited file never stops the game.
/// </summary>
public sealed record DesktopSettings
{
    public const string FileName = "settings.json";
    public const string GraphicsLow = "low";
    public const string GraphicsHigh = "high";
    /// <summary>
    /// The limits here and below are applied in FromJson only. The init accessors accept anything,
    /// so code that builds a record itself has to stay inside them.
    /// </summary>
    const int MinSide = 320, MaxSide = 16384;
    const float MinSensitivity = 0.1f, MaxSensitivity = 5f;
    const float MaxTrafficDensity = 3f;
    const int MinMiniMapSize = 160, MaxMiniMapSize = 360;
    public static readonly string[] MiniMapCorners = ["topLeft", "topRight", "bottomLeft", "bottomRight"];

    /// <summary>
    /// These initializers are the defaults: FromJson takes its fallbacks from a fresh instance. A
    /// fallback is returned without a range check, so each must itself lie within the limits.
    /// </summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public float MasterVolume { get; init; } = 1f;
    public string Graphics { get; init; } = GraphicsHigh;
    public float SteeringSensitivity { get; init; } = 1f;

    /// <summary>0 empties the streets, 1 is the normal town, up to 3 times as busy.</summary>
    public float TrafficDensity { get; init; } = 1f;

    /// <summary>Diameter of the corner map in canvas units (the 1280x720 reference).</summary>
    public int MiniMapSize { get; init; } = 230;

    public string MiniMapCorner { get; init; } = "topRight";
    public bool MiniMapHeadingUp { get; init; } = true;

    /// <summary>True: the camera's top view turns with the bus; false: north is up.</summary>
    public bool TopViewHeadingUp { get; init; } = true;

    public bool HighGraphics => Graphics == GraphicsHigh;

    /// <summary>The choices the game itself reads, by the names its scene builders look for.</summary>
    public IReadOnlyDictionary<string, string> GameOptions() => new Dictionary<string, string>
    {
        ["steeringSensitivity"] = SteeringSensitivity.ToString(CultureInfo.InvariantCulture),
        ["graphics"] = Graphics,
        ["trafficDensity"] = TrafficDensity.ToString(CultureInfo.InvariantCulture),
        ["miniMapSize"] = MiniMapSize.ToString(CultureInfo.InvariantCulture),
        ["miniMapCorner"] = MiniMapCorner,
        ["miniMapHeadingUp"] = MiniMapHeadingUp ? "true" : "false",
        ["topViewHeadingUp"] = TopViewHeadingUp ? "true" : "false",
    };

    public static string PathIn(string configDirectory) => Path.Combine(configDirectory, FileName);

    /// <summary>Reads the file; a missing file gives the defaults silently, a damaged one with a log line.</summary>
    public static DesktopSettings Load(string path, Log log)
    {
        // File.Exists is also false when the path names a directory, which then gives the defaults
        // silently too.
        if (!File.Exists(path)) return new DesktopSettings();
        JsonObject? root;
        try
        {
            // Valid JSON may still be an array, a number or the literal null; the cast turns each
            // of these into null for the check below.
            root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write($"settings: cannot read {path} ({e.Message}); using the defaults");
            return new DesktopSettings();
        }
        if (root is null)
        {
            log.Write($"settings: {path} is not a JSON object; using the defaults");
            return new DesktopSettings();
        }
        return FromJson(root, path, log);
    }

    static DesktopSettings FromJson(JsonObject root, string path, Log log)
    {
        var d = new DesktopSettings();
        var reader = new FieldReader(root, path, log);
        // Each value is judged alone, so one bad entry costs only its own setting and the rest of
        // the file still counts.
        return new DesktopSettings
        {
            WindowWidth = reader.Int("windowWidth", d.WindowWidth, MinSide, MaxSide),
            WindowHeight = reader.Int("windowHeight", d.WindowHeight, MinSide, MaxSide),
            Fullscreen = reader.Bool("fullscreen", d.Fullscreen),
            MasterVolume = reader.Float("masterVolume", d.MasterVolume, 0f, 1f),
            Graphics = reader.OneOf("graphics", d.Graphics, GraphicsLow, GraphicsHigh),
            SteeringSensitivity = reader.Float("steeringSensitivity", d.SteeringSensitivity, MinSensitivity, MaxSensitivity),
            TrafficDensity = reader.Float("trafficDensity", d.TrafficDensity, 0f, MaxTrafficDensity),
            MiniMapSize = reader.Int("miniMapSize", d.MiniMapSize, MinMiniMapSize, MaxMiniMapSize),
            MiniMapCorner = reader.OneOf("miniMapCorner", d.MiniMapCorner, MiniMapCorners),
            MiniMapHeadingUp = reader.Bool("miniMapHeadingUp", d.MiniMapHeadingUp),
            TopViewHeadingUp = reader.Bool("topViewHeadingUp", d.TopViewHeadingUp),
        };
    }

    /// <summary>Writes the settings by replacing the file, so a crash mid-write leaves the old one.</summary>
    public void Save(string path, Log log)
    {
        // Built from nothing rather than from the old file, so names this record does not know are
        // dropped on saving. A name spelled differently from FromJson would read back as missing,
        // without a log line.
        var root = new JsonObject
        {
            ["windowWidth"] = WindowWidth,
            ["windowHeight"] = WindowHeight,
            ["fullscreen"] = Fullscreen,
            ["masterVolume"] = MasterVolume,
            ["graphics"] = Graphics,
            ["steeringSensitivity"] = SteeringSensitivity,
            ["trafficDensity"] = TrafficDensity,
            ["miniMapSize"] = MiniMapSize,
            ["miniMapCorner"] = MiniMapCorner,
            ["miniMapHeadingUp"] = MiniMapHeadingUp,
            ["topViewHeadingUp"] = TopViewHeadingUp,
        };
        try
        {
            // The full path comes first because a bare "settings.json" has an empty directory
            // part, which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Kept beside the target so that the move is a rename within one directory.
            string temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(stream, root, new JsonSerializerOptions { WriteIndented = true });
                // The data must be on disk before the rename; otherwise a power cut could leave
                // the new name on an incomplete file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed save is only logged, and the caller is not told.
            log.Write($"settings: cannot write {path}: {e.Message}");
        }
    }

    sealed class FieldReader(JsonObject root, string path, Log log)
    {
        /// <summary>
        /// A null from the test means rejected. For windowWidth, 300 is below 320, and 1280.5 and
        /// the quoted "1280" are not whole numbers, so all three give 1280.
        /// </summary>
        public int Int(string name, int fallback, int min, int max)
            => Read(name, fallback, n => n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out int v) && v >= min && v <= max ? v : null,
                $"a whole number from {min} to {max}");

        /// <summary>
        /// The range is tested on the double, before narrowing: a masterVolume of 1.5 is above 1
        /// and gives the fallback.
        /// </summary>
        public float Float(string name, float fallback, float min, float max)
            => Read(name, fallback, n => n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out double v) && v >= min && v <= max ? (float)v : null,
                $"a number from {min} to {max}");

        public bool Bool(string name, bool fallback)
            => Read(name, fallback, n => n.GetValueKind() switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null }, "true or false");

        /// <summary>
        /// The kind is tested first because GetValue would throw on a number. Matching is
        /// case-sensitive, so "High" is refused.
        /// </summary>
        public string OneOf(string name, string fallback, params string[] allowed)
            => Read(name, fallback, n => n.GetValueKind() == JsonValueKind.String && allowed.Contains(n.GetValue<string>()) ? n.GetValue<string>() : null,
                string.Join(" or ", allowed.Select(a => $"\"{a}\"")));

        /// <summary>
        /// Value types need their own overload: here T? is a real Nullable, boxed so that ReadAny
        /// can treat a rejection as a plain null.
        /// </summary>
        T Read<T>(string name, T fallback, Func<JsonNode, T?> parse, string expected) where T : struct
            => ReadAny(name, fallback, n => parse(n) is T v ? (object)v : null, expected);

        string Read(string name, string fallback, Func<JsonNode, string?> parse, string expected)
            => ReadAny(name, fallback, n => parse(n), expected);

        T ReadAny<T>(string name, T fallback, Func<JsonNode, object?> parse, string expected)
        {
            // An absent name is normal and stays silent, while an explicit null is found with a
            // null node and gets logged.
            if (!root.TryGetPropertyValue(name, out JsonNode? node)) return fallback;
            if (node is not null && parse(node) is T value) return value;
            log.Write($"settings: {path}: \"{name}\" should be {expected}, not {node?.ToJsonString() ?? "null"}; using {Describe(fallback)}");
            return fallback;
        }

        /// <summary>
        /// Writes the fallback as it would look in the file: without the first arm a bool would
        /// print as "True".
        /// </summary>
        static string Describe<T>(T value) => value switch
        {
            bool b => b ? "true" : "false",
            string s => $"\"{s}\"",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value?.ToString() ?? "null",
        };
    }
}
