using Townbus.Engine.Platform;

namespace Townbus.Engine.Storage;

/// <summary>
/// The persistent store: integers under case-sensitive text keys, kept in one JSON file.
/// A written value is seen at once; the file is replaced atomically at the end of a frame in which
/// something changed. Nothing the disk holds or refuses makes the game stop: a damaged file is moved
/// aside and the last good copy is used, and a folder that cannot be written keeps progress in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "progress.json";

    /// <summary>After a failed save, flushes skip this many calls (about a second of frames) unless a value changes.</summary>
    const int FlushesBetweenRetries = 60;

    readonly Dictionary<string, int> values;
    readonly Log log;
    readonly StoreFolder? folder;
    bool saveFailing;
    int flushesToSkip;

    PreferenceStore(string? directory, Log log, StoreFolder? folder, Dictionary<string, int>? values)
    {
        Directory = directory;
        this.log = log;
        this.folder = folder;
        this.values = values ?? new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>The folder of the store's file, or null for a store that lives in memory only.</summary>
    public string? Directory { get; }

    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>True when values written now reach the disk; false in memory or when the folder could not be used.</summary>
    public bool IsPersistent => folder is not null;

    /// <summary>True while the values differ from what the store's file holds.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Called at points inside a save, so a test can stop it there as a crash would.</summary>
    internal Action<StoreWriteStage>? WriteStageReached { get; set; }

    /// <summary>
    /// Opens the store in <paramref name="directory"/>, creating the folder when needed. Never throws for
    /// what is on disk: problems are logged, and a folder that cannot be used leaves the store in memory.
    /// </summary>
    public static PreferenceStore Open(string directory, Log log)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(directory);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Write($"store: cannot use the folder {directory}: {e.Message}; progress is kept in memory for this run");
            return new PreferenceStore(directory, log, null, null);
        }
        return OpenFolder(new StoreFolder(fullPath, log), log);
    }

    public static PreferenceStore InMemory(Log log) => new(null, log, null, null);

    static PreferenceStore OpenFolder(StoreFolder folder, Log log)
    {
        if (folder.Prepare() is string unusable)
        {
            log.Write($"store: cannot use the folder {folder.Path}: {unusable}; progress is kept in memory for this run");
            return new PreferenceStore(folder.Path, log, null, null);
        }
        string? unwritable = folder.ProbeWritable();
        if (unwritable is null) folder.RemoveStaleTemps();

        var loader = new StoreLoader(folder, log, canRename: unwritable is null);
        Dictionary<string, int> loaded = loader.Load();
        if (unwritable is not null)
            log.Write($"store: cannot save in the folder {folder.Path}: {unwritable}; progress is kept in memory for this run");
        bool persistent = unwritable is null && loader.SafeToSave;
        if (persistent) folder.RestrictFiles();

        // Progress recovered from the backup is written back at the next flush, so it never rests on the backup alone.
        return new PreferenceStore(folder.Path, log, persistent ? folder : null, loaded) { IsDirty = persistent && loader.CameFromBackup };
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        IsDirty = true;
        flushesToSkip = 0;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (folder is null)
        {
            IsDirty = false;
            return;
        }
        if (flushesToSkip > 0)
        {
            flushesToSkip--;
            return;
        }
        Save(folder);
    }

    void Save(StoreFolder folder)
    {
        byte[] contents = StoreFormat.Serialize(values);
        try
        {
            // A file the next start would refuse is never written; the previous one stays loadable.
            if (contents.Length > StoreFormat.MaxFileBytes)
                throw new IOException($"the values take {contents.Length} bytes, more than a loadable file may hold");
            StoreWriter.Write(folder, contents, WriteStageReached);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) log.Write($"store: cannot save {folder.StorePath}: {e.Message}; progress is kept in memory and saving is retried");
            saveFailing = true;
            flushesToSkip = FlushesBetweenRetries;
            return;
        }
        IsDirty = false;
        if (saveFailing) log.Write($"store: saved {folder.StorePath} again");
        saveFailing = false;
    }
}
