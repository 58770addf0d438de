using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Townbus.Engine.Input;
using Townbus.Engine.Platform;
using Townbus.Engine.Storage;

namespace Townbus.Engine.Settings;

/// <summary>
/// The player's desktop settings (settings.json in the config folder): window size, full screen,
/// the master, music and effects volumes, graphics preset, steering sensitivity, traffic density,
/// the corner map's size, corner and orientation, the interface's size and the keys. A value that makes no sense is
/// reported in one log line and replaced by its default, so a hand-edited file never stops the game.
/// </summary>
public sealed record DesktopSettings
{
    public const string FileName = "settings.json";
    public const string GraphicsLow = "low";
    public const string GraphicsHigh = "high";
    const int MinSide = 320, MaxSide = 16384;
    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;
    public const float MaxTrafficDensity = 3f;
    public const int MinMiniMapSize = 160, MaxMiniMapSize = 360;

    /// <summary>A larger file is refused unread; the settings take a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public static readonly string[] MiniMapCorners = ["topLeft", "topRight", "bottomLeft", "bottomRight"];

    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public float MasterVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 1f;
    public float EffectsVolume { get; init; } = 1f;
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

    /// <summary>The interface's size on top of its fit to the window (1 is the normal size).</summary>
    public float UiScale { get; init; } = 1f;

    public KeyBindings Keys { get; init; } = KeyBindings.Defaults;

    public bool HighGraphics => Graphics == GraphicsHigh;

    /// <summary>The choices scene builders read when a scene is built, by the names they look for; the rest is read live.</summary>
    public IReadOnlyDictionary<string, string> GameOptions() => new Dictionary<string, string>
    {
        ["graphics"] = Graphics,
        ["trafficDensity"] = TrafficDensity.ToString(CultureInfo.InvariantCulture),
        ["miniMapSize"] = MiniMapSize.ToString(CultureInfo.InvariantCulture),
        ["miniMapCorner"] = MiniMapCorner,
        ["miniMapHeadingUp"] = MiniMapHeadingUp ? "true" : "false",
        ["topViewHeadingUp"] = TopViewHeadingUp ? "true" : "false",
    };

    public static string PathIn(string configDirectory) => Path.Combine(configDirectory, FileName);

    /// <summary>
    /// Reads the file; a missing file gives the defaults silently. A file that is not a small regular
    /// file of one strict JSON object is moved aside with one log line, and the defaults are used.
    /// </summary>
    public static DesktopSettings Load(string path, Log log)
    {
        BoundedFileRead file = BoundedFileReader.Read(path, MaxFileBytes);
        if (file.Missing) return new DesktopSettings();
        string? problem = file.Problem;
        JsonObject? root = null;
        if (problem is null) (root, problem) = ParseStrictly(file.Bytes!);
        if (root is not null) return FromJson(root, path, log);
        SetAside(path, problem!, log);
        return new DesktopSettings();
    }

    static (JsonObject? Root, string? Problem) ParseStrictly(byte[] bytes)
    {
        var strict = new JsonDocumentOptions { AllowDuplicateProperties = false, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };
        try
        {
            return JsonNode.Parse(bytes, documentOptions: strict) is JsonObject root ? (root, null) : (null, "it is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return (null, $"it is not valid JSON: {e.Message}");
        }
    }

    static void SetAside(string path, string problem, Log log)
    {
        string? aside = AsideCopy.Move(path, out string? moveProblem);
        log.Write(aside is not null
            ? $"settings: {path} is unusable ({problem}); moved it to {aside}; using the defaults"
            : $"settings: {path} is unusable ({problem}) and was left in place ({moveProblem}); using the defaults");
    }

    static DesktopSettings FromJson(JsonObject root, string path, Log log)
    {
        var d = new DesktopSettings();
        var reader = new FieldReader(root, path, log);
        return new DesktopSettings
        {
            WindowWidth = reader.Int("windowWidth", d.WindowWidth, MinSide, MaxSide),
            WindowHeight = reader.Int("windowHeight", d.WindowHeight, MinSide, MaxSide),
            Fullscreen = reader.Bool("fullscreen", d.Fullscreen),
            MasterVolume = reader.Float("masterVolume", d.MasterVolume, 0f, 1f),
            MusicVolume = reader.Float("musicVolume", d.MusicVolume, 0f, 1f),
            EffectsVolume = reader.Float("effectsVolume", d.EffectsVolume, 0f, 1f),
            Graphics = reader.OneOf("graphics", d.Graphics, GraphicsLow, GraphicsHigh),
            SteeringSensitivity = reader.Float("steeringSensitivity", d.SteeringSensitivity, MinSensitivity, MaxSensitivity),
            TrafficDensity = reader.Float("trafficDensity", d.TrafficDensity, 0f, MaxTrafficDensity),
            MiniMapSize = reader.Int("miniMapSize", d.MiniMapSize, MinMiniMapSize, MaxMiniMapSize),
            MiniMapCorner = reader.OneOf("miniMapCorner", d.MiniMapCorner, MiniMapCorners),
            MiniMapHeadingUp = reader.Bool("miniMapHeadingUp", d.MiniMapHeadingUp),
            TopViewHeadingUp = reader.Bool("topViewHeadingUp", d.TopViewHeadingUp),
            UiScale = reader.Float("uiScale", d.UiScale, UI.Canvas.MinUiScale, UI.Canvas.MaxUiScale),
            Keys = reader.Keys("keyBindings"),
        };
    }

    /// <summary>Writes the settings by replacing the file atomically, as progress is saved; a refusal is logged.</summary>
    public void Save(string path, Log log, IFileSystem? files = null)
    {
        var root = new JsonObject
        {
            ["windowWidth"] = WindowWidth,
            ["windowHeight"] = WindowHeight,
            ["fullscreen"] = Fullscreen,
            ["masterVolume"] = MasterVolume,
            ["musicVolume"] = MusicVolume,
            ["effectsVolume"] = EffectsVolume,
            ["graphics"] = Graphics,
            ["steeringSensitivity"] = SteeringSensitivity,
            ["trafficDensity"] = TrafficDensity,
            ["miniMapSize"] = MiniMapSize,
            ["miniMapCorner"] = MiniMapCorner,
            ["miniMapHeadingUp"] = MiniMapHeadingUp,
            ["topViewHeadingUp"] = TopViewHeadingUp,
            ["uiScale"] = UiScale,
            ["keyBindings"] = KeysJson(),
        };
        try
        {
            string full = Path.GetFullPath(path);
            CreateFolder(Path.GetDirectoryName(full)!);
            AtomicFile.RemoveStaleTemps(full);
            byte[] contents = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.Write(full, contents, files ?? DiskFileSystem.Instance);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"settings: cannot write {path}: {e.Message}");
        }
    }

    JsonObject KeysJson()
    {
        var keys = new JsonObject();
        foreach ((string action, string[] names) in Keys.ToStored()) keys[action] = new JsonArray(names.Select(n => (JsonNode?)n).ToArray());
        return keys;
    }

    static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    sealed class FieldReader(JsonObject root, string path, Log log)
    {
        public int Int(string name, int fallback, int min, int max)
            => Read(name, fallback, n => n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out int v) && v >= min && v <= max ? v : null,
                $"a whole number from {min} to {max}");

        public float Float(string name, float fallback, float min, float max)
            => Read(name, fallback, n => n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue(out double v) && v >= min && v <= max ? (float)v : null,
                $"a number from {min} to {max}");

        public bool Bool(string name, bool fallback)
            => Read(name, fallback, n => n.GetValueKind() switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null }, "true or false");

        public string OneOf(string name, string fallback, params string[] allowed)
            => Read(name, fallback, n => n.GetValueKind() == JsonValueKind.String && allowed.Contains(n.GetValue<string>()) ? n.GetValue<string>() : null,
                string.Join(" or ", allowed.Select(a => $"\"{a}\"")));

        /// <summary>The key bindings: an object of action → one or two key names; each bad entry is logged and keeps its defaults.</summary>
        public KeyBindings Keys(string name)
        {
            if (!root.TryGetPropertyValue(name, out JsonNode? node)) return KeyBindings.Defaults;
            if (node is not JsonObject entries)
            {
                log.Write($"settings: {path}: \"{name}\" should be an object of actions and their keys, not {Shown(node)}; using the default keys");
                return KeyBindings.Defaults;
            }
            var stored = new Dictionary<string, string[]>(StringComparer.Ordinal);
            var problems = new List<string>();
            foreach ((string action, JsonNode? keys) in entries)
            {
                if (!KeyBindings.IsAction(action)) continue;   // an action of a newer build, or none: ignored as other unknown names are
                if (KeyNames(keys) is string[] names) stored[action] = names;
                else problems.Add($"\"{action}\" should be a list of one or two key names, not {Shown(keys)}");
            }
            KeyBindings bindings = KeyBindings.FromStored(stored, problems);
            foreach (string problem in problems) log.Write($"settings: {path}: \"{name}\": {problem}; using its default keys");
            return bindings;
        }

        static string[]? KeyNames(JsonNode? node)
            => node is JsonArray list && list.All(n => n?.GetValueKind() == JsonValueKind.String) ? list.Select(n => n!.GetValue<string>()).ToArray() : null;

        T Read<T>(string name, T fallback, Func<JsonNode, T?> parse, string expected) where T : struct
            => ReadAny(name, fallback, n => parse(n) is T v ? (object)v : null, expected);

        string Read(string name, string fallback, Func<JsonNode, string?> parse, string expected)
            => ReadAny(name, fallback, n => parse(n), expected);

        T ReadAny<T>(string name, T fallback, Func<JsonNode, object?> parse, string expected)
        {
            if (!root.TryGetPropertyValue(name, out JsonNode? node)) return fallback;
            if (node is not null && parse(node) is T value) return value;
            log.Write($"settings: {path}: \"{name}\" should be {expected}, not {Shown(node)}; using {Describe(fallback)}");
            return fallback;
        }

        static string Shown(JsonNode? node)
        {
            string json = node?.ToJsonString() ?? "null";
            return json.Length > LogText.MaxQuotedChars ? json[..LogText.MaxQuotedChars] + "…" : json;
        }

        static string Describe<T>(T value) => value switch
        {
            bool b => b ? "true" : "false",
            string s => $"\"{s}\"",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value?.ToString() ?? "null",
        };
    }
}
