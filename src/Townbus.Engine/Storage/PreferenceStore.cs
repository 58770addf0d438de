using System.Text.Json;
using Townbus.Engine.Platform;

namespace Townbus.Engine.Storage;

/// <summary>
/// The persistent store: integers under case-sensitive text keys, kept in one JSON file.
/// A written value is seen at once; the file is rewritten at the end of a frame in which
/// something changed.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "progress.json";

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;

    PreferenceStore(string? directory, Log log)
    {
        Directory = directory;
        this.log = log;
    }

    /// <summary>The folder of the store's file, or null for a store that lives in memory only.</summary>
    public string? Directory { get; }

    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    public bool IsDirty { get; private set; }

    /// <summary>Opens the store in <paramref name="directory"/>, creating it when needed.</summary>
    public static PreferenceStore Open(string directory, Log log)
    {
        var store = new PreferenceStore(directory, log);
        System.IO.Directory.CreateDirectory(directory);
        if (File.Exists(store.FilePath))
        {
            try
            {
                var loaded = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(store.FilePath!));
                if (loaded is not null)
                    foreach (var (k, v) in loaded) store.values[k] = v;
            }
            catch (JsonException e)
            {
                log.Write($"store: {store.FilePath} is unreadable ({e.Message}); starting from defaults");
            }
        }
        return store;
    }

    public static PreferenceStore InMemory(Log log) => new(null, log);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        IsDirty = true;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (FilePath is null) return;
        string temp = FilePath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(values));
        File.Move(temp, FilePath, overwrite: true);
    }
}
